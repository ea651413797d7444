using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// A scene object read from an inline reference, a shared variable or an instance variable.
/// There are no scene-object constants: constant mode, like a missing variable, reads none.
/// </summary>
public sealed class SceneObjectReference : ICopyRemapped
{
    public ReferenceMode Mode { get; set; }

    public SceneObject? InlineValue { get; set; }

    public SceneObjectVariable? Variable { get; set; }

    public SceneObjectInstanceVariable? InstanceVariable { get; set; }

    public SceneObject? Value => Mode switch
    {
        ReferenceMode.Value => InlineValue,
        ReferenceMode.Variable => Variable?.Value,
        ReferenceMode.InstanceVariable => InstanceVariable?.Value,
        _ => null,
    };

    public object CopyRemapped(ObjectRemapper remapper)
    {
        ArgumentNullException.ThrowIfNull(remapper);
        return new SceneObjectReference
        {
            Mode = Mode,
            InlineValue = InlineValue is null ? null : remapper.Remap(InlineValue),
            Variable = Variable,
            InstanceVariable = InstanceVariable is null ? null : remapper.Remap(InstanceVariable),
        };
    }
}
