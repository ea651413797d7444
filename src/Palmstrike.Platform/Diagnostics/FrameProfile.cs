using System.Diagnostics;

namespace Palmstrike.Platform.Diagnostics;

/// <summary>
/// Where the frames went: each frame's time split into logic (hooks, routines, tweens), physics
/// (fixed updates and the physics steps), drawing and presenting (the buffer swap, with any wait for
/// the screen). The engine fills it only while one is set on <see cref="Engine.Profile"/>, so a game
/// that never looks pays a null check a phase. Keeps the last <see cref="Capacity"/> frames without
/// allocating.
/// </summary>
public sealed class FrameProfile
{
    public const int Capacity = 1024;

    private static readonly double MillisecondsPerTick = 1000.0 / Stopwatch.Frequency;

    private readonly FrameSample[] samples = new FrameSample[Capacity];
    private readonly Func<long> clock;
    private int next;
    private long frameStart;
    private long physicsStart;
    private long physicsTicks;
    private long drawStart;
    private long drawTicks;
    private long presentTicks;

    public FrameProfile()
        : this(Stopwatch.GetTimestamp)
    {
    }

    /// <summary>Reads phases off <paramref name="clock"/>, in <see cref="Stopwatch"/> ticks, instead of the real one.</summary>
    internal FrameProfile(Func<long> clock) => this.clock = clock;

    /// <summary>Frames kept, up to <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>A kept frame: 0 is the last one finished, 1 the one before, and so on.</summary>
    public FrameSample this[int framesAgo]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(framesAgo);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(framesAgo, Count);
            return samples[(next - 1 - framesAgo + Capacity) % Capacity];
        }
    }

    /// <summary>Frames finished during the last second of real time (all kept frames when fewer cover it).</summary>
    public float FramesPerSecond
    {
        get
        {
            var seconds = 0.0;
            var frames = 0;
            while (frames < Count && seconds < 1.0)
            {
                seconds += this[frames].RealSeconds;
                frames++;
            }

            return seconds > 0 ? (float)(frames / seconds) : 0f;
        }
    }

    /// <summary>The host adds the time its buffer swap took; it is counted as presenting, not drawing.</summary>
    public void AddPresenting(long stopwatchTicks) => presentTicks += stopwatchTicks;

    public void Clear()
    {
        Count = 0;
        next = 0;
    }

    internal void BeginFrame()
    {
        frameStart = clock();
        physicsTicks = 0;
        drawTicks = 0;
        presentTicks = 0;
    }

    internal void BeginPhysics() => physicsStart = clock();

    internal void EndPhysics() => physicsTicks += clock() - physicsStart;

    internal void BeginDraw() => drawStart = clock();

    internal void EndDraw() => drawTicks += clock() - drawStart;

    internal void EndFrame(float realSeconds)
    {
        var total = clock() - frameStart;
        var present = Math.Min(presentTicks, drawTicks);
        samples[next] = new FrameSample(
            (float)((total - physicsTicks - drawTicks) * MillisecondsPerTick),
            (float)(physicsTicks * MillisecondsPerTick),
            (float)((drawTicks - present) * MillisecondsPerTick),
            (float)(present * MillisecondsPerTick),
            realSeconds);
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }
}

/// <summary>One frame's milliseconds by phase, and the real seconds the frame stood for.</summary>
public readonly record struct FrameSample(float LogicMs, float PhysicsMs, float DrawingMs, float PresentingMs, float RealSeconds)
{
    public float TotalMs => LogicMs + PhysicsMs + DrawingMs + PresentingMs;
}
