namespace Palmstrike.Platform.Tweening;

/// <summary>
/// Tweens played one after another (or together), with pauses and callbacks between them. Each
/// part is an ordinary tween whose delay the sequence sets, so it reads its start value when its
/// turn comes. Build a sequence in one go, in the frame it starts.
/// </summary>
public sealed class TweenSequence
{
    private readonly TweenManager manager;
    private readonly List<Tween> parts = [];
    private float cursor;
    private float lastStart;
    private Tween end;
    private object? target;
    private bool realTime;

    internal TweenSequence(TweenManager manager)
    {
        this.manager = manager;
        end = manager.Marker(0f);
    }

    /// <summary>Seconds from the start of the sequence to its end.</summary>
    public float Duration => cursor;

    /// <summary>True until the sequence has played out or was killed.</summary>
    public bool IsActive => end.IsActive;

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public TweenSequence Append(Tween tween) => Insert(cursor, tween);

    /// <summary>Plays <paramref name="tween"/> together with the part added last.</summary>
    public TweenSequence Join(Tween tween)
    {
        var start = lastStart;
        Insert(start, tween);
        lastStart = start;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> <paramref name="atSeconds"/> after the sequence starts.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        if (!tween.IsActive)
        {
            return this;
        }

        var at = float.IsFinite(atSeconds) ? Math.Max(0f, atSeconds) : 0f;
        var length = tween.TotalTime;
        tween.DelayBy(at);
        Adopt(tween);
        lastStart = at;
        cursor = Math.Max(cursor, at + length);
        Extend();
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f)
        {
            cursor += seconds;
            Extend();
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches this point.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var marker = manager.Marker(cursor).OnComplete(callback);
        Adopt(marker);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once every part has played.</summary>
    public TweenSequence OnComplete(Action? callback)
    {
        end.OnComplete(callback);
        return this;
    }

    /// <summary>Binds every part to <paramref name="owner"/>: killing its tweens stops the sequence, and so does destroying it.</summary>
    public TweenSequence SetTarget(object? owner)
    {
        target = owner;
        foreach (var part in parts)
        {
            part.SetTarget(owner);
        }

        end.SetTarget(owner);
        return this;
    }

    /// <summary>Runs every part on real time instead of game time.</summary>
    public TweenSequence SetUpdate(bool useRealTime)
    {
        realTime = useRealTime;
        foreach (var part in parts)
        {
            part.SetUpdate(useRealTime);
        }

        end.SetUpdate(useRealTime);
        return this;
    }

    /// <summary>Stops every part; with <paramref name="complete"/> each jumps to its end, in order, running its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        foreach (var part in parts)
        {
            part.Kill(complete);
        }

        end.Kill(complete);
    }

    private void Adopt(Tween part)
    {
        if (target is not null)
        {
            part.SetTarget(target);
        }

        if (realTime)
        {
            part.SetUpdate(true);
        }

        parts.Add(part);
    }

    private void Extend() => end.SetDelay(cursor);
}
