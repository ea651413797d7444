/*
 * Runs timed routines and TimerHelper waits on a real engine, stepping frames by hand to pin down
 * when callbacks fire and with what value. Routines live on a host component in the scene, so
 * their progress depends on engine ticks, the time scale and the host's existence. Routine
 * callbacks append a text with the current frame number to a shared list, and the tests compare
 * that list as a whole. The timer tests count invocations instead.
 */
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class TimedCallbackTests : IDisposable
{
    private readonly Engine engine = new();
    /// <summary>
    /// Held as a plain Component because a routine needs nothing more from its host; the timer
    /// tests cast it back to TimerHelper.
    /// </summary>
    private readonly Component host;
    private readonly List<string> calls = [];

    public TimedCallbackTests()
    {
        host = engine.Scene.CreateObject("Host").AddComponent<TimerHelper>();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EveryFrameRoutine_CallsTheActionWithElapsedTime_ThenOnceMoreWithTheDuration_InTheFrameThatPassesIt()
    {
        var routine = Create(delay: 0.25f, step: 0f);
        routine.Begin();
        Assert.Equal(["f0 start"], calls);
        Assert.True(routine.IsRunning);

        // Steps of 0.125 are exact in binary, so the elapsed sums carry no rounding error and the
        // recorded texts can be compared exactly.
        engine.TickFrames(4, 0.125f);

        // 0.25 is not beyond 0.25, so the routine waits a frame more and the third frame calls twice.
        Assert.Equal(["f0 start", "f1 action 0.125", "f2 action 0.25", "f3 action 0.375", "f3 action 0.25", "f3 end"], calls);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void SteppedRoutine_CallsOncePerElapsedStep_AndFinishesWithTheDurationInTheFrameAfterTheLastStep()
    {
        var routine = Create(delay: 1f, step: 0.25f);
        routine.Begin();
        // Two frames make one step, hence calls on even frames. At frame 8 the elapsed 1 is not
        // beyond the duration 1, so the end waits for frame 9, where the action gets the duration
        // 1 and not the elapsed 1.125.
        engine.TickFrames(10, 0.125f);

        Assert.Equal(
            ["f0 start", "f2 action 0.25", "f4 action 0.5", "f6 action 0.75", "f8 action 1", "f9 action 1", "f9 end"],
            calls);
    }

    [Fact]
    public void SteppedRoutine_WithFramesLongerThanTheStep_CallsOnceAFrame_DroppingTheExcess()
    {
        Create(delay: 1f, step: 0.1f).Begin();
        // Each 0.25 frame spans two whole steps of 0.1, yet yields one call. The value passed is
        // the real elapsed time, not a multiple of the step.
        engine.TickFrames(3, 0.25f);

        Assert.Equal(["f0 start", "f1 action 0.25", "f2 action 0.5", "f3 action 0.75"], calls);
    }

    [Fact]
    public void ZeroDuration_WaitsOneFrame_AndNegativeDuration_FinishesInsideBegin()
    {
        // The end test is "elapsed beyond duration". Zero is not beyond zero, so a frame must pass
        // first; zero is beyond -1, so the negative case completes before Begin returns.
        Create(delay: 0f, step: 0f).Begin();
        engine.Tick(0.125f);
        Assert.Equal(["f0 start", "f1 action 0.125", "f1 action 0", "f1 end"], calls);

        calls.Clear();
        var negative = Create(delay: -1f, step: 0f);
        negative.Begin();
        Assert.Equal(["f1 start", "f1 action -1", "f1 end"], calls);
        Assert.False(negative.IsRunning);
    }

    [Fact]
    public void ShortForm_RunsItsCallbackOnce_InTheFirstFrameBeyondTheDelay()
    {
        // CreateRoutine also starts the routine, so no Begin follows, unlike with the Create
        // helper below.
        BetterRoutine.CreateRoutine(host, 1f, () => Record("done"));
        engine.TickFrames(12, 0.1f);

        // 1.0 s elapses after frame 10 (or a hair before, in float sums): the call comes no earlier than frame 10 and once.
        var done = Assert.Single(calls);
        Assert.True(done is "f10 done" or "f11 done", done);
    }

    [Fact]
    public void TimeScaleZero_KeepsCallingWithAnUnchangedElapsedTime_AndNeverEnds_UntilTimeRuns_Again()
    {
        var routine = Create(delay: 0.25f, step: 0f);
        routine.Begin();
        engine.Tick(0.125f);
        engine.Time.TimeScale = 0f;
        engine.TickFrames(3, 0.125f);

        Assert.Equal(["f0 start", "f1 action 0.125", "f2 action 0.125", "f3 action 0.125", "f4 action 0.125"], calls);
        Assert.True(routine.IsRunning);

        // The elapsed time resumes from 0.125: frame 5 reaches 0.25, which is not beyond the
        // delay, and frame 6 reaches 0.375 and ends.
        engine.Time.TimeScale = 1f;
        engine.TickFrames(2, 0.125f);
        Assert.Equal("f6 end", calls[^1]);
    }

    [Fact]
    public void Stop_EndsTheRoutineWithoutFurtherCallbacks_AndBeginStartsAgainFromZero()
    {
        var routine = Create(delay: 1f, step: 0f);
        routine.Begin();
        engine.Tick(0.125f);
        routine.Stop();
        engine.TickFrames(20, 0.125f);

        Assert.Equal(["f0 start", "f1 action 0.125"], calls);
        Assert.False(routine.IsRunning);

        // New timing applies to the next run. The first 0.125 frame already exceeds 0.1, so frame
        // 22 holds both action calls and the end; a leftover elapsed time would show up in the
        // first of them.
        routine.UpdateTiming(0.1f, 0f);
        routine.Begin();
        engine.TickFrames(2, 0.125f);
        Assert.Equal(["f0 start", "f1 action 0.125", "f21 start", "f22 action 0.125", "f22 action 0.1", "f22 end"], calls);
    }

    [Fact]
    public void ReplacedCallbacks_AreUsedFromTheNextCall()
    {
        var routine = Create(delay: 0.2f, step: 0f);
        routine.Begin();
        engine.Tick(0.125f);
        routine.SetActionCallback(t => Record($"new {t}"));
        routine.SetEndCallback(() => Record("new end"));
        engine.TickFrames(2, 0.125f);

        Assert.Equal(["f0 start", "f1 action 0.125", "f2 new 0.25", "f2 new 0.2", "f2 new end"], calls);
    }

    [Fact]
    public void DestroyedHost_EndsTheRoutineSilently()
    {
        var routine = Create(delay: 1f, step: 0f);
        routine.Begin();
        // Destroy comes before frame 1, yet the action still runs in that frame, so the routine
        // stops after it. The end callback is not called.
        engine.Scene.Destroy(host.SceneObject);
        engine.TickFrames(20, 0.125f);

        Assert.Equal(["f0 start", "f1 action 0.125"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimerHelper_ScaledWaitStandsStillInAPause_RealTimeWaitRunsOn(bool isRealtime)
    {
        var timer = (TimerHelper)host;
        timer.duration = 0.5f;
        timer.isRealtime = isRealtime;
        var fired = 0;
        timer.callback.AddListener(() => fired++);
        timer.StartTimer();

        // Thirty frames of 0.05 are 1.5 s, well past the 0.5 s duration. The real-time wait fires
        // during the pause, and the second batch shows that it does not fire again.
        engine.Time.TimeScale = 0f;
        engine.TickFrames(30, 0.05f);
        Assert.Equal(isRealtime ? 1 : 0, fired);

        engine.Time.TimeScale = 1f;
        engine.TickFrames(30, 0.05f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void TimerHelper_CancelStopsOnlyTheNewestWait_AndDestructionDuringAWaitInvokesNothing()
    {
        var timer = (TimerHelper)host;
        timer.duration = 0.5f;
        var fired = 0;
        timer.callback.AddListener(() => fired++);
        timer.StartTimer();
        engine.TickFrames(2, 0.05f);
        // A second start adds a wait beside the first instead of replacing it. Cancelling drops
        // the second, and the first still fires, giving the count of 1.
        timer.StartTimer();
        timer.CancelTimer();
        engine.TickFrames(20, 0.05f);
        Assert.Equal(1, fired);

        timer.StartTimer();
        engine.TickFrames(2, 0.05f);
        engine.Scene.Destroy(timer.SceneObject);
        engine.TickFrames(20, 0.05f);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Builds the routine without starting it; nothing is recorded until Begin.
    /// </summary>
    private BetterRoutine Create(float delay, float step) =>
        new(host, delay, step, () => Record("start"), t => Record($"action {t}"), () => Record("end"));

    /// <summary>
    /// The frame number is read when the callback runs, so a call made inside Begin carries the
    /// number of the last finished frame, "f0" before any tick.
    /// </summary>
    private void Record(string what) => calls.Add($"f{engine.Time.FrameCount} {what}");
}
