namespace Palmstrike.Platform.Tweening;

/// <summary>
/// A tween of one value from where it stands when the tween begins to an end value. The value is
/// read and written through delegates that take the target, so the usual transform tweens are
/// static lambdas and starting one allocates nothing.
/// </summary>
internal sealed class ValueTween<T, TMath> : TweenBase
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private Func<object, T>? getter;
    private Action<object, T>? setter;
    private Func<T>? plainGetter;
    private Action<T>? plainSetter;
    private T from;
    private T to;
    private bool hasFrom;

    public void Bind(Func<object, T> get, Action<object, T> set, T end)
    {
        getter = get;
        setter = set;
        to = end;
    }

    public void Bind(Func<T> get, Action<T> set, T end)
    {
        plainGetter = get;
        plainSetter = set;
        to = end;
    }

    /// <summary>Starts from a given value instead of the present one.</summary>
    public void SetFrom(T start)
    {
        from = start;
        hasFrom = true;
    }

    protected override void Begin()
    {
        if (!hasFrom)
        {
            from = plainGetter is not null ? plainGetter() : getter!(State!);
        }
    }

    protected override void Apply(float eased)
    {
        // The ends are written exactly, not as a blend that may miss by a rounding step.
        var value = eased == 0f ? from : eased == 1f ? to : TMath.Lerp(from, to, eased);
        if (plainSetter is not null)
        {
            plainSetter(value);
        }
        else
        {
            setter!(State!, value);
        }
    }

    protected override void ClearValues()
    {
        getter = null;
        setter = null;
        plainGetter = null;
        plainSetter = null;
        from = default;
        to = default;
        hasFrom = false;
    }
}
