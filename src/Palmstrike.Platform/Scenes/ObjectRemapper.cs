namespace Palmstrike.Platform.Scenes;

/// <summary>Maps objects and components of an original tree to their copies.</summary>
public sealed class ObjectRemapper
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of a scene object, transform or component inside the copied tree, else the original.</summary>
    public T Remap<T>(T value)
        where T : class
    {
        if (value is Transform transform)
        {
            return map.TryGetValue(transform.SceneObject, out var copyObject) ? (T)(object)((SceneObject)copyObject).Transform : value;
        }

        return map.TryGetValue(value, out var copy) ? (T)copy : value;
    }

    /// <summary>Copies any settings value with the rules a copied component uses.</summary>
    public object? CopyValue(object? value) => TemplateCloner.CopyValue(value, this);
}
