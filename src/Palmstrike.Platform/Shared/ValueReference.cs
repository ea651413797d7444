using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// A value read from an inline value, a shared constant, a shared variable or an instance variable,
/// as its <see cref="Mode"/> says. A missing constant or variable reads the type's default (0).
/// </summary>
/// <typeparam name="TSelf">The reference type itself, so that a copy is of the same type.</typeparam>
/// <typeparam name="T">The value type.</typeparam>
/// <typeparam name="TConstant">The shared constant it may read.</typeparam>
/// <typeparam name="TVariable">The shared variable it may read.</typeparam>
/// <typeparam name="TInstance">The instance variable it may read.</typeparam>
public abstract class ValueReference<TSelf, T, TConstant, TVariable, TInstance> : ICopyRemapped
    where TSelf : ValueReference<TSelf, T, TConstant, TVariable, TInstance>, new()
    where TConstant : SharedConstant<T>
    where TVariable : SharedVariable<T>
    where TInstance : InstanceVariable<T>
{
    public ReferenceMode Mode { get; set; }

    public T InlineValue { get; set; } = default!;

    public TConstant? Constant { get; set; }

    public TVariable? Variable { get; set; }

    public TInstance? InstanceVariable { get; set; }

    public object CopyRemapped(ObjectRemapper remapper)
    {
        ArgumentNullException.ThrowIfNull(remapper);
        return new TSelf
        {
            Mode = Mode,
            InlineValue = InlineValue,
            Constant = Constant,
            Variable = Variable,
            InstanceVariable = InstanceVariable is null ? null : remapper.Remap(InstanceVariable),
        };
    }

    protected T Read() => Mode switch
    {
        ReferenceMode.Value => InlineValue,
        ReferenceMode.Constant => Constant is null ? default! : Constant.Value,
        ReferenceMode.Variable => Variable is null ? default! : Variable.Value,
        _ => InstanceVariable is null ? default! : InstanceVariable.Value,
    };

    /// <summary>Writes through to what the mode reads; a constant cannot be written.</summary>
    protected void Write(T value, string kind)
    {
        switch (Mode)
        {
            case ReferenceMode.Value:
                InlineValue = value;
                break;
            case ReferenceMode.Constant:
                throw new InvalidOperationException($"This {kind} reference reads a constant; it cannot be written.");
            case ReferenceMode.Variable:
                (Variable ?? throw new InvalidOperationException($"This {kind} reference has no variable to write.")).Value = value;
                break;
            default:
                (InstanceVariable ?? throw new InvalidOperationException($"This {kind} reference has no instance variable to write.")).Value = value;
                break;
        }
    }
}
