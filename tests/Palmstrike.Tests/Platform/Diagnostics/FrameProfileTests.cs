/*
 * Feeds FrameProfile frames whose costs are known, by spinning for set times in physics and
 * drawing, and checks that each phase gets its own share. A profile records only while it is
 * assigned to engine.Profile, and index 0 is the newest frame.
 */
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
        using var engine = new Engine();
        engine.Scene.CreateObject("Slow physics").AddComponent<SlowFixedUpdate>();
        var profile = new FrameProfile();
        engine.Profile = profile;
        engine.Draw = () =>
        {
            Spin(6);
            // Reports 2 ms, in Stopwatch ticks, of the 6 ms just spun as presenting. Drawing
            // should keep about 4 ms, so the 3.5 ms bound leaves some slack.
            profile.AddPresenting(Stopwatch.Frequency * 2 / 1000);
        };

        // One physics step a frame at 1/50 s steps and 1/50 s frames.
        engine.TickFrames(3, 0.02f);

        Assert.Equal(3, profile.Count);
        var frame = profile[0];
        Assert.True(frame.PhysicsMs >= 3f, $"physics {frame.PhysicsMs} ms");
        Assert.True(frame.DrawingMs >= 3.5f, $"drawing {frame.DrawingMs} ms");
        Assert.Equal(2f, frame.PresentingMs, 0.01f);
        Assert.True(frame.LogicMs < frame.PhysicsMs, $"logic {frame.LogicMs} ms took the physics time");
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

    /// <summary>
    /// Busy-waits because a sleep may last far longer than asked, which would blur the millisecond
    /// bounds.
    /// </summary>
    private static void Spin(int milliseconds)
    {
        var end = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * milliseconds / 1000);
        while (Stopwatch.GetTimestamp() < end)
        {
        }
    }

    private sealed class SlowFixedUpdate : Component
    {
        protected internal override void OnFixedUpdate() => Spin(4);
    }
}
