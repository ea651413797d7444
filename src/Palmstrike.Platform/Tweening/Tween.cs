using Palmstrike.Platform.Animation;

namespace Palmstrike.Platform.Tweening;

/// <summary>
/// A handle to a running tween, with fluent settings. Tweens are pooled: once a tween has ended,
/// its handle goes stale and every call on it does nothing, so holding one is always safe.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenBase? state;
    private readonly int version;

    internal Tween(TweenBase state)
    {
        this.state = state;
        version = state.Version;
    }

    /// <summary>True while the tween runs or waits for its delay (paused counts as alive).</summary>
    public bool IsActive => Live is { IsDone: false };

    public bool IsPlaying => Live is { IsDone: false, IsPaused: false };

    /// <summary>Seconds played since the delay ended; 0 for a stale handle.</summary>
    public float Elapsed => Live is { } t ? (float)t.Elapsed : 0f;

    public float Duration => Live?.Duration ?? 0f;

    public object? Target => Live?.Target;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalTime => Live is { } t ? (t.Loops < 0 ? float.PositiveInfinity : t.Delay + (t.Duration * t.Loops)) : 0f;

    private TweenBase? Live => state is not null && state.Version == version ? state : null;

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    /// <summary>The easing kind; <see cref="Ease.Unset"/> uses the manager's default.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } t)
        {
            t.Ease = ease;
            t.EaseCurve = null;
        }

        return this;
    }

    /// <summary>Eases along a curve over 0..1 instead of a named kind.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } t)
        {
            t.EaseCurve = curve;
        }

        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before it begins.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } t)
        {
            t.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (forever) or a count of at least 0.");
        }

        if (Live is { } t)
        {
            t.Loops = loops == 0 ? 1 : loops;
            t.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Runs on real time (ignoring the time scale and the pause) instead of game time.</summary>
    public Tween SetUpdate(bool useRealTime)
    {
        Live?.SetRealTime(useRealTime);
        return this;
    }

    /// <summary>Binds the tween to an object for <see cref="TweenManager.Kill"/> and <see cref="TweenManager.Complete"/>.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } t)
        {
            t.Target = target;
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end, or is completed by hand.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } t)
        {
            t.Completed = callback;
        }

        return this;
    }

    /// <summary>Called every frame after the value was written.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } t)
        {
            t.Updated = callback;
        }

        return this;
    }

    internal void DelayBy(float seconds)
    {
        if (Live is { } t)
        {
            t.Delay += seconds;
        }
    }

    public Tween Pause()
    {
        Live?.Pause();
        return this;
    }

    public Tween Play()
    {
        Live?.Resume();
        return this;
    }

    /// <summary>Stops the tween where it is, without callbacks; with <paramref name="complete"/> it first jumps to the end and runs them.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t)
        {
            if (complete)
            {
                t.Finish(runCallbacks: true);
            }
            else
            {
                t.Kill();
            }
        }
    }

    /// <summary>Jumps to the end value; with <paramref name="withCallbacks"/> the completion callback runs.</summary>
    public void Complete(bool withCallbacks = true) => Live?.Finish(withCallbacks);

    public bool Equals(Tween other) => ReferenceEquals(state, other.state) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(state, version);
}
