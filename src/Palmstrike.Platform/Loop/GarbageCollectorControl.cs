using System.Runtime;

namespace Palmstrike.Platform.Loop;

/// <summary>How the garbage collector decides when to run.</summary>
public enum GarbageCollectorMode
{
    /// <summary>The runtime collects whenever it sees fit.</summary>
    Automatic,

    /// <summary>The game asks for collections itself, in small steps at moments it chooses.</summary>
    Manual,
}

/// <summary>
/// The game's say over the garbage collector. .NET cannot switch automatic collection off, so the
/// two requests are mapped onto what it does offer:
/// <list type="bullet">
/// <item>manual mode sets the process's latency mode to <see cref="GCLatencyMode.SustainedLowLatency"/>,
/// which keeps the runtime from blocking full collections while the game runs (young-generation
/// collections still happen when the allocation budget runs out — a hot path that allocates
/// nothing never triggers one); automatic mode puts back the latency mode found at first use;</item>
/// <item>an incremental step is a non-blocking, optimised young-generation collection
/// (<c>GC.Collect(0, Optimized, blocking: false)</c>): the runtime may skip it when it would gain
/// nothing, which is the nearest thing to a time-boxed slice. The time budget is recorded, not
/// enforced: .NET takes no budget for a collection.</item>
/// </list>
/// The latency mode belongs to the whole process; the last engine to set a mode wins.
/// </summary>
public sealed class GarbageCollectorControl
{
    private GCLatencyMode? automaticLatency;

    internal GarbageCollectorControl()
    {
    }

    public GarbageCollectorMode Mode { get; private set; } = GarbageCollectorMode.Automatic;

    /// <summary>Incremental steps asked for so far.</summary>
    public int IncrementalStepsRequested { get; private set; }

    /// <summary>The budget, in nanoseconds, of the last step asked for.</summary>
    public ulong LastStepBudgetNanoseconds { get; private set; }

    public void SetMode(GarbageCollectorMode mode)
    {
        if (mode == Mode)
        {
            return;
        }

        Mode = mode;
        if (mode == GarbageCollectorMode.Manual)
        {
            automaticLatency ??= GCSettings.LatencyMode;
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        }
        else if (automaticLatency is { } previous)
        {
            GCSettings.LatencyMode = previous;
        }
    }

    /// <summary>Asks for one small collection step (see the class notes for what .NET does with it).</summary>
    public void CollectIncremental(ulong budgetNanoseconds)
    {
        IncrementalStepsRequested++;
        LastStepBudgetNanoseconds = budgetNanoseconds;
        GC.Collect(0, GCCollectionMode.Optimized, blocking: false);
    }

    /// <summary>An engine going away hands the collector back to the runtime.</summary>
    internal void Release() => SetMode(GarbageCollectorMode.Automatic);
}
