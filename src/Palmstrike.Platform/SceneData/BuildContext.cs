/*
 * Finds assets by id while a load is being built, looking at the load's own new assets before the
 * engine's registry.
 */
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>What a load has built so far, for turning checked values into live references.</summary>
internal sealed class BuildContext
{
    public BuildContext(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    public Dictionary<string, SharedAsset> NewAssets { get; } = new(StringComparer.Ordinal);

    public Dictionary<ObjectPlan, SceneObject> Objects { get; } = [];

    public Dictionary<ComponentPlan, Component> Components { get; } = [];

    /// <summary>
    /// The registry lookup also covers resources that are not a SharedAsset, hence the object
    /// return type.
    /// </summary>
    public object Asset(string id) => NewAssets.TryGetValue(id, out var asset) ? asset
        : Engine.Assets.TryGetAny(id, out var value) ? value!
        : throw new KeyNotFoundException($"No asset with the id '{id}'.");
}
