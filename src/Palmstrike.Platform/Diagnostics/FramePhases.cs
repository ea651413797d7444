using System.Diagnostics;

namespace Palmstrike.Platform.Diagnostics;

/// <summary>The parts of <see cref="Engine.Tick"/>, in the order a frame runs them (starts and the interface run twice).</summary>
public enum FramePhase
{
    /// <summary>The pointer's and keys' new state, and the debug shapes cleared.</summary>
    Input,

    /// <summary>New components' first hook, before the physics steps and again after them.</summary>
    Starts,

    /// <summary>The interface's claim on a press, and its buttons.</summary>
    Interface,

    /// <summary>Components' fixed-step hooks.</summary>
    FixedUpdates,

    /// <summary>The physics steps themselves, poses pushed and read back, contacts delivered.</summary>
    PhysicsSteps,

    /// <summary>Components' per-frame hooks.</summary>
    Updates,

    /// <summary>Routines and delayed calls.</summary>
    Routines,

    Tweens,

    Audio,

    /// <summary>Components' late hooks.</summary>
    LateUpdates,

    /// <summary>Particle systems and flashes advanced.</summary>
    Effects,

    /// <summary>The host's drawing (nothing headless).</summary>
    Draw,

    /// <summary>Destroyed objects taken out of the scene.</summary>
    Destruction,

    /// <summary>Stored settings written.</summary>
    Storage,
}

/// <summary>
/// The last frame's time and allocated bytes split by <see cref="FramePhase"/>, for a measurement that
/// wants to know where a frame goes. The engine fills it only while one is set on
/// <see cref="Engine.Phases"/> (a null check a phase otherwise) and it allocates nothing as it runs.
/// </summary>
public sealed class FramePhases
{
    /// <summary>How many phases there are.</summary>
    public static readonly int Count = Enum.GetValues<FramePhase>().Length;

    private readonly long[] ticks = new long[Count];
    private readonly long[] bytes = new long[Count];
    private readonly long[] previousBytes = new long[Count];
    private long last;
    private long lastBytes;
    private long frameStartBytes = -1;

    /// <summary>Time the phase took in the last frame, in <see cref="Stopwatch"/> ticks.</summary>
    public long Ticks(FramePhase phase) => ticks[(int)phase];

    /// <summary>Bytes the phase allocated on the engine's thread in the last frame.</summary>
    public long Bytes(FramePhase phase) => bytes[(int)phase];

    /// <summary>
    /// Bytes allocated on the engine's thread from the start of the frame before this one to the start of
    /// this one: that frame's tick and whatever the host did around it (a window's drawing, its input); -1
    /// before there was a frame before.
    /// </summary>
    public long PreviousFrameBytes { get; private set; } = -1;

    /// <summary>As <see cref="Bytes"/>, for the frame before the last one's start (the frame <see cref="PreviousFrameBytes"/> covers).</summary>
    public long PreviousBytes(FramePhase phase) => previousBytes[(int)phase];

    internal void BeginFrame()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (frameStartBytes >= 0)
        {
            PreviousFrameBytes = allocated - frameStartBytes;
            Array.Copy(bytes, previousBytes, Count);
        }

        frameStartBytes = allocated;
        Array.Clear(ticks);
        Array.Clear(bytes);
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Everything since the previous mark belongs to <paramref name="phase"/>.</summary>
    internal void End(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)phase] += now - last;
        bytes[(int)phase] += allocated - lastBytes;
        lastBytes = allocated;

        // The byte count's own cost is left out of the next phase.
        last = Stopwatch.GetTimestamp();
    }
}
