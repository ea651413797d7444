using Palmstrike.Desktop.Content;
using Palmstrike.Platform.UI;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Desktop.Content;

/// <summary>Where the window's notes go: never over what the player reads while playing, nor over the editor's panel.</summary>
public sealed class ContentBannerTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(432, 1008)]
    public void ThePlayTestPill_LeavesTheHudClear(int width, int height)
    {
        using var game = new MainSceneFixture(new GameStart { Level = 5 }, screen: (width, height));
        game.TickUntil(() => game.Level is not null);
        var hud = game.Engine.Scene.FindObjectOfType<KeepClearOf>()!.list;
        Assert.True(hud.Count >= 3, "the HUD's elements are not in the keep-clear list");

        using var banner = new ContentBanner();
        banner.ShowPill("PLAY-TEST - nothing saved", "F2 goes back to the editor.");
        banner.Update(width, height);
        var pill = Strip(banner);

        Assert.Null(ScreenRects.FirstHit(hud, pill));
        Assert.True(pill.Width < width * 0.8f, $"a pill {pill.Width} wide is a strip");
        Assert.True(pill.Y + pill.Height < height, "the pill is off the window");
    }

    [Fact]
    public void KeptWithinColumns_TheStripSpansOnlyThose_UntilGivenTheWholeWidthAgain()
    {
        using var banner = new ContentBanner();
        banner.KeepWithin(0f, 880f);
        banner.ShowReloaded("Loaded from the content folder; level 17 restarts.");
        banner.Update(1280, 720);
        var strip = Strip(banner);
        Assert.Equal(0f, strip.X, 1);
        Assert.Equal(880f, strip.X + strip.Width, 1);
        Assert.Equal(720f, strip.Y + strip.Height, 1);

        banner.UseWholeWidth();
        banner.Update(1280, 720);
        Assert.Equal(1280f, Strip(banner).Width, 1);
    }

    private static UiRect Strip(ContentBanner banner) =>
        banner.PanelEngine!.Scene.Objects[0].Transform.Children[0].SceneObject.GetComponent<RectTransform>()!.ScreenRect;
}
