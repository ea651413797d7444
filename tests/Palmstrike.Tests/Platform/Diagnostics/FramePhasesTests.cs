/*
 * Checks that an engine given a `FramePhases` charges time and allocated bytes to the phase that
 * spent them, and that the splitting itself allocates nothing. One test drives a component that
 * allocates in its update and spins in its late update, then disables it and measures again; the
 * other uses empty hooks. Byte figures come from `QuietestBytes`, which ticks the engine itself,
 * so each reading moves it on by five frames.
 */
using System.Diagnostics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Diagnostics;

public sealed class FramePhasesTests
{
    [Fact]
    public void TimeAndBytes_LandInThePhaseThatSpentThem_AndEachFrameStartsAgain()
    {
        using var engine = new Engine();
        var busy = engine.Scene.CreateObject("Busy").AddComponent<BusyHooks>();
        var phases = new FramePhases();
        engine.Phases = phases;

        engine.Tick(1f / 60f);
        var least = QuietestBytes(engine, phases);

        // Late updates spin for a millisecond; updates allocate; nothing else does either.
        Assert.True(phases.Ticks(FramePhase.LateUpdates) >= Stopwatch.Frequency / 1000, "the late update's millisecond");
        // One frame's array takes 1000 bytes plus its header. Two would pass 2000, so the upper
        // bound also fails if counts carry over from the frame before.
        Assert.InRange(least[(int)FramePhase.Updates], 1000, 2000);
        Assert.All(Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Updates), p => Assert.Equal(0, least[(int)p]));

        busy.Enabled = false;
        Assert.Equal(0, QuietestBytes(engine, phases)[(int)FramePhase.Updates]);
    }

    // The runtime now and then allocates a little on a thread that only runs code (more so on a busy
    // machine): each phase's least over a few frames is what the frame's own work allocates.
    private static long[] QuietestBytes(Engine engine, FramePhases phases)
    {
        // Starting at the maximum lets the first frame's figure replace it. The index is the
        // enum's numeric value.
        var least = Enumerable.Repeat(long.MaxValue, FramePhases.Count).ToArray();
        for (var frame = 0; frame < 5; frame++)
        {
            engine.Tick(1f / 60f);
            for (var p = 0; p < least.Length; p++)
            {
                least[p] = Math.Min(least[p], phases.Bytes((FramePhase)p));
            }
        }

        return least;
    }

    [Fact]
    public void SplittingFrames_AllocatesNothing()
    {
        using var engine = new Engine();
        engine.Scene.CreateObject("Idle").AddComponent<IdleHooks>();
        engine.Phases = new FramePhases();
        engine.TickFrames(10, 1f / 60f);

        Assert.Equal(0, AllocationProbe.LeastOf(5, () => engine.TickFrames(100, 1f / 60f)));
    }

    private sealed class BusyHooks : Component
    {
        public byte[]? Last { get; private set; }

        protected internal override void OnUpdate() => Last = new byte[1000];

        protected internal override void OnLateUpdate()
        {
            // `Frequency` is ticks per second, so a thousandth of it is one millisecond, the same
            // figure the test asserts.
            var end = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 1000);
            while (Stopwatch.GetTimestamp() < end)
            {
            }
        }
    }

    private sealed class IdleHooks : Component
    {
        protected internal override void OnUpdate()
        {
        }

        protected internal override void OnLateUpdate()
        {
        }
    }
}
