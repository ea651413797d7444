using System.Globalization;
using System.Numerics;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// The range scene data must keep a setting in, declared once on the field or property: a value outside
/// it is refused at load with the loader's message, before anything is built, so that a count of -1 or a
/// scale of 1e38 never reaches the physics or the drawing. It applies to every part of a vector, to every
/// item of a list, and to the start value of a shared variable the setting refers to.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class SceneRangeAttribute : Attribute
{
    public SceneRangeAttribute(double min, double max)
    {
        if (!(min <= max))
        {
            throw new ArgumentOutOfRangeException(nameof(max), max, "A range ends at or above its start.");
        }

        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>Where every scene object may stand, on each axis: beyond it a float holds positions too coarsely to play.</summary>
    internal static SceneRangeAttribute Position { get; } = new(-100_000, 100_000);

    /// <summary>How far a scene object may be scaled, on each axis (0 hides it; a negative part mirrors it).</summary>
    internal static SceneRangeAttribute Scale { get; } = new(-1_000, 1_000);

    /// <summary>The problem with <paramref name="value"/>, or null when it is in range (or is not a number this range reads).</summary>
    internal string? Problem(object value, out string relativePath)
    {
        relativePath = string.Empty;
        switch (value)
        {
            case float f:
                return Problem(f);
            case double d:
                return Problem(d);
            case int i:
                return Problem(i);
            case long l:
                return Problem(l);
            case Vector2 v:
                return Parts([v.X, v.Y], out relativePath);
            case Vector3 v:
                return Parts([v.X, v.Y, v.Z], out relativePath);
            case Vector4 v:
                return Parts([v.X, v.Y, v.Z, v.W], out relativePath);
            default:
                return null;
        }
    }

    /// <summary>The problem with the first part out of range, and where it sits below the value ("[2]").</summary>
    private string? Parts(ReadOnlySpan<float> parts, out string relativePath)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (Problem(parts[i]) is { } problem)
            {
                relativePath = JsonText.Index(string.Empty, i);
                return problem;
            }
        }

        relativePath = string.Empty;
        return null;
    }

    private string? Problem(double value) =>
        value >= Min && value <= Max ? null : $"expected a number from {Figure(Min)} to {Figure(Max)}, found {Figure(value)}";

    // A bound written as a float constant reads as that float, not as its longer double expansion.
    private static string Figure(double value) =>
        (double)(float)value == value ? ((float)value).ToString(CultureInfo.InvariantCulture) : value.ToString("R", CultureInfo.InvariantCulture);
}
