/*
 * Wires a small hand-built HUD to a SlapFixture and plays one real stroke through it. AddHud
 * creates the labels, bubble and arrow, hands them to a UiManager and subscribes it to the level's
 * events, which must happen before LevelLoaded is raised or the HUD misses its reset. The stroke
 * then drives the slap and the verdict, and a loss is followed on to the restart.
 */
using System.Globalization;
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The HUD on a playable level: what the player reads through a real stroke, its verdict and the restart.</summary>
public sealed class HudScenarioTests
{
    /// <summary>
    /// The speed to win alone decides the outcome: 1 is low enough for the stroke to win and 1000
    /// is out of its reach.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1000f, false)]
    public void Stroke_ShowsTheMeasuredSpeed_InTheVerdictsColour_AndARestartClearsIt(float speedToWin, bool wins)
    {
        using var level = new SlapFixture(speedToWin: speedToWin);
        var (speedLabel, winSpeedLabel, bubble) = AddHud(level);
        level.LevelLoaded.Raise();
        level.Tick();
        Assert.Equal(speedToWin.ToString(CultureInfo.InvariantCulture) + "MPH", winSpeedLabel.Text);

        level.StrokeUpToTheTarget(level.PressOnHand());

        // The label shows the measured speed rounded up, so the expected text is built from the
        // same variable the HUD reads rather than from a fixed number.
        var shown = MathF.Ceiling(level.CurrentSpeed.Value).ToString(CultureInfo.InvariantCulture) + "MPH";
        Assert.Equal(shown, speedLabel.Text);
        Assert.Equal(wins ? Color.Green : Color.Red, speedLabel.Color);
        Assert.Equal(!wins, bubble.ActiveSelf);
        // What follows concerns the restart after a loss, so the winning case ends here.
        if (wins)
        {
            return;
        }

        // The game restarts the level after its delay; the hint of the last slap goes with it.
        level.Release();
        // The extra 0.1 seconds carries the clock past the restart delay, so the check does not
        // land on the very frame of the restart.
        level.Engine.TickSeconds(level.Delay.Value + 0.1, level.FrameTime);
        Assert.Equal(string.Empty, speedLabel.Text);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
        Assert.Equal(0, level.Engine.Log.ErrorCount);
    }

    private static (TextLabel Speed, TextLabel WinSpeed, SceneObject Bubble) AddHud(SlapFixture level)
    {
        var engine = level.Engine;
        // Filled inside the Build callback and used right after it, so Build has to run the
        // callback before it returns.
        UiManager hud = null!;
        engine.Build(() =>
        {
            var canvas = engine.Scene.CreateObject("HUD");
            canvas.AddComponent<Canvas>();
            var bubble = engine.Scene.CreateObject("Bubble", canvas);
            var arrow = engine.Scene.CreateObject("Arrow", canvas);
            // As in the shipped HUD, the arrow lets presses through to the hand.
            engine.Scene.CreateObject("Arrow Graphic", arrow).AddComponent<Image>().RaycastTarget = false;
            hud = engine.Scene.CreateObject("Gameplay").AddComponent<UiManager>();
            hud.currentSpeed = engine.Scene.CreateObject("Speed", canvas).AddComponent<TextLabel>();
            hud.winSpeed = engine.Scene.CreateObject("Win Speed", canvas).AddComponent<TextLabel>();
            hud.loseText = engine.Scene.CreateObject("Lose Text", bubble).AddComponent<TextLabel>();
            hud.bubble = bubble;
            hud.directionArrow = arrow.Transform;
            hud.currentSpeedValue = level.CurrentSpeed;
            hud.currentLevelSetting = level.CurrentSettings;
        });

        // The same four handlers that scene data would connect through its listen entries.
        level.LevelLoaded.Subscribe(hud.OnLevelLoad);
        level.Slap.Subscribe(hud.OnSlap);
        level.Win.Subscribe(hud.OnLevelWin);
        level.Lose.Subscribe(hud.OnLose);
        return (hud.currentSpeed, hud.winSpeed, hud.bubble);
    }
}
