using System.Numerics;
using Palmstrike.Desktop.Rendering;

namespace Palmstrike.Tests.Desktop;

public sealed class OffScreenTests
{
    /// <summary>
    /// A camera at the origin looking down -z, 60 degrees high, square, near 0.5 and far 100, as a
    /// row-vector matrix to clip space (-w to w on every axis).
    /// </summary>
    private static Matrix4x4 Projection()
    {
        const float near = 0.5f;
        const float far = 100f;
        var f = 1 / MathF.Tan(MathF.PI / 6);
        return new Matrix4x4(
            f, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (near + far) / (near - far), -1,
            0, 0, 2 * near * far / (near - far), 0);
    }

    [Theory]
    [InlineData(-0.5f, -0.5f, -5.5f, 0.5f, 0.5f, -4.5f, false)] // straight ahead
    [InlineData(9.5f, -0.5f, -5.5f, 10.5f, 0.5f, -4.5f, true)] // beyond the right edge
    [InlineData(-10.5f, -0.5f, -5.5f, -9.5f, 0.5f, -4.5f, true)] // beyond the left edge
    [InlineData(-0.5f, 9.5f, -5.5f, 0.5f, 10.5f, -4.5f, true)] // above the top
    [InlineData(-0.5f, -10.5f, -5.5f, 0.5f, -9.5f, -4.5f, true)] // below the bottom
    [InlineData(-0.5f, -0.5f, 4.5f, 0.5f, 0.5f, 5.5f, true)] // behind the camera
    [InlineData(-0.5f, -0.5f, -300f, 0.5f, 0.5f, -200f, true)] // past the far plane
    [InlineData(-100f, -0.5f, -5.5f, 100f, 0.5f, -4.5f, false)] // wider than the view, corners off both sides
    [InlineData(2.5f, -0.5f, -5.5f, 3.5f, 0.5f, -4.5f, false)] // across the right edge
    [InlineData(-0.5f, -0.5f, -5f, 0.5f, 0.5f, 5f, false)] // from behind the camera to in front of it
    public void OffScreen_OnlyWhenTheWholeBoxIsBeyondOneSide(float minX, float minY, float minZ, float maxX, float maxY, float maxZ, bool expected) =>
        Assert.Equal(expected, SceneRenderer.OffScreen(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ), Projection()));

    [Fact]
    public void OffScreen_PlacesTheBoxWithItsModelMatrix()
    {
        var box = (Min: new Vector3(-0.5f), Max: new Vector3(0.5f));
        var ahead = Matrix4x4.CreateTranslation(0, 0, -5) * Projection();
        var aside = Matrix4x4.CreateTranslation(20, 0, -5) * Projection();

        Assert.False(SceneRenderer.OffScreen(box.Min, box.Max, ahead));
        Assert.True(SceneRenderer.OffScreen(box.Min, box.Max, aside));
    }
}
