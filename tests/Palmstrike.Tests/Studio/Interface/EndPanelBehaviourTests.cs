/*
 * Checks that the end panels raise their win and lose events after a delay counted in scaled game
 * time. Make spawns the behaviour with a 1.5 second win delay and a 1 second lose delay, and the
 * EventLog watching both events records their names in the order raised. Each test calls a show
 * method, ticks frames of 0.05 seconds and reads that log.
 */
using Corvane.Managers;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Interface;

/// <summary>The end panels' delayed events, on game time.</summary>
public sealed class EndPanelBehaviourTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly GameEvent win;
    private readonly GameEvent lose;
    private readonly EventLog raised = new();

    public EndPanelBehaviourTests()
    {
        win = raised.Watch(engine.Event("winScreen"));
        lose = raised.Watch(engine.Event("loseScreen"));
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ShowWinPanel_RaisesTheWinScreenAfterItsDelay_AndAPauseHoldsIt()
    {
        var panels = Make(win, lose);

        panels.ShowWinPanel();
        // The win delay is 30 frames of 0.05 s: 29 run here, the 40 paused ones add nothing, and
        // the single frame after resuming completes it.
        engine.TickFrames(29, Frame);
        Assert.Empty(raised.Raised);

        engine.Time.TimeScale = 0f;
        engine.TickFrames(40, Frame);
        Assert.Empty(raised.Raised);

        engine.Time.TimeScale = 1f;
        engine.TickFrames(1, Frame);
        Assert.Equal(["winScreen"], raised.Raised);
    }

    [Fact]
    public void EachCall_RaisesItsOwnEvent()
    {
        var panels = Make(win, lose);

        panels.ShowLosePanel();
        engine.TickFrames(5, Frame);
        panels.ShowLosePanel();
        // The first event is due at frame 20 and the second at frame 25; 35 frames run in all, so
        // the second call neither cancels nor replaces the first.
        engine.TickFrames(30, Frame);

        Assert.Equal(["loseScreen", "loseScreen"], raised.Raised);
    }

    [Fact]
    public void AMissingEvent_IsOneErrorLine_AndNothingIsRaised()
    {
        var panels = Make(win, null);

        panels.ShowLosePanel();
        engine.TickFrames(40, Frame);

        Assert.Equal(["Missing references: EndPanelBehaviour"], engine.Log.Entries.Where(e => e.Level == Palmstrike.Platform.Diagnostics.LogLevel.Error).Select(e => e.Message));
        Assert.Empty(raised.Raised);
    }

    private EndPanelBehaviour Make(GameEvent? winScreen, GameEvent? loseScreen) => engine.Spawn<EndPanelBehaviour>("End Panels", p =>
    {
        p.delayToShowWinPanel = new FloatReference(1.5f);
        p.delayToShowLosePanel = new FloatReference(1f);
        p.OnActivateWinScreen = winScreen;
        p.OnActivateLoseScreen = loseScreen;
    });
}
