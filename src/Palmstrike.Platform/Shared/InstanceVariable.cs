using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>A variable that lives on a scene object, so that each copy of the object has its own.</summary>
/// <typeparam name="T">The value type.</typeparam>
public abstract class InstanceVariable<T> : Component
{
    public T Value { get; set; } = default!;
}

public sealed class FloatInstanceVariable : InstanceVariable<float>
{
}

public sealed class IntInstanceVariable : InstanceVariable<int>
{
}

public sealed class SceneObjectInstanceVariable : InstanceVariable<SceneObject?>
{
}
