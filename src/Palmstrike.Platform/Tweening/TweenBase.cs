using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Tweening;

/// <summary>
/// The pooled state of one running tween. Game code holds a <see cref="Tween"/> handle instead,
/// which goes stale when the tween ends and this object is reused.
/// </summary>
internal abstract class TweenBase
{
    // Clock totals are sums of float frame steps; a tween of 1 s must end on the frame whose
    // clock reads 0.9999999 after its start.
    private const double TimeTolerance = 1e-6;

    private double startStamp;
    private double pausedAt;

    public int Version { get; private set; } = 1;

    public TweenManager Manager { get; set; } = null!;

    /// <summary>What Kill and Complete by target match, and whose destruction ends the tween.</summary>
    public object? Target { get; set; }

    /// <summary>Handed to the getter and setter; usually the target itself.</summary>
    public object? State { get; set; }

    public float Duration { get; set; }

    public float Delay { get; set; }

    public Ease Ease { get; set; }

    public AnimationCurve? EaseCurve { get; set; }

    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }

    public bool UseRealTime { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Set once the tween has ended (finished, killed or completed); it is recycled after the frame's pass.</summary>
    public bool IsDone { get; private set; }

    public bool HasBegun { get; private set; }

    public Action? Completed { get; set; }

    public Action? Updated { get; set; }

    /// <summary>Seconds played since the delay ran out (0 before).</summary>
    public double Elapsed => Math.Max(0, ClockNow() - startStamp - Delay);

    public void Start(TweenManager manager, object? target, float duration)
    {
        Manager = manager;
        Target = target;
        State = target;
        Duration = Math.Max(0f, duration);
        startStamp = ClockNow();
    }

    public void SetRealTime(bool useRealTime)
    {
        if (useRealTime == UseRealTime)
        {
            return;
        }

        // Keep the time already played when the clock changes.
        var played = (IsPaused ? pausedAt : ClockNow()) - startStamp;
        UseRealTime = useRealTime;
        if (IsPaused)
        {
            pausedAt = ClockNow();
        }

        startStamp = (IsPaused ? pausedAt : ClockNow()) - played;
    }

    public void Pause()
    {
        if (!IsPaused && !IsDone)
        {
            IsPaused = true;
            pausedAt = ClockNow();
        }
    }

    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            startStamp += ClockNow() - pausedAt;
        }
    }

    /// <summary>Advances to the manager's clock; called once a frame.</summary>
    public void Step()
    {
        if (IsDone || IsPaused)
        {
            return;
        }

        if (IsTargetGone())
        {
            IsDone = true;
            return;
        }

        var elapsed = ClockNow() - startStamp - Delay;
        if (elapsed < -TimeTolerance)
        {
            return;
        }

        EnsureBegun();
        var loops = Loops;
        if (loops >= 0 && (Duration <= 0f || elapsed >= (Duration * (double)loops) - TimeTolerance))
        {
            Finish(runCallbacks: true);
            return;
        }

        var loop = Duration <= 0f ? 0 : (long)Math.Floor(Math.Max(0, elapsed) / Duration);
        var local = Duration <= 0f ? 1.0 : (Math.Max(0, elapsed) - (loop * (double)Duration)) / Duration;
        ApplyProgress(loop, (float)Math.Clamp(local, 0, 1));
        Invoke(Updated, "OnUpdate");
    }

    /// <summary>Jumps to the end; with <paramref name="runCallbacks"/> the update and completion callbacks run.</summary>
    public void Finish(bool runCallbacks)
    {
        if (IsDone)
        {
            return;
        }

        if (!IsTargetGone())
        {
            EnsureBegun();
            var lastLoop = Loops > 1 ? Loops - 1 : 0;
            ApplyProgress(lastLoop, 1f);
        }

        if (runCallbacks)
        {
            Invoke(Updated, "OnUpdate");
        }

        IsDone = true;
        if (runCallbacks)
        {
            Invoke(Completed, "OnComplete");
        }
    }

    public void Kill() => IsDone = true;

    /// <summary>Clears everything for reuse; old handles stop matching.</summary>
    public void Recycle()
    {
        Version++;
        Manager = null!;
        Target = null;
        State = null;
        Completed = null;
        Updated = null;
        EaseCurve = null;
        Ease = Ease.Unset;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        UseRealTime = false;
        IsPaused = false;
        IsDone = false;
        HasBegun = false;
        ClearValues();
    }

    /// <summary>Reads the start values from the target; runs when the delay has passed.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value for an eased progress (which may leave 0..1 for back and elastic).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Drops references held for the last use.</summary>
    protected abstract void ClearValues();

    private void EnsureBegun()
    {
        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }
    }

    private void ApplyProgress(long loop, float progress)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            progress = 1f - progress;
        }

        float eased;
        if (EaseCurve is not null)
        {
            eased = EaseCurve.Evaluate(progress);
        }
        else
        {
            eased = Easing.Evaluate(Ease == Ease.Unset ? Manager.DefaultEase : Ease, progress);
        }

        Apply(eased);
    }

    private double ClockNow() => Manager is null ? 0 : Manager.Now(UseRealTime);

    private bool IsTargetGone() => Target switch
    {
        Component component => component.IsDestroyed || component.IsDestroyPending || component.SceneObject.IsDestroyPending,
        SceneObject sceneObject => sceneObject.IsDestroyed || sceneObject.IsDestroyPending,
        Transform transform => transform.SceneObject.IsDestroyed || transform.SceneObject.IsDestroyPending,
        _ => false,
    };

    private void Invoke(Action? callback, string name)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Manager.ReportCallbackFailure(this, name, exception);
        }
    }
}
