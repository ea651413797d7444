using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// A float read from an inline value, a shared constant, a shared variable or an instance variable.
/// A missing constant or variable reads 0.
/// </summary>
public sealed class FloatReference : ICopyRemapped
{
    public FloatReference()
    {
    }

    public FloatReference(float inlineValue)
    {
        InlineValue = inlineValue;
    }

    public ReferenceMode Mode { get; set; }

    public float InlineValue { get; set; }

    public FloatConstant? Constant { get; set; }

    public FloatVariable? Variable { get; set; }

    public FloatInstanceVariable? InstanceVariable { get; set; }

    public float Value => Mode switch
    {
        ReferenceMode.Value => InlineValue,
        ReferenceMode.Constant => Constant?.Value ?? 0f,
        ReferenceMode.Variable => Variable?.Value ?? 0f,
        _ => InstanceVariable?.Value ?? 0f,
    };

    public object CopyRemapped(ObjectRemapper remapper)
    {
        ArgumentNullException.ThrowIfNull(remapper);
        return new FloatReference
        {
            Mode = Mode,
            InlineValue = InlineValue,
            Constant = Constant,
            Variable = Variable,
            InstanceVariable = InstanceVariable is null ? null : remapper.Remap(InstanceVariable),
        };
    }
}
