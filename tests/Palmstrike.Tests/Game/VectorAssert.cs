using System.Numerics;

namespace Palmstrike.Tests.Game;

/// <summary>Vector comparisons that allow for float rounding in rotations and eased values.</summary>
internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but was {actual} (tolerance {tolerance}).");
        }
    }
}
