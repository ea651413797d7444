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

    [Theory]
    [InlineData(-0.2f, -0.2f, 0.2f, 0.2f, false)] // inside the box
    [InlineData(-3f, -0.2f, -2.2f, 0.2f, true)] // on screen, left of the box
    [InlineData(1.8f, -0.2f, 2.4f, 0.2f, true)] // on screen, right of the box
    [InlineData(-0.2f, 1.9f, 0.2f, 2.3f, true)] // on screen, above the box
    [InlineData(-0.2f, -2.3f, 0.2f, -1.9f, true)] // on screen, below the box
    [InlineData(-3f, -0.2f, 0f, 0.2f, false)] // reaching into the box from the left
    public void OffScreen_WithABoxCrop_LeavesOutWhatLiesOutsideTheBox(float minX, float minY, float maxX, float maxY, bool expected)
    {
        // A 400x400 screen; the box is its middle fifth, 160 to 240 across and down. At depth 5 the view
        // spans about +-2.89 units each way, so the box spans about +-0.58.
        var crop = SceneRenderer.BoxCrop(400, 400, new ScreenBox(160, 160, 240, 240));
        Assert.Equal(expected, SceneRenderer.OffScreen(new Vector3(minX, minY, -5.1f), new Vector3(maxX, maxY, -4.9f), Projection() * crop));
    }
}
