namespace Corvane;

/// <summary>A float material property that climbs by the step it is given until its magnitude would pass the final value's.</summary>
public class ShaderParamFloat : ShaderParamInfo<float>
{
    // Exact equality on purpose: the step lands on the final value itself, never near it.
    public override bool IsCompleted => currentValue.Equals(finalValue);

    public override void Begin() => currentValue = initialValue;

    public override void Advance(float value)
    {
        var next = currentValue + value;

        // Compared by magnitude, so a negative final value is reached by jumping to it once the
        // running value has climbed past its size.
        currentValue = MathF.Abs(next) > MathF.Abs(finalValue) ? finalValue : next;
    }
}
