namespace Corvane;

/// <summary>
/// One named material property that <see cref="ShaderAnimator"/> can run towards a final value.
/// The base does nothing: each value type brings its own step (see <see cref="ShaderParamFloat"/>).
/// </summary>
/// <typeparam name="T">The property's value type.</typeparam>
public class ShaderParamInfo<T>
    where T : struct
{
    /// <summary>The material property's name.</summary>
    public string param = string.Empty;

    /// <summary>Seconds; kept for designers, no step reads it.</summary>
    public float duration = 1f;

    /// <summary>The value <see cref="Begin"/> sets.</summary>
    public T initialValue;

    /// <summary>Where the transition stops.</summary>
    public T finalValue;

    /// <summary>The running value; it lives as long as the record, across transitions.</summary>
    protected T currentValue;

    public virtual bool IsCompleted => false;

    public virtual T CurrentValue => currentValue;

    public virtual void Begin()
    {
    }

    public virtual void Advance(T value)
    {
    }
}
