using System.Diagnostics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Diagnostics;

public sealed class FrameProfileTests
{
    [Fact]
    public void EachPhasesTime_IsCountedUnderItsOwnName_AndTheSwapComesOutOfDrawing()
    {
        // A clock that moves only when a phase says so, so the split is exact whatever the machine is doing.
        var clock = new FakeClock();
        using var engine = new Engine();
        var slow = engine.Scene.CreateObject("Slow").AddComponent<SlowHooks>();
        slow.Clock = clock;
        var profile = new FrameProfile(() => clock.Now);
        engine.Profile = profile;
        engine.Draw = () =>
        {
            clock.Advance(6);
            profile.AddPresenting(FakeClock.Ms(2));
        };

        // One physics step a frame at 1/50 s steps and 1/50 s frames.
        engine.TickFrames(3, 0.02f);

        Assert.Equal(3, profile.Count);
        var frame = profile[0];
        Assert.Equal(1f, frame.LogicMs, 0.01f);
        Assert.Equal(4f, frame.PhysicsMs, 0.01f);
        Assert.Equal(4f, frame.DrawingMs, 0.01f);
        Assert.Equal(2f, frame.PresentingMs, 0.01f);
        Assert.Equal(0.02f, frame.RealSeconds);
    }

    [Fact]
    public void KeepsTheNewestFrames_AndCountsFramesOfTheLastSecond()
    {
        using var engine = new Engine();
        var profile = new FrameProfile();
        engine.Profile = profile;

        // Ten frames more than fit, so the oldest have to make way and Count stays at Capacity.
        engine.TickFrames(FrameProfile.Capacity + 10, 1f / 60f);
        engine.Tick(0.5f);

        Assert.Equal(FrameProfile.Capacity, profile.Count);
        Assert.Equal(0.5f, profile[0].RealSeconds);
        Assert.Equal(1f / 60f, profile[1].RealSeconds);

        // Half a second in one frame and 30 frames of a sixtieth: 31 frames in one second.
        Assert.Equal(31f, profile.FramesPerSecond, 0.5f);

        engine.Profile = null;
        engine.Tick(1f / 60f);
        // The frame ticked after the profile was detached must not appear, so the half-second
        // frame is still the newest.
        Assert.Equal(0.5f, profile[0].RealSeconds);
    }

    private sealed class FakeClock
    {
        public long Now { get; private set; }

        public static long Ms(int milliseconds) => Stopwatch.Frequency * milliseconds / 1000;

        public void Advance(int milliseconds) => Now += Ms(milliseconds);
    }

    private sealed class SlowHooks : Component
    {
        public FakeClock Clock { get; set; } = null!;

        protected internal override void OnUpdate() => Clock.Advance(1);

        protected internal override void OnFixedUpdate() => Clock.Advance(4);
    }
}
