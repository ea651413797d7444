/*
 * Works the win, lose and pause panels of the shipped scene from the keyboard, and checks the
 * reduce-motion switch and the contrast of panel text. Tests get a running level from Started,
 * bring up a panel by raising a game event or pressing back, and send keys through Press, which
 * also ticks the frame that handles them. Focus and Button look up the components that the focus
 * checks compare. The contrast test walks the interface's draw order and relies on Under, Contrast
 * and Hex, whose formula has a test of its own.
 */
using System.Numerics;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Storage;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game.Content;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The panels worked from the keyboard, the reduce-motion switch, and the panels' text read against its ground, on the shipped scene.</summary>
public sealed class PanelKeysTests
{
    /// <summary>
    /// Wins through the game's own events and confirms with the key alone.
    /// </summary>
    [Fact]
    public void Enter_OnTheWinPanel_PressesNext_AndTheNextLevelComes()
    {
        using var game = Started();
        SlapToWin(game);
        // Confirm acts on the focused control, so the key must wait until the panel has come up
        // and Next holds the focus.
        game.TickUntil(() => Focus(game).Focused == Button(game, "nextButton"));

        Press(game, NavigationKeys.Confirm);

        // Level indexes count from zero, so 1 is the second level.
        game.TickUntil(() => game.Asset(GameAssetIds.CurrentLevel).Value == 1);
    }

    [Fact]
    public void Space_OnTheLosePanel_PressesRetry_AndTheLevelStartsAgainAtOnce()
    {
        using var game = Started();
        var restarts = 0;
        // Started has already loaded the level by now, so the counter sees just the restart and
        // must be exactly 1.
        game.Asset(GameAssetIds.LevelLoaded).Subscribe(() => restarts++, "test");
        game.Asset(GameAssetIds.LevelLose).Raise();
        game.TickUntil(() => Focus(game).Focused == Button(game, "retryButton"));

        Press(game, NavigationKeys.Confirm);

        Assert.Equal(1, restarts);
        // Only one tick has passed since the key, so the test asks whether the panel is meant to
        // be showing, not whether its object is already inactive.
        Assert.False(game.Scene.Object(GameAssetIds.Objects.LosePanel).GetComponent<PanelTween>()!.IsShowing);
    }

    /// <summary>
    /// Stacks the pause menu on the lose panel and closes it twice, first with Enter and then with
    /// Escape. The lose panel has to survive both, and focus has to return to its Retry button.
    /// </summary>
    [Fact]
    public void Escape_OpensThePauseMenuOverAnEndPanel_WithResumeFocused_AndEnterOrEscapeClosesIt()
    {
        using var game = Started();
        var open = game.Asset(GameAssetIds.PauseIsOpen);
        game.Asset(GameAssetIds.LevelLose).Raise();
        game.TickUntil(() => game.Scene.Object(GameAssetIds.Objects.LosePanel).ActiveInHierarchy);
        // With the pause button hidden under an end panel a click cannot open the menu, so the
        // back press is the way in here.
        Assert.False(game.Scene.Object("pauseButton").ActiveInHierarchy);

        game.Engine.Input.PressBack();
        game.Tick(20);
        Assert.True(open.Value);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Same(Button(game, "resumeButton"), Focus(game).Focused);
        Assert.True(game.Scene.Object("focusRing").ActiveInHierarchy);

        Press(game, NavigationKeys.Confirm);
        game.Tick(20);
        Assert.False(open.Value);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Same(Button(game, "retryButton"), Focus(game).Focused);

        game.Engine.Input.PressBack();
        game.Tick(20);
        game.Engine.Input.PressBack();
        game.Tick(20);
        Assert.False(open.Value);
        Assert.True(game.Scene.Object(GameAssetIds.Objects.LosePanel).ActiveInHierarchy);
    }

