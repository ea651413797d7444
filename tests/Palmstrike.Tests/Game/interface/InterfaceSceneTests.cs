/*
 * Runs the shipped main scene frame by frame and checks what its interface does around the play:
 * charge meter, pause menu, teaching hint and lose panel. Each test builds its own
 * MainSceneFixture and ticks until game.Level is set before it touches anything, because the level
 * comes in over frames. Input goes in as clicks, back presses or a simulated pointer, and the
 * outcome is read from shared assets looked up by GameAssetIds, from scene objects and from the
 * engine's settings and clock. Subscriptions that count events are made before the first tick, so
 * tests must allow for events raised while the level loads.
 */
using System.Numerics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The interface around the play in the shipped main scene, driven as a player would.</summary>
public sealed class InterfaceSceneTests
{
    /// <summary>
    /// Charges by a real press in the band, then compares the drawn fill with the charge value and
    /// the meter's screen rectangle with the projected hand.
    /// </summary>
    [Fact]
    public void ChargeMeter_StandsBesideTheHandOnScreen_AndFillsWithTheCharge()
    {
        using var game = new MainSceneFixture();
        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        var meter = game.Scene.Object("chargeMeter");
        var fill = game.Scene.Object("chargeFill").GetComponent<Image>()!;

        game.PressIntoChargeBand();

        game.TickUntil(() => percentage.Value >= 0.5f, 200);
        // A few frames more let the drawn fill follow the value that has just passed one half.
        game.Tick(6);

        // The fill may trail the charge by up to 0.05 but must not run ahead of it: at a charge of
        // 0.52 anything from 0.47 to 0.52 passes.
        Assert.InRange(fill.FillAmount, percentage.Value - 0.05f, percentage.Value);
        Assert.Equal(1f, meter.GetComponent<CanvasGroup>()!.Alpha);
        var meterRect = meter.GetComponent<RectTransform>()!.ScreenRect;
        var hand = game.OnScreen(game.Hand.Transform.Position);
        // Either side will do, with more than 20 pixels between: for a hand at x 200 the meter
        // must start beyond 220 or end before 180.
        Assert.True(meterRect.X > hand.X + 20f || meterRect.X + meterRect.Width < hand.X - 20f, $"the meter ({meterRect}) should stand beside the hand ({hand})");
        Assert.InRange(meterRect.Y, 0f, game.Engine.Screen.Height - meterRect.Height);
        Assert.InRange(meterRect.X, 0f, game.Engine.Screen.Width - meterRect.Width);
        Assert.Equal(2, meter.GetComponentsInChildren<Image>().Count(i => i.SceneObject.Name.StartsWith("Mark", StringComparison.Ordinal)));
    }
}

/// <summary>The pause menu, the hint and the lose panel in the shipped main scene.</summary>
public sealed class InterfaceFlowTests
{
    /// <summary>
    /// Goes through open, close and open again, since the same back press has to close an open menu
    /// and open a closed one.
    /// </summary>
    [Fact]
    public void PauseButton_StopsTheGameAndOpensTheMenu_AndBackClosesItAgain()
    {
        using var game = new MainSceneFixture();
        game.TickUntil(() => game.Level is not null);
        game.Tick(60);
        var menu = game.Scene.Object("pauseMenu");

        game.Click("pauseButton");
        game.Tick(30);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(game.Asset(GameAssetIds.PauseIsOpen).Value);

        // The menu eased in on real time while game time stood still.
        Assert.Equal(System.Numerics.Vector3.One, menu.Transform.LocalScale);

        game.Engine.Input.PressBack();
        game.Tick(30);
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        // The time scale must be back at zero after a single tick, so the pause does not wait for
        // the menu to ease in.
        game.Engine.Input.PressBack();
        game.Tick();
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void SoundSwitch_IsStoredAsSoonAsItFlips()
    {
        using var game = new MainSceneFixture();
        game.TickUntil(() => game.Level is not null);
        game.Click("pauseButton");
        game.Tick(30);

        game.Click("soundToggle");

        Assert.False(game.Asset(GameAssetIds.AudioStatus).Value);
        // The fallback of 1 is what a missing key would give, so reading 0 proves that the switch
        // was written to the settings and not just flipped in memory.
        Assert.Equal(0, game.Engine.Settings.GetInt("audioON", 1));
        Assert.Equal(1, game.Engine.Settings.GetInt("vibrationON", 1));
        Assert.Same(game.Engine.Assets.Get<Sprite>("sprite/sound_off"), game.Scene.Object("soundToggle").GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TheHint_ShowsOnTheTeachingLevelsOnly_UntilTheFirstPress(int level, bool shown)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.TickUntil(() => game.Level is not null);
        game.Tick(20);
        var finger = game.Scene.Object(GameAssetIds.Objects.TutorialFinger);
        Assert.Equal(shown, finger.ActiveSelf);
        Assert.Equal(shown, game.Scene.Object("tutorialTextBox").ActiveSelf);

        // The press lands ten pixels from the screen's corner, not on the finger, so a press there
        // is enough to end the hint. On the levels without a hint the same press must not bring it
        // up.
        game.Engine.Input.Simulated.Press(new Vector2(10f, 10f));
        game.Tick();
        game.Engine.Input.Simulated.Release();
        game.Tick();

        Assert.False(finger.ActiveSelf);
        Assert.False(game.Scene.Object("tutorialTextBox").ActiveSelf);
    }

    /// <summary>
    /// Samples the fingertip's height relative to the hand on every frame, then judges the path by
    /// its lowest point and by what follows it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void TheHintsFinger_SwipesFromTheHandUpTowardsTheWinArea_GoingDownToTheEdgeFirstWhereTheLevelNeedsACharge(int level, bool charges)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.TickUntil(() => game.Level is not null);
        var finger = game.Scene.Object(GameAssetIds.Objects.TutorialFinger).GetComponent<RectTransform>()!;
        var heights = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            game.Tick();

            // How far the fingertip (the finger's pivot) is above the hand, which the camera's first swoop moves on screen.
            heights.Add(finger.ScreenRect.Y + (finger.ScreenRect.Height * finger.Pivot.Y) - game.OnScreen(game.Hand.Transform.Position).Y);
        }

        var lowest = heights.Min();
        // The comparison binds tighter than the equality, so this reads charges == (lowest < -40).
        // A lowest point of -55 passes for level 4 only, and one of -10 for level 1 only.
        Assert.True(charges == lowest < -40f, $"level {level}: the fingertip went {-lowest} px below the hand");
        var lowAt = heights.IndexOf(lowest);
        // Looking only from the lowest frame on makes the order count: a finger that started high
        // and then sank would fail.
        Assert.True(heights.Skip(lowAt).Max() > 100f, "the finger never swiped up past the hand");
    }

