/*
 * Checks the built-in icons pixel by pixel, their registration as engine assets, and the size
 * check in Sprite's constructor. Pixels are four bytes each with alpha last, which is the layout
 * the index arithmetic relies on.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class SpriteFactoryTests
{
    [Fact]
    public void Icons_AreWhiteSquaresWithClearCorners_AndSolidSmoothShapes()
    {
        var icons = GameIcons.Create();
        // Names must be distinct as well as complete: two icons sharing a name would bring the
        // count below 16.
        Assert.Equal(16, icons.All.Select(s => s.Name).Distinct().Count());
        foreach (var sprite in icons.All)
        {
            var expectedSize = sprite == icons.RoundedPanel ? 96 : GameIcons.IconSize;
            Assert.Equal((expectedSize, expectedSize), (sprite.Width, sprite.Height));
            Assert.Equal(sprite.Width * sprite.Height * 4, sprite.Pixels.Length);
            Assert.Equal(0, sprite.AlphaAt(0, 0));
            Assert.Equal(0, sprite.AlphaAt(sprite.Width - 1, sprite.Height - 1));

            var alphas = Enumerable.Range(0, sprite.Width * sprite.Height).Select(i => sprite.Pixels[(i * 4) + 3]).ToArray();
            Assert.Contains((byte)255, alphas);
            // Partly transparent pixels exist where edges are smoothed; a hard-edged shape would
            // have just 0 and 255.
            Assert.Contains(alphas, a => a is > 0 and < 255);
        }

        // The fill is white so a tint shows true; only the hand carries a darker outline.
        Assert.Equal(255, icons.Circle.Pixels[((128 * 256) + 128) * 4]);
        Assert.Contains(icons.PointingFinger.Pixels.Where((_, i) => i % 4 == 0), r => r < 100);
    }

    [Fact]
    public void Panel_IsNineSliced()
    {
        var panel = GameIcons.Create().RoundedPanel;
        Assert.True(panel.HasBorder);
        Assert.Equal(255, panel.AlphaAt(48, 48));
        // One pixel in from the edge, halfway along, is already solid, unlike the clear corner.
        Assert.Equal(255, panel.AlphaAt(48, 1));
    }

    [Fact]
    public void EngineIcons_AreRegisteredAsAssetsForSceneData()
    {
        using var engine = new Engine();
        var pause = GameIcons.For(engine).Pause;
        Assert.Same(pause, engine.Assets.Get<Sprite>("sprite/pause"));
        // The set is kept per engine, so asking again must not draw a second one.
        Assert.Same(GameIcons.For(engine), GameIcons.For(engine));
    }

    [Fact]
    public void Sprite_RejectsPixelsThatDoNotMatchItsSize()
    {
        // A 4 by 4 sprite needs 4 × 4 × 4 = 64 bytes, and the message has to state that figure.
        var error = Assert.Throws<ArgumentException>(() => new Sprite("bad", 4, 4, new byte[10]));
        Assert.Contains("64 bytes", error.Message);
    }
}
