/*
 * Checks the teaching hints on the shipped levels: which level's settings name which hint, what
 * the charge and swipe hints show frame by frame, and that the hint's text leaves arrow and target
 * free. The first test reads the level set as data; the others run a level and sample the finger's
 * sprite together with the shared glow and charge values that the hint drives. Those values are
 * separate from the player's real charge, which must stay at zero while a hint plays. OnScreen and
 * Overlaps turn the target's bounds into a screen rectangle and compare it with the text's.
 */
using System.Numerics;
using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The hints on the shipped levels: which level teaches what, the charge hint's timing, and where its text stands.</summary>
public sealed class TutorialHintTests
{
    /// <summary>
    /// Ties the hints to the levels' numbers: the first level whose required speed lies above the
    /// speed limit must be the one that teaches the charge. Changing a level's speedToWin or the
    /// order of the set can therefore move the hint's proper place.
    /// </summary>
    [Fact]
    public void TheFirstLevelWhoseFigureAPlainSwipeCannotReach_NamesTheChargeHint_AndNoOtherDoes()
    {
        using var game = new MainSceneFixture();
        var levels = game.Asset(GameAssetIds.LevelSet);
        // The limit is read from the first level and used for all of them. Single throws if that
        // level has no limiter or more than one.
        var cap = levels[0].GetComponentsInChildren<Corvane.Utility.RigidbodyVelocityLimiter>(includeInactive: true).Single().maxVelocity;
        var charge = game.Asset(GameAssetIds.TutorialChargeHint);
        var swipe = game.Asset(GameAssetIds.TutorialSwipeHint);
        var settings = Enumerable.Range(0, levels.Count).Select(i => levels[i].GetComponent<LevelManager>()!.myLevelSettings).ToList();

        var first = settings.FindIndex(s => s.speedToWin > cap);
        // FindIndex gives -1 if no level is beyond the limit and 0 if the very first one is; both
        // fail here, as neither leaves a plain swipe to teach first.
        Assert.True(first > 0, "every level can be won by a plain swipe, or none");
        Assert.Same(charge, settings[first].tutorial);
        Assert.Single(settings, s => ReferenceEquals(s.tutorial, charge));
        Assert.Same(swipe, settings[0].tutorial);
        // Levels before the charge level may go without a hint or name the swipe, nothing else.
        Assert.All(settings.Take(first), s => Assert.True(s.tutorial is null || ReferenceEquals(s.tutorial, swipe)));
    }

    /// <summary>
    /// Records about one whole round of the hint, checks it stage by stage, then waits for the next
    /// hold and interrupts it with a press.
    /// </summary>
    [Fact]
    public void TheChargeHint_DragsHoldsWhileTheBandGlowsAndItsMeterFills_ThenSwipes_AndTheFirstPressEndsIt()
    {
        using var game = new MainSceneFixture(new GameStart { Level = 4 });
        game.TickUntil(() => game.Level is not null);
        game.Tick(2);
        var manager = game.Scene.Object("tutorial").GetComponent<TutorialManager>()!;
        Assert.Same(game.Asset(GameAssetIds.TutorialChargeHint), manager.tutorialType);
        var glow = game.Asset(GameAssetIds.TutorialBandGlow);
        var shown = game.Asset(GameAssetIds.TutorialChargeShown);
        var finger = game.Scene.Object(GameAssetIds.Objects.TutorialFinger).GetComponent<Image>()!;
        var frames = new List<(string Sprite, float Glow, float Charge, float FingerY)>();
        // Recording has to start at the touch stage, because the order of stages is checked from
        // the first recorded frame.
        game.TickUntil(() => finger.Sprite?.Name == "tutorial_touch");
        for (var i = 0; i < 200; i++)
        {
            game.Tick();
            var tip = finger.RectTransform.ScreenRect;
            frames.Add((finger.Sprite!.Name, glow.Value, shown.Value, tip.Y + (tip.Height * 0.78f)));
        }

        // At 30 frames a second for the hint and 60 for the game: touch 10, drag 22, hold 36, swipe 9, lift 24.
        var stages = frames.Select(f => f.Sprite).Distinct().ToList();
        // Distinct keeps the order of first appearance, so this checks the sequence as well as the
        // set of sprites.
        Assert.Equal(["tutorial_touch", "tutorial_drag", "tutorial_hold", "tutorial_swipe", "tutorial_lift"], stages);
        var hold = frames.Where(f => f.Sprite == "tutorial_hold").ToList();
        // 36 hint frames at half the game's rate make 72 ticks, with two either way for where the
        // stage's edges fall.
        Assert.InRange(hold.Count, 70, 74);
        Assert.All(frames.Where(f => f.Sprite is "tutorial_touch" or "tutorial_lift"), f => Assert.Equal((0f, 0f), (f.Glow, f.Charge)));
        Assert.All(frames.Where(f => f.Sprite == "tutorial_drag"), f => Assert.Equal((0.35f, 0f), (f.Glow, f.Charge)));
        Assert.All(hold, f => Assert.Equal(1f, f.Glow));
        // Half-way through the hold the meter must be about half full, which rules out one that
        // jumps at either end.
        Assert.InRange(hold[hold.Count / 2].Charge, 0.4f, 0.6f);
        // Pairs each frame with the next. Equal neighbours pass, so the meter may stand still
        // between two hint frames but not drop.
        Assert.True(hold.Zip(hold.Skip(1)).All(p => p.Second.Charge >= p.First.Charge), "the hint's meter went down while the finger held");
        Assert.True(hold[^1].Charge > 0.95f);
        Assert.All(frames.Where(f => f.Sprite == "tutorial_swipe"), f => Assert.Equal(1f, f.Charge));

        // The finger holds low, in the bottom band, and swipes up from there; the hand's real charge is untouched.
        Assert.All(hold, f => Assert.True(f.FingerY < game.Engine.Screen.Height * 0.2f, $"the finger holds at {f.FingerY}, above the bottom band"));
        Assert.True(frames.Last(f => f.Sprite == "tutorial_swipe").FingerY > hold[^1].FingerY + 100f);
        Assert.Equal(0f, game.Asset(GameAssetIds.RechargePercentage).Value);

        game.TickUntil(() => finger.Sprite?.Name == "tutorial_hold");
        // Twenty ticks into a hold of about 72 the band glows and the meter shows, so the press
        // has something to clear.
        game.Tick(20);
        Assert.True(game.Scene.Object("tutorialBandGlow").ActiveInHierarchy);
        Assert.True(game.Scene.Object("tutorialMeter").GetComponent<CanvasGroup>()!.Alpha > 0.9f);
        game.Engine.Input.Simulated.Press(new Vector2(10f, 10f));
        game.Tick();
        game.Engine.Input.Simulated.Release();
        game.Tick();
        Assert.False(finger.SceneObject.ActiveSelf);
        // Hiding the finger is not enough: glow and charge are shared values and must be back at
        // zero, or the band and the meter would go on showing them.
        Assert.Equal((0f, 0f), (glow.Value, shown.Value));
        Assert.False(game.Scene.Object("tutorialBandGlow").ActiveInHierarchy);
    }

