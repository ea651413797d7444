using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// An int read from (and written to) an inline value, a shared variable or an instance variable,
/// or read from a shared constant. A missing constant or variable reads 0; writing in constant mode is an error.
/// </summary>
public sealed class IntReference : ICopyRemapped
{
    public IntReference()
    {
    }

    public IntReference(int inlineValue)
    {
        InlineValue = inlineValue;
    }

    public ReferenceMode Mode { get; set; }

    public int InlineValue { get; set; }

    public IntConstant? Constant { get; set; }

    public IntVariable? Variable { get; set; }

    public IntInstanceVariable? InstanceVariable { get; set; }

    public int Value
    {
        get => Mode switch
        {
            ReferenceMode.Value => InlineValue,
            ReferenceMode.Constant => Constant?.Value ?? 0,
            ReferenceMode.Variable => Variable?.Value ?? 0,
            _ => InstanceVariable?.Value ?? 0,
        };
        set
        {
            switch (Mode)
            {
                case ReferenceMode.Value:
                    InlineValue = value;
                    break;
                case ReferenceMode.Constant:
                    throw new InvalidOperationException("This int reference reads a constant; it cannot be written.");
                case ReferenceMode.Variable:
                    (Variable ?? throw new InvalidOperationException("This int reference has no variable to write.")).Value = value;
                    break;
                default:
                    (InstanceVariable ?? throw new InvalidOperationException("This int reference has no instance variable to write.")).Value = value;
                    break;
            }
        }
    }

    public object CopyRemapped(ObjectRemapper remapper)
    {
        ArgumentNullException.ThrowIfNull(remapper);
        return new IntReference
        {
            Mode = Mode,
            InlineValue = InlineValue,
            Constant = Constant,
            Variable = Variable,
            InstanceVariable = InstanceVariable is null ? null : remapper.Remap(InstanceVariable),
        };
    }
}
