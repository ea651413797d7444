namespace Palmstrike.Platform.Shared;

/// <summary>
/// A float read from an inline value, a shared constant, a shared variable or an instance variable.
/// A missing constant or variable reads 0.
/// </summary>
public sealed class FloatReference : ValueReference<FloatReference, float, FloatConstant, FloatVariable, FloatInstanceVariable>
{
    public FloatReference()
    {
    }

    public FloatReference(float inlineValue)
    {
        InlineValue = inlineValue;
    }

    public float Value => Read();
}