    /// <summary>
    /// Each row starts with Resume focused and gives the keys and the control they must end on.
    /// Next runs in a ring: from Resume to Quit, then round to the sound switch. The arrows follow
    /// the layout and stop at its edge: a second Down stays on Quit, and Left on Resume goes
    /// nowhere. Four times Up reaches the vibration switch, and Left from there the sound switch.
    /// </summary>
    [Theory]
    [InlineData(new[] { NavigationKeys.Next }, "quitButton")]
    [InlineData(new[] { NavigationKeys.Next, NavigationKeys.Next }, "soundToggle")]
    [InlineData(new[] { NavigationKeys.Previous }, "restartButton")]
    [InlineData(new[] { NavigationKeys.Up, NavigationKeys.Up }, "levelsButton")]
    [InlineData(new[] { NavigationKeys.Up, NavigationKeys.Up, NavigationKeys.Up }, "reduceMotionToggle")]
    [InlineData(new[] { NavigationKeys.Up, NavigationKeys.Up, NavigationKeys.Up, NavigationKeys.Up }, "vibrationToggle")]
    [InlineData(new[] { NavigationKeys.Up, NavigationKeys.Up, NavigationKeys.Up, NavigationKeys.Up, NavigationKeys.Left }, "soundToggle")]
    [InlineData(new[] { NavigationKeys.Down, NavigationKeys.Down }, "quitButton")]
    [InlineData(new[] { NavigationKeys.Left }, "resumeButton")]
    public void TabAndTheArrows_MoveTheFocusAndItsRing_BetweenThePauseMenusControls(NavigationKeys[] keys, string focused)
    {
        using var game = Started();
        game.Engine.Input.PressBack();
        game.Tick(20);

        foreach (var key in keys)
        {
            Press(game, key);
        }

        var control = Button(game, focused);
        Assert.Same(control, Focus(game).Focused);
        var ring = game.Scene.Object("focusRing").GetComponent<RectTransform>()!.ScreenRect;
        var around = control.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // The ring must stick out on all four sides; an edge that merely coincides with the
        // control's fails.
        Assert.True(ring.X < around.X && ring.Y < around.Y && ring.X + ring.Width > around.X + around.Width && ring.Y + ring.Height > around.Y + around.Height, $"the ring {ring} is not around {focused} {around}");
    }

    /// <summary>
    /// A click moves the focus without showing the ring. The first key after it does both at once:
    /// it shows the ring and moves on from the clicked control.
    /// </summary>
    [Fact]
    public void AClickOnAControl_TakesTheFocus_SoTheKeysGoOnFromThere_AndTheRingWaitsForAKey()
    {
        using var game = Started();
        game.Engine.Input.PressBack();
        game.Tick(20);

        game.Click("vibrationToggle");
        Assert.Same(Button(game, "vibrationToggle"), Focus(game).Focused);
        Assert.False(game.Scene.Object("focusRing").ActiveInHierarchy);
        Press(game, NavigationKeys.Left);
        Assert.True(game.Scene.Object("focusRing").ActiveInHierarchy);
        Assert.Same(Button(game, "soundToggle"), Focus(game).Focused);
    }

