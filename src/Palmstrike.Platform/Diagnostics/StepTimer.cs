using System.Diagnostics;

namespace Palmstrike.Platform.Diagnostics;

/// <summary>
/// Counts the physics steps and the time they took, so a whole-game measurement can set a frame beside
/// the step of the same world. Reading the clock twice a step costs a few tens of nanoseconds.
/// </summary>
public sealed class StepTimer
{
    /// <summary>Steps taken so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Time spent in those steps, in <see cref="Stopwatch"/> ticks.</summary>
    public long ElapsedTicks { get; private set; }

    internal void Add(long ticks)
    {
        Steps++;
        ElapsedTicks += ticks;
    }
}
