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

        engine.TickFrames(2, 1f / 60f);

        // Late updates spin for a millisecond; updates allocate; nothing else does either.
        Assert.True(phases.Ticks(FramePhase.LateUpdates) >= Stopwatch.Frequency / 1000, "the late update's millisecond");
        Assert.True(phases.Ticks(FramePhase.LateUpdates) > phases.Ticks(FramePhase.Updates));
        Assert.InRange(phases.Bytes(FramePhase.Updates), 1000, 2000);
        foreach (var phase in Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Updates))
        {
            Assert.Equal(0, phases.Bytes(phase));
        }

        busy.Enabled = false;
        engine.Tick(1f / 60f);
        Assert.Equal(0, phases.Bytes(FramePhase.Updates));
        Assert.True(phases.Ticks(FramePhase.LateUpdates) < Stopwatch.Frequency / 1000);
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
