namespace Palmstrike.Platform.Loop;

/// <summary>
/// The engine's clock. Scaled time follows <see cref="TimeScale"/>; real time does not.
/// Totals are kept in double so that long runs and exact multiples of the step stay exact enough
/// for timers that compare against them.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double TimeAsDouble { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>
    /// The moment of what is running now: inside a physics step (its hooks, contacts and triggers)
    /// the physics clock, elsewhere the frame's scaled time.
    /// </summary>
    public float StepTime => InFixedStep ? (float)FixedTimeAsDouble : Time;

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTimeAsDouble { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public float RealTime => (float)RealTimeAsDouble;

    /// <summary>
    /// Scaled seconds of this frame; inside a physics step, the fixed step instead.
    /// </summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, even inside a physics step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame (not capped, not scaled).</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>Scaled seconds of simulated physics so far.</summary>
    public double FixedTimeAsDouble { get; internal set; }

    /// <summary>Length of one physics step in scaled seconds; a finite number above 0.</summary>
    public float FixedDeltaTime
    {
        get;
        set
        {
            // The frame loop takes steps until the accumulated time is used up: a step of no length never ends it.
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A physics step must last a finite time above 0.");
            }

            field = value;
        }
    } = 0.02f;

    /// <summary>The longest frame the loop accepts; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames completed so far; the frame being run has this number.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the physics hooks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies the passage of game time; 0 pauses everything on scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }
}