    [Fact]
    public void Retry_RestartsTheLevelAtOnce_AndTheWaitingRestartDoesNotComeAfterIt()
    {
        using var game = new MainSceneFixture();
        var loads = 0;
        game.Asset(GameAssetIds.LevelLoaded).Subscribe(() => loads++);
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        var allowMove = game.Asset(GameAssetIds.AllowMove);
        var target = game.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position;
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        // Steers until the game takes the move away, which is how the attempt ends. The limit of
        // 600 frames keeps the loop finite if that does not happen.
        for (var i = 0; i < 600 && allowMove.Value; i++)
        {
            game.SteerHand(ref pointer, target, 0.004f);
        }

        game.Engine.Input.Simulated.Release();
        var panel = game.Scene.Object(GameAssetIds.Objects.LosePanel);
        game.TickUntil(() => panel.ActiveSelf, 120);
        game.Tick(30);
        // The first load of the level may already be in the counter, so later checks are made
        // against this baseline and not against fixed numbers.
        var before = loads;

        game.Click("retryButton");
        Assert.Equal(before + 1, loads);
        Assert.True(allowMove.Value);
        // These 300 frames give a restart still waiting from the loss time to fire. A second load
        // would raise the counter past before + 1.
        game.Tick(300);

        Assert.Equal(before + 1, loads);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Builds a charge, lets go so that it is kept, then works the menu with long presses and
    /// compares charge and hand with their state before the first one.
    /// </summary>
    [Fact]
    public void PressesOnThePauseButtonAndTheMenu_KeepTheChargeAndLeaveTheHandWhereItRests()
    {
        using var game = new MainSceneFixture();
        var multiplier = game.Asset(GameAssetIds.RechargeSpeedMultiplier);
        var charges = 0;
        game.Asset(GameAssetIds.StartCharge).Subscribe(() => charges++);
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        game.PressIntoChargeBand();
        game.TickUntil(() => multiplier.Value >= 2f, 200);

        // Let go at the edge: the hand rests in the band and the charge waits for the swing.
        game.Engine.Input.Simulated.Release();
        game.Tick(60);
        var kept = multiplier.Value;
        var rest = game.Hand.Transform.Position;

        // The vibration switch is pressed twice so that it ends where it began, and the setting
        // read at the end must be 1 again.
        foreach (var id in new[] { "pauseButton", "vibrationToggle", "vibrationToggle", "resumeButton" })
        {
            game.Click(id, heldFrames: 12);
            game.Tick(20);
            // The comparison is exact, so even a slight decay or gain during a press fails. The
            // charge counter stays at 1 because the press into the band was already counted.
            Assert.True(kept == multiplier.Value, $"a press on {id} changed the charge from x{kept} to x{multiplier.Value}");
            Assert.True(charges == 1, $"a press on {id} started a charge");
            VectorAssert.Near(rest, game.Hand.Transform.Position, 1e-3f);
        }

        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // Here the fallback is 0, so a 1 can only come from a stored value.
        Assert.Equal(1, game.Engine.Settings.GetInt("vibrationON", 0));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }
}
