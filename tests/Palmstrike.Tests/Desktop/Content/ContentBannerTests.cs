/*
 * Measures where a ContentBanner lands on the screen, both as the pill shown over play and as the
 * strip that tells of a reload. Each test sets the text first, then calls Update with a window
 * size, and only then reads rectangles, because the layout depends on that size. The pill is held
 * against the rectangles a running level lists as to be kept clear, the strip against the columns
 * it was allowed.
 */
using Palmstrike.Desktop.Content;
using Palmstrike.Platform.UI;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Desktop.Content;

/// <summary>Where the window's notes go: never over what the player reads while playing, nor over the editor's panel.</summary>
public sealed class ContentBannerTests
{
    // The notes made while the game is played under them: a play-test, the replay of a lost attempt, a
    // full disk (the longest, which must wrap in a narrow window rather than run out of its pill).
    public static TheoryData<int, int, string, string> PlayNotes()
    {
        var data = new TheoryData<int, int, string, string>();
        // Two upright windows and a wide one, each with the three notes, make nine cases; at 432
        // pixels the longest note has the least room.
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (432, 1008) })
        {
            data.Add(width, height, "PLAY-TEST - nothing saved", "F2 goes back to the editor.");
            data.Add(width, height, "REPLAY - the last attempt at half speed", "R goes back to the game.");
            data.Add(width, height, "PROGRESS NOT SAVED - the disk is full", "Your progress is kept and will be saved as soon as there is room.");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PlayNotes))]
    public void ANoteMadeDuringPlay_IsAPillThatLeavesTheHudClear_AndHoldsItsText(int width, int height, string heading, string text)
    {
        using var game = new MainSceneFixture(new GameStart { Level = 5 }, screen: (width, height));
        // The level is null until the game has ticked far enough, so the keep-clear list is read
        // only after this.
        game.TickUntil(() => game.Level is not null);
        var hud = game.Asset(GameAssetIds.HudKeepClear);
        // With an empty list the overlap check below would find no hit and pass without having
        // tested anything.
        Assert.True(hud.Count >= 3, "the HUD's elements are not in the keep-clear list");

        using var banner = new ContentBanner();
        banner.ShowPill(heading, text);
        banner.Update(width, height);
        var pill = Strip(banner);

        Assert.Null(ScreenRects.FirstHit(hud, pill));
        Assert.True(pill.X > 0f && pill.X + pill.Width < width, $"the pill {pill} runs off the window's sides");
        Assert.True(pill.Y > 0f, "the pill is off the window");
        // In the 720-pixel window the pill must stay under 180 pixels.
        Assert.True(pill.Height < height * 0.25f, $"a pill {pill.Height} tall is a strip");

        // Every line of both texts lies inside the pill.
        var root = banner.PanelEngine!.Scene.Objects[0];
        foreach (var label in root.GetComponentsInChildren<TextLabel>())
        {
            var box = label.RectTransform.ScreenRect;
            // ScreenRect is in screen pixels while line widths and font sizes are in canvas units,
            // so widths are multiplied by this factor and the box height is divided by it.
            var scale = root.GetComponent<Canvas>()!.ScaleFactor;
            var lines = label.Lines;
            Assert.NotEmpty(lines);
            Assert.True(box.Y >= pill.Y - 0.5f && box.Y + box.Height <= pill.Y + pill.Height + 0.5f, $"'{label.Text}' at {box} leaves the pill {pill}");
            Assert.All(lines, l => Assert.True(l.Width * scale <= box.Width + 0.5f, $"'{l.Text}' is wider than the pill"));
            Assert.True(lines.Count * label.FontSize <= box.Height / scale + 0.5f, $"'{label.Text}' in {lines.Count} lines overflows its {box.Height / scale} units");
        }
    }

    [Fact]
    public void KeptWithinColumns_TheStripSpansOnlyThose_UntilGivenTheWholeWidthAgain()
    {
        using var banner = new ContentBanner();
        // In a window 1280 wide this leaves the 400 columns on the right uncovered.
        banner.KeepWithin(0f, 880f);
        banner.ShowReloaded("Loaded from the content folder; level 17 restarts.");
        banner.Update(1280, 720);
        var strip = Strip(banner);
        Assert.Equal(0f, strip.X, 1);
        Assert.Equal(880f, strip.X + strip.Width, 1);
        Assert.Equal(720f, strip.Y + strip.Height, 1);

        // The text is not shown a second time: lifting the limit and updating must be enough to
        // widen the strip.
        banner.UseWholeWidth();
        banner.Update(1280, 720);
        Assert.Equal(1280f, Strip(banner).Width, 1);
    }

    /// <summary>
    /// Takes the first child of the panel's root object as the banner's shape, pill or strip alike;
    /// another child placed before it would be measured instead.
    /// </summary>
    private static UiRect Strip(ContentBanner banner) =>
        banner.PanelEngine!.Scene.Objects[0].Transform.Children[0].SceneObject.GetComponent<RectTransform>()!.ScreenRect;
}
