/*
 * Checks that the loop refuses an unusable physics step and drops delayed calls whose owner is
 * gone. Both tests count calls on a small stepping component.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Loop;

public sealed class FrameLoopTests
{
    private sealed class Stepper : Component
    {
        public int Steps { get; private set; }

        public int Calls { get; private set; }

        public void Call() => Calls++;

        protected internal override void OnFixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void PhysicsStepWithoutAUsableLength_IsRefused_AndTheLoopKeepsItsStep(float length)
    {
        using var engine = new Engine();
        var stepper = engine.Scene.CreateObject("Stepper").AddComponent<Stepper>();

        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.FixedDeltaTime = length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Engine(new EngineOptions { FixedDeltaTime = length }));
        // At the untouched step of 0.02 s, a tick of 0.1 s holds five physics steps.
        engine.Tick(0.1f);

        Assert.Equal(0.02f, engine.Time.FixedDeltaTime);
        Assert.Equal(5, stepper.Steps);
    }

    [Fact]
    public void DelayedCall_IsDroppedWhenItsOwnerIsDestroyedFirst_AndOthersStillRun()
    {
        using var engine = new Engine();
        var doomed = engine.Scene.CreateObject("Doomed").AddComponent<Stepper>();
        var kept = engine.Scene.CreateObject("Kept").AddComponent<Stepper>();
        doomed.Invoke(nameof(Stepper.Call), 0.5f);
        kept.Invoke(nameof(Stepper.Call), 0.5f);

        // Five ticks make 0.25 s, so both calls are still pending when one owner is destroyed. Ten
        // more reach 0.75 s, past the 0.5 s delay.
        engine.TickFrames(5, 0.05f);
        engine.Scene.Destroy(doomed.SceneObject);
        engine.TickFrames(10, 0.05f);

        Assert.Equal(0, doomed.Calls);
        Assert.Equal(1, kept.Calls);
        // Zero shows that the dropped call left the queue and was not merely skipped.
        Assert.Equal(0, engine.Scheduler.PendingDelayedCallCount);
    }
}
