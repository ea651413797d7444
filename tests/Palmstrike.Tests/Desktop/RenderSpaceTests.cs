/*
 * Checks that a point drawn through RenderSpace.Model lands where RenderSpace.Point puts the same
 * point after the plain world transform, within 1e-4 for rounding.
 */
using System.Numerics;
using Palmstrike.Desktop.Rendering;

namespace Palmstrike.Tests.Desktop;

public sealed class RenderSpaceTests
{
    [Fact]
    public void ModelMatrix_PlacesLocalPointsWhereTheMirroredWorldHasThem()
    {
        // Scale, rotation and translation together make a wrong multiplication order show.
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var local = new Vector3(0.5f, -1f, 2f);

        // Raylib multiplies column vectors, so the transposed model matrix applies on the left.
        var drawn = Vector4.Transform(new Vector4(local, 1), Matrix4x4.Transpose(RenderSpace.Model(world)));

        var expected = RenderSpace.Point(Vector3.Transform(local, world));
        Assert.True(Vector3.Distance(expected, new Vector3(drawn.X, drawn.Y, drawn.Z)) < 1e-4f, $"{expected} vs {drawn}");
    }
}
