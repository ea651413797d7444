/*
 * Checks the geometry an Image produces for its simple, filled and sliced types, and how it takes
 * its size from a sprite. Most tests place an image with UiFixture, call BuildMesh on a UiMesh and
 * then measure the area or particular vertices. Vertex positions are relative to the rectangle's
 * centre, so a 600 by 300 image runs from (-300, -150) to (300, 150).
 */
using System.Numerics;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_IsClamped(float set, float expected)
    {
        using var ui = new UiFixture();
        var image = ui.AddImage("Bar", new Vector2(540, 960), new Vector2(100, 100));
        image.FillAmount = set;

        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The radial amounts are multiples of an eighth because, on a square, each 45° wedge from the
    /// middle of a side has the same area: 100 × 100 / 2 = 5000 of 40000. At other angles the share
    /// of the turn and the share of the area differ.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.625f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f)]
    [InlineData(FillMethod.Radial360, 1, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0f)]
    public void FilledImage_CoversTheFillFractionOfItsRectangle(FillMethod method, int origin, float amount)
    {
        using var ui = new UiFixture();
        var image = ui.AddImage("Ring", new Vector2(540, 960), new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var mesh = new UiMesh();

        image.BuildMesh(mesh);
        Assert.Equal(200f * 200f * amount, mesh.Area(), 0);
    }

    [Fact]
    public void RadialFill_StartsAtItsOrigin_AndTurnsClockwise()
    {
        using var ui = new UiFixture();
        var image = ui.AddImage("Timer", new Vector2(540, 960), new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        var mesh = new UiMesh();
        image.BuildMesh(mesh);

        // From the top, a clockwise quarter covers the top-right quadrant only.
        foreach (var vertex in mesh.Vertices)
        {
            // The small tolerance allows for rounding where the wedge's edges run along the axes.
            // The fill method is left at its default, which is radial.
            Assert.True(vertex.Position.X >= -0.001f && vertex.Position.Y >= -0.001f, $"vertex {vertex.Position} is outside the top-right quadrant");
        }
    }

    [Fact]
    public void SlicedImage_KeepsItsCornersAtBorderSize_AndShrinksThemWhenTheRectangleIsTooSmall()
    {
        using var ui = new UiFixture();
        var panel = ui.AddImage("Panel", new Vector2(540, 960), new Vector2(600, 300));
        panel.Sprite = GameIcons.For(ui.Engine).RoundedPanel;
        panel.Type = ImageType.Sliced;
        var mesh = new UiMesh();
        panel.BuildMesh(mesh);

        // Nine quads; the bottom-left one is the 36-pixel corner.
        Assert.Equal(9 * 6, mesh.Count);
        Assert.Equal(new Vector2(-300, -150), mesh.Vertices[0].Position);
        Assert.Equal(new Vector2(-264, -114), mesh.Vertices[2].Position);
        Assert.Equal(600f * 300f, mesh.Area(), 1);

        // Two 36-pixel borders need 72 but just 36 is there, so each shrinks to 18 and the corner
        // ends at -18 + 18 = 0. BuildMesh replaces what the mesh held, so vertex 2 is the new one.
        panel.RectTransform.SizeDelta = new Vector2(36, 36);
        panel.BuildMesh(mesh);
        Assert.Equal(new Vector2(0, 0), mesh.Vertices[2].Position);
    }

    [Fact]
    public void FilledBarFromASlicedSprite_KeepsItsEnds_AndCoversTheFillFraction()
    {
        using var ui = new UiFixture();
        var bar = ui.AddImage("Bar", new Vector2(540, 960), new Vector2(600, 70));
        bar.Sprite = GameIcons.For(ui.Engine).RoundedPanel;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var mesh = new UiMesh();
        bar.BuildMesh(mesh);

        // Half of 600 is 300, so the bar runs from -300 to 0 at its full height of 70.
        Assert.Equal(300f * 70f, mesh.Area(), 1);

        // The left end samples the sprite's left border, unstretched; nothing reaches past the middle.
        var leftEdge = mesh.Vertices.ToArray().Where(v => v.Position.X == -300f).Select(v => v.Uv.X).Distinct();
        Assert.Equal([0f], leftEdge);
        Assert.All(mesh.Vertices.ToArray(), v => Assert.True(v.Position.X <= 0.001f));
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteInsideTheRectangle()
    {
        using var ui = new UiFixture();
        var image = ui.AddImage("Icon", new Vector2(540, 960), new Vector2(400, 100));
        image.Sprite = GameIcons.For(ui.Engine).Star;
        image.PreserveAspect = true;
        var mesh = new UiMesh();
        image.BuildMesh(mesh);

        // The star is square, so the height of 100 limits it: 100 by 100, centred in the width of
        // 400, with its left edge at -50.
        Assert.Equal(100f * 100f, mesh.Area(), 1);
        Assert.Equal(-50f, mesh.Vertices[0].Position.X, 3);
    }

    [Fact]
    public void SetNativeSize_SizesTheRectangleToTheSprite_UnderStretchedAnchorsToo()
    {
        using var ui = new UiFixture();
        var image = ui.AddImage("Hand", new Vector2(540, 960), new Vector2(10, 10));
        image.Sprite = GameIcons.For(ui.Engine).PointingFinger;
        image.SetNativeSize();
        Assert.Equal(new Vector2(256, 256), image.RectTransform.Size);

        // Once stretched, the rectangle's size also depends on its parent, so storing the sprite's
        // size as SizeDelta alone would not give 256 by 256.
        image.RectTransform.Stretch();
        image.SetNativeSize();
        Assert.Equal(new Vector2(256, 256), image.RectTransform.Size);
    }
}
