/*
 * Checks how the game manager answers a loaded level, a press and a lost level: it shows and hides
 * the tutorial hint, starts gameplay and reloads after a delay. The constructor spawns one manager
 * on a quiet engine and passes its events through a shared log, so a test can compare the whole
 * order of raised names, not just single events. Tests call the manager's handlers directly, then
 * tick the engine so that presses and delayed restarts take effect. xUnit builds a new instance
 * for each test, so neither the log nor the engine carries over.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Game.Core;

public sealed class GameManagerTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly EventLog events = new();
    private readonly FloatVariable delay;
    private readonly GameManager manager;

    public GameManagerTests()
    {
        // One second, the base for the timings below. The variable is kept in a field so that a
        // test can change it between two losses.
        delay = engine.Float("delay", 1f);
        var loaded = events.Watch(engine.Event("loaded"));
        var show = events.Watch(engine.Event("show"));
        var hide = events.Watch(engine.Event("hide"));
        var gameplay = events.Watch(engine.Event("gameplay"));
        manager = engine.Spawn<GameManager>("Game", g =>
        {
            g.delayBeforeRestartLevel = delay;
            g.LevelLoadedEvent = loaded;
            g.showTutorial = show;
            g.hideTutorial = hide;
            // Set by field name, so the compiler will not notice if the field is renamed; the
            // string has to change with it.
            GameTestKit.SetField(g, "OnGameplayStart", gameplay);

            // Watched too: every sequence asserted below would show it if this game manager raised one.
            GameTestKit.SetField(g, "RequestNextLevel", events.Watch(engine.Event("requestNext")));
            GameTestKit.SetField(g, "RequestReloadLevel", events.Watch(engine.Event("requestReload")));
        });
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Creation_SwitchesMultiTouchOff()
    {
        Assert.False(engine.Input.MultiTouchEnabled);
    }

    [Fact]
    public void LevelLoaded_ShowsTheHintThenStartsGameplay_AndTheFirstPressAloneHidesIt()
    {
        manager.OnLevelLoaded();
        Assert.Equal(["show", "gameplay"], events.Raised);

        engine.Press(10f, 10f);
        engine.Tick(Frame);
        engine.Release();
        engine.Tick(Frame);
        // The hint is already gone by this second press, so the expected list holds a single
        // "hide".
        engine.Press(10f, 10f);
        engine.Tick(Frame);
        Assert.Equal(["show", "gameplay", "hide"], events.Raised);

        // Loaded twice while shown: shown twice, still one press to dismiss.
        events.Clear();
        engine.Release();
        engine.Tick(Frame);
        manager.OnLevelLoaded();
        manager.OnLevelLoaded();
        engine.Press(10f, 10f);
        engine.Tick(Frame);
        engine.Release();
        // Release and press fall in the same frame here, and this second press must still add no
        // further "hide".
        engine.Press(10f, 10f);
        engine.Tick(Frame);
        Assert.Equal(["show", "gameplay", "show", "gameplay", "hide"], events.Raised);
    }

    [Fact]
    public void PressOnAnInterfaceButton_AlsoDismissesTheHint()
    {
        var clicks = 0;
        var canvas = engine.Scene.CreateObject("Canvas").AddComponent<Canvas>();
        var buttonObject = engine.Scene.CreateObject("Play", canvas.SceneObject);
        buttonObject.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(540f, 300f), new Vector2(400f, 200f));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        manager.OnLevelLoaded();

        engine.Press(540f, 300f);
        engine.Tick(Frame);
        engine.Release();
        engine.Tick(Frame);

        Assert.Equal(1, clicks);
        Assert.Equal(["show", "gameplay", "hide"], events.Raised);
    }

    [Fact]
    public void TwoLosses_RestartTwice_EachAfterTheDelayReadAtItsLoss()
    {
        // The first loss reads a delay of 1, so its restart is due at 1.0 s. The second comes at
        // 0.5 s and reads 3, so it is due at 3.5 s. The counts are taken at 0.95, 1.05, 3.45 and
        // 3.55 s, one frame either side of each due time.
        manager.OnLevelFail();
        delay.Value = 3f;
        engine.TickSeconds(0.5, Frame);
        manager.OnLevelFail();

        engine.TickSeconds(0.45, Frame);
        Assert.Equal(0, events.Count("loaded"));
        engine.TickSeconds(0.1, Frame);
        Assert.Equal(1, events.Count("loaded"));

        engine.TickSeconds(2.4, Frame);
        Assert.Equal(1, events.Count("loaded"));
        engine.TickSeconds(0.1, Frame);
        Assert.Equal(2, events.Count("loaded"));

        // Five idle seconds show that neither restart repeats.
        engine.TickSeconds(5, Frame);
        Assert.Equal(2, events.Count("loaded"));
    }

    [Fact]
    public void PendingRestart_WaitsWhileTheGameIsPaused()
    {
        manager.OnLevelFail();
        engine.Time.TimeScale = 0f;
        // A hundred frames of 0.05 s are five seconds of real time, five times the delay, yet none
        // of it may count at time scale 0.
        engine.TickFrames(100, Frame);
        Assert.Equal(0, events.Count("loaded"));

        engine.Time.TimeScale = 1f;
        // The full delay plus one frame, since nothing elapsed during the pause.
        engine.TickSeconds(1.05, Frame);
        Assert.Equal(1, events.Count("loaded"));
    }

    [Fact]
    public void BaseOperations_RaiseTheirEvent_OrSkipOneThatIsNotSet()
    {
        var win = events.Watch(engine.Event("win"));
        // Only the win event is set. The fail and retry events stay null, and calling their
        // operations must neither raise nor log anything.
        GameTestKit.SetField(manager, "OnLevelWin", win);

        manager.LevelWin();
        manager.LevelFail();
        manager.LevelRetry();

        Assert.Equal(["win"], events.Raised);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData("hideTutorial", 2, new[] { "show", "gameplay", "loaded" })]
    [InlineData("LevelLoadedEvent", 1, new[] { "show", "gameplay", "hide" })]
    [InlineData("delayBeforeRestartLevel", 1, new[] { "show", "gameplay", "hide" })]
    public void MissingBinding_FailsWhereItIsFirstUsed_AndIsLogged(string field, int errors, string[] raised)
    {
        GameTestKit.SetField(manager, field, null);
        var lose = engine.Event("lose");
        // The loss goes through an event, so a failing handler is expected in the log and not as
        // an exception out of Raise.
        lose.Subscribe(manager.OnLevelFail);

        manager.OnLevelLoaded();
        for (var press = 0; press < 2; press++)
        {
            engine.Press(10f, 10f);
            engine.Tick(Frame);
            engine.Release();
            engine.Tick(Frame);
        }

        lose.Raise();
        // Three seconds outlast the one-second delay, so a missing LevelLoadedEvent fails in the
        // delayed call, while a missing delay fails at the loss itself.
        engine.TickSeconds(3, Frame);

        // Without the hide event every press fails again, since the hint still counts as shown.
        Assert.Equal(errors, engine.Log.ErrorCount);
        Assert.Equal(raised, events.Raised);
        // A restart that failed must not stay queued either.
        Assert.Equal(0, engine.Scheduler.PendingDelayedCallCount);
    }

    [Fact]
    public void MissingShowTutorial_StopsBeforeGameplayStarts_AndTheHintStaysPending()
    {
        manager.showTutorial = null!;

        // Called directly and not through an event, so the exception reaches the test.
        Assert.Throws<NullReferenceException>(manager.OnLevelLoaded);
        engine.Press(10f, 10f);
        engine.Tick(Frame);

        // No "gameplay" was raised, but the press still raises "hide": the hint must count as
        // shown before the show event is raised.
        Assert.Equal(["hide"], events.Raised);
    }
}
