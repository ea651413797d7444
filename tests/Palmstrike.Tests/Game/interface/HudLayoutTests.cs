/*
 * Loads shipped levels and compares the screen rectangles of HUD elements with each other and with
 * the projected bounds of the target and win area. The loss tests work without playing a swing:
 * they write the shared assets that the game reads, raise LevelLose and look at the labels
 * straight away. Rectangles have their origin at the bottom left, so a larger Y is higher on the
 * screen.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The HUD on the shipped levels: where the arrow stands, what a loss says, and what it never hides.</summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(12)]
    public void Arrow_StandsBesideTheWinAreaOnTheSideTheSwingComesFrom_AndTheBeatPanelClearsTheTarget(int level)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.Tick(90);

        var win = game.Engine.Scene.FindWithTag("WinArea")!.GetComponent<Collider>()!.Bounds;
        var target = game.Engine.Scene.FindWithTag("SceneObject")!.GetComponent<Collider>()!.Bounds;
        var arrow = Centre(game.Scene.Object("arrow").GetComponent<RectTransform>()!.ScreenRect);
        var winOnScreen = game.OnScreen(win.Center);
        // Normalised, so that the dot product below is the arrow's distance along the swing in
        // pixels. With the win area at X 300 and the target to its right, an arrow at X 200 gives
        // -100.
        var towardsTarget = Vector2.Normalize(game.OnScreen(target.Center) - winOnScreen);

        // Before the win area, seen along the swing, and outside it.
        Assert.True(Vector2.Dot(arrow - winOnScreen, towardsTarget) < 0f, $"level {level}: the arrow at {arrow} is not on the near side of the win area at {winOnScreen}");
        // The two halves make a quarter of the win area's diagonal on screen: a diagonal of 200
        // pixels asks for more than 50 between the arrow and the centre.
        Assert.True(Vector2.Distance(arrow, winOnScreen) > 0.5f * (game.OnScreen(win.Max) - game.OnScreen(win.Min)).Length() * 0.5f);

        var beat = game.Scene.Object("beatPanel").GetComponent<RectTransform>()!.ScreenRect;
        var targetTop = game.OnScreen(target.Max).Y;
        // Being below the panel, wholly right of it or wholly left of it is each enough.
        Assert.True(targetTop < beat.Y || game.OnScreen(target.Min).X > beat.X + beat.Width || game.OnScreen(target.Max).X < beat.X, $"level {level}: the target's top ({targetTop}) reaches the BEAT panel ({beat})");
    }

    /// <summary>
    /// The wrong side is named whatever the speed. Otherwise the speed is rounded up to a whole
    /// number, 37.2 to 38, unless that would reach the speed to win or pass it: 41.97 against 42
    /// and 25.2 against 25.5 are cut to tenths, 41.9 and 25.2, so a loss never reads like a win.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 42f, "Wrong side!")]
    [InlineData(false, 10f, 42f, "Wrong side!")]
    [InlineData(true, 37.2f, 42f, "Too slow: 38 of 42 MPH")]
    [InlineData(true, 38f, 42f, "Too slow: 38 of 42 MPH")]
    [InlineData(true, 41.97f, 42f, "Too slow: 41.9 of 42 MPH")]
    [InlineData(true, 25.2f, 25.5f, "Too slow: 25.2 of 25.5 MPH")]
    [InlineData(true, 12.01f, 25.5f, "Too slow: 13 of 25.5 MPH")]
    public void Loss_SaysWhyUnderTheLevelsLine_AndTheNextAttemptHidesIt(bool inWinArea, float speed, float speedToWin, string reason)
    {
        using var game = new MainSceneFixture();
        game.Tick(5);
        var line = game.Scene.Object("lossReason");
        // The target speed, the reached speed and the win area flag all have to be in place before
        // LevelLose is raised, because the text is checked with no tick after it.
        game.Asset(GameAssetIds.CurrentLevelSettings).speedToWin = speedToWin;
        game.Asset(GameAssetIds.CurrentSpeed).Value = speed;

        game.Asset(GameAssetIds.IsInWinArea).Value = inWinArea;
        game.Asset(GameAssetIds.LevelLose).Raise();

        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(reason, line.GetComponent<TextLabel>()!.Text);
        Assert.False(string.IsNullOrEmpty(game.Scene.Object("loseText").GetComponent<TextLabel>()!.Text));
        // Raising the event alone stands for the next attempt; no level is really loaded here.
        game.Asset(GameAssetIds.LevelLoaded).Raise();
        Assert.False(line.ActiveInHierarchy);
    }

    // Level 15 stands its arrow above the win area, under where the slap's figure shows; level 16's
    // win area sits near the right edge of a tall window with its arrow to the right of it.
    [Theory]
    [InlineData(15, 540, 960)]
    [InlineData(15, 1280, 720)]
    [InlineData(16, 540, 960)]
    [InlineData(16, 1280, 720)]
    public void Arrow_IsWhollyOnScreen_AndTheSlapSpeedClearsIt(int level, int width, int height)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level }, screen: (width, height));
        game.Tick(90);

        var arrow = game.Scene.Object("arrowGraphic").GetComponent<RectTransform>()!.ScreenRect;
        var speed = game.Scene.Object("slapSpeed").GetComponent<RectTransform>()!.ScreenRect;
        // Both the lower left and the upper right corner are tested, so an arrow cut off at any
        // one edge fails.
        Assert.True(arrow.X >= 0f && arrow.Y >= 0f && arrow.X + arrow.Width <= width && arrow.Y + arrow.Height <= height,
            $"level {level} at {width}x{height}: the arrow {arrow} leaves the screen");
        Assert.False(ScreenRects.Overlap(arrow, speed), $"level {level} at {width}x{height}: the slap speed {speed} covers the arrow {arrow}");
    }

    [Fact]
    public void LoseLine_IsNeverDrawnInGreen()
    {
        using var game = new MainSceneFixture();
        game.Tick(5);
        // A level setting with a clearly green colour, 0.78 against 0.2 of red, which the label
        // must not take over as it is.
        game.Asset(GameAssetIds.CurrentLevelSettings).loseStringColor = new Palmstrike.Platform.Rendering.Color(0.2f, 0.78f, 0.35f);

        game.Asset(GameAssetIds.LevelLose).Raise();

        var color = game.Scene.Object("loseText").GetComponent<TextLabel>()!.Color;
        Assert.True(color.R > color.G, $"the lose line is drawn in {color}");
    }

    private static Vector2 Centre(UiRect rect) => new(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
}