    /// <summary>
    /// Runs two games one after the other on the same data folder. The first flips the switch, the
    /// settings are then read back from disk, and the second must start with it on and play a win
    /// without camera movement or flashes.
    /// </summary>
    [Fact]
    public void ReduceMotion_SwitchedOnInThePauseMenu_IsStillOnAfterARestart_AndStopsShakesAndFlashes()
    {
        using var folder = new TempDataFolder();
        using (var settings = StoredSettings.Open(folder.Path, new Palmstrike.Platform.Diagnostics.Log { WriteToConsole = false }))
        using (var game = Started(settings))
        {
            Assert.False(game.Asset(GameAssetIds.ReduceMotion).Value);
            game.Engine.Input.PressBack();
            game.Tick(20);
            game.Click("reduceMotionToggle");
            Assert.True(game.Asset(GameAssetIds.ReduceMotion).Value);
        }

        // Opened afresh from the folder with a fallback of 0, so the 1 must have come from disk.
        using (var stored = StoredSettings.Open(folder.Path, new Palmstrike.Platform.Diagnostics.Log { WriteToConsole = false }))
        {
            Assert.Equal(1, stored.GetInt("reduceMotionON", 0));
        }

        using var reopened = StoredSettings.Open(folder.Path, new Palmstrike.Platform.Diagnostics.Log { WriteToConsole = false });
        using var again = Started(reopened);
        Assert.True(again.Asset(GameAssetIds.ReduceMotion).Value);
        again.Engine.Input.PressBack();
        again.Tick(20);
        Assert.Same(again.Engine.Assets.Get<Sprite>("sprite/switch_on"), again.Scene.Object("reduceMotionToggle").GetComponent<Image>()!.Sprite);

        // A winning slap: the camera stays put, no flash is drawn and the full-charge flash is off; the hit-stop still holds.
        again.Engine.Input.PressBack();
        // The menu has to be closed and game time running again before the slap, or a camera that
        // stands still would prove nothing.
        again.Tick(20);
        var camera = again.Scene.Object("mainCamera").Transform;
        var before = camera.LocalPosition;
        SlapToWin(again);
        again.Tick(3);
        // Exact equality is meant: even the smallest shake offset fails.
        Assert.Equal(before, camera.LocalPosition);
        Assert.True(again.Engine.Rendering.FlashesOff);
        Assert.False(again.Scene.Object("fullChargeBurst").Transform.Children[0].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The counterpart to the still camera above: it shows that the same slap and the same three
    /// frames do move the camera when the switch is off, so that the other check cannot pass for
    /// want of a shake.
    /// </summary>
    [Fact]
    public void WithReduceMotionOff_TheWinStillShakesTheCamera()
    {
        using var game = Started();
        var camera = game.Scene.Object("mainCamera").Transform;
        var before = camera.LocalPosition;
        SlapToWin(game);
        game.Tick(3);
        Assert.NotEqual(before, camera.LocalPosition);
        Assert.False(game.Engine.Rendering.FlashesOff);
    }

    /// <summary>
    /// The second argument picks how the panel is opened: true raises the win, false the loss, and
    /// null presses back for the pause menu.
    /// </summary>
    [Theory]
    [InlineData("winPanel", true)]
    [InlineData("losePanel", false)]
    [InlineData("pauseMenu", null)]
    public void EveryTextOnThePanels_ReadsAtFourAndAHalfToOneAgainstWhatItIsDrawnOn(string panel, bool? won)
    {
        using var game = Started();
        game.Asset(GameAssetIds.CurrentSpeed).Value = 23f;
        if (won is not { } verdict)
        {
            game.Engine.Input.PressBack();
        }
        else
        {
            game.Asset(verdict ? GameAssetIds.LevelWin : GameAssetIds.LevelLose).Raise();
        }

        game.TickUntil(() => game.Scene.Object(panel).ActiveInHierarchy);
        game.Tick(30);

        var drawn = new List<Graphic>();
        // The list comes in drawing order, so whatever lies beneath a text has a smaller index
        // than the text itself.
        game.Engine.Ui.CollectDrawOrder(drawn);
        var failures = new List<string>();
        var checkedTexts = 0;
        for (var i = 0; i < drawn.Count; i++)
        {
            // Empty labels are passed over. The label named Loss Reason is taken wherever it hangs
            // in the scene, the others only if they belong to the panel under test.
            if (drawn[i] is not TextLabel { Text.Length: > 0 } text || !(Under(text, game.Scene.Object(panel)) || text.SceneObject.Name == "Loss Reason"))
            {
                continue;
            }

            var rect = text.RectTransform.ScreenRect;
            var middle = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
            // The ground is the last image drawn before the text that covers the text's middle and
            // is at least 0.9 opaque. Fainter images are looked through, as they do not hide what
            // is behind them.
            var ground = drawn.Take(i).OfType<Image>().LastOrDefault(g => g.Color.A >= 0.9f && g.RectTransform.ContainsScreenPoint(middle));
            Assert.NotNull(ground);
            checkedTexts++;
            var ratio = Contrast(text.Color, ground.Color);
            // 4.5 to 1 is the WCAG AA minimum for text of normal size. Failures are collected, so
            // one run names every text that falls short.
            if (ratio < 4.5)
            {
                failures.Add($"{text.SceneObject.Name} \"{text.Text}\" on {ground.SceneObject.Name}: {ratio:0.00}:1");
            }
        }

        // Without a least number of texts the test would pass on a panel where nothing was found.
        Assert.True(checkedTexts >= 3, $"only {checkedTexts} texts were found on {panel}");
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    /// <summary>
    /// Fixes the formula with known pairs, to two decimals. White on black has luminances 1 and 0,
    /// which gives 1.05 / 0.05 = 21; white on #34C759 gives 1.05 / 0.473 = 2.22.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#1B2A4A", "#FFF8E7", 13.43)]
    [InlineData("#FFFFFF", "#34C759", 2.22)]
    public void ContrastRatio_IsTheOneTheAccessibilityGuidelinesDefine(string a, string b, double expected) =>
        Assert.Equal(expected, Contrast(Hex(a), Hex(b)), 2);

    /// <summary>
    /// Returns a game whose level has been running for 60 frames. The caller disposes it, and also
    /// any settings it passed in.
    /// </summary>
    private static MainSceneFixture Started(StoredSettings? settings = null)
    {
        var game = new MainSceneFixture(settings: settings);
        game.TickUntil(() => game.Level is not null);
        game.Tick(60);
        return game;
    }

    /// <summary>A slap fast enough, with the hand in the win area.</summary>
    private static void SlapToWin(MainSceneFixture game)
    {
        // Speed and win area are set before the event is raised, so that its listeners find both
        // in place when they judge the slap.
        game.Asset(GameAssetIds.CurrentSpeed).Value = 99f;
        game.Asset(GameAssetIds.IsInWinArea).Value = true;
        game.Asset(GameAssetIds.Slap).Raise();
    }

    private static KeyboardFocus Focus(MainSceneFixture game) => game.Scene.Object("keyboardFocus").GetComponent<KeyboardFocus>()!;

    private static Button Button(MainSceneFixture game, string id) => game.Scene.Object(id).GetComponent<Button>()!;

    /// <summary>
    /// The keys are handed over first and take effect in the tick that follows, so callers can
    /// check the result right away.
    /// </summary>
    private static void Press(MainSceneFixture game, NavigationKeys keys)
    {
        game.Engine.Input.PressKeys(keys);
        game.Tick();
    }

    /// <summary>
    /// Climbs from the graphic's own transform to the root, so a graphic sitting on the panel
    /// object itself counts as under it.
    /// </summary>
    private static bool Under(Graphic graphic, Palmstrike.Platform.Scenes.SceneObject panel)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, panel))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Expects the form #RRGGBB, with the digits starting at index 1: #34C759 becomes 52/255,
    /// 199/255 and 89/255.
    /// </summary>
    private static Color Hex(string hex) => new(
        Convert.ToInt32(hex.Substring(1, 2), 16) / 255f, Convert.ToInt32(hex.Substring(3, 2), 16) / 255f, Convert.ToInt32(hex.Substring(5, 2), 16) / 255f);

    /// <summary>The WCAG contrast ratio of two opaque colours: (lighter + 0.05) / (darker + 0.05) of their relative luminances.</summary>
    private static double Contrast(Color a, Color b)
    {
        // Turns an sRGB channel from 0 to 1 into linear light; the luminance weights below hold
        // only for linear values.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        // Taking the larger luminance on top makes the order of the colours irrelevant and keeps
        // the ratio at 1 or more. The 0.05 keeps the divisor above zero for black.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