    /// <summary>
    /// Watches 200 frames of the first level's hint and checks both values on each, so a glow of a
    /// single frame is caught.
    /// </summary>
    [Fact]
    public void TheSwipeHint_NeverGlowsTheBandNorFillsTheMeter()
    {
        using var game = new MainSceneFixture();
        game.TickUntil(() => game.Level is not null);
        var glow = game.Asset(GameAssetIds.TutorialBandGlow);
        var shown = game.Asset(GameAssetIds.TutorialChargeShown);
        var names = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            game.Tick();
            names.Add(game.Scene.Object(GameAssetIds.Objects.TutorialFinger).GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal((0f, 0f), (glow.Value, shown.Value));
        }

        // A set has no order to rely on, so the names are sorted before comparing. Drag and hold
        // are missing because only the charge hint has those stages.
        Assert.Equal(["tutorial_lift", "tutorial_swipe", "tutorial_touch"], names.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Covers portrait, landscape and a tall narrow screen, since text, arrow and target shift
    /// against each other with the shape of the screen.
    /// </summary>
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(4, 540, 960)]
    [InlineData(1, 1280, 720)]
    [InlineData(4, 1280, 720)]
    [InlineData(1, 432, 1008)]
    [InlineData(4, 432, 1008)]
    public void TheHintsText_CoversNeitherTheArrowNorTheTarget(int level, int width, int height)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        // The size is set before the first tick, so the level comes up at the size under test.
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);

        var text = game.Scene.Object("tutorialTextBox").GetComponent<RectTransform>()!.ScreenRect;
        // A hidden text would cover nothing and pass, so it must be showing.
        Assert.True(game.Scene.Object("tutorialTextBox").ActiveInHierarchy);
        var arrow = game.Scene.Object("arrowGraphic").GetComponent<RectTransform>()!.ScreenRect;
        var target = OnScreen(game, TutorialGesture.VisibleBounds(game.Engine.Scene.FindWithTag("SceneObject")!)!.Value);
        Assert.False(Overlaps(text, arrow), $"level {level} at {width}x{height}: the text {text} covers the arrow {arrow}");
        Assert.False(Overlaps(text, target), $"level {level} at {width}x{height}: the text {text} covers the target {target}");
        Assert.True(text.Y >= 0f && text.Y + text.Height <= height, $"the text {text} is off the screen");
    }

    /// <summary>
    /// Projects all eight corners of the box and takes the rectangle around them. Two opposite
    /// corners would not do, because in a tilted view any corner can be the outermost.
    /// </summary>
    private static UiRect OnScreen(MainSceneFixture game, Bounds bounds)
    {
        // Starting from the opposite extremes lets the first projected corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var x in (float[])[bounds.Min.X, bounds.Max.X])
        {
            foreach (var y in (float[])[bounds.Min.Y, bounds.Max.Y])
            {
                foreach (var z in (float[])[bounds.Min.Z, bounds.Max.Z])
                {
                    var p = game.OnScreen(new Vector3(x, y, z));
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }

        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x 10 and another starting there are apart.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
