using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>The shared assets an engine knows, by id.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, SharedAsset> assets = new(StringComparer.Ordinal);
    private readonly Engine engine;

    internal AssetRegistry(Engine engine)
    {
        this.engine = engine;
    }

    public IReadOnlyCollection<SharedAsset> All => assets.Values;

    /// <summary>Adds an asset under its name (or the given id) and routes its failures to the engine's log.</summary>
    public T Add<T>(T asset, string? id = null)
        where T : SharedAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        id ??= asset.Name;
        if (string.IsNullOrEmpty(id))
        {
            throw new ArgumentException("An asset needs an id.", nameof(id));
        }

        if (assets.ContainsKey(id))
        {
            throw new InvalidOperationException($"An asset with the id '{id}' already exists.");
        }

        if (string.IsNullOrEmpty(asset.Name))
        {
            asset.Name = id;
        }

        asset.Log = engine.Log;
        assets.Add(id, asset);
        return asset;
    }

    /// <summary>Makes and adds a new asset.</summary>
    public T Create<T>(string id)
        where T : SharedAsset, new() => Add(new T { Name = id }, id);

    public bool TryGet(string id, out SharedAsset? asset) => assets.TryGetValue(id, out asset);

    public T Get<T>(string id)
        where T : SharedAsset => assets.TryGetValue(id, out var asset)
            ? asset as T ?? throw new InvalidCastException($"The asset '{id}' is a {asset.GetType().Name}, not a {typeof(T).Name}.")
            : throw new KeyNotFoundException($"No asset with the id '{id}'.");

    public bool Contains(string id) => assets.ContainsKey(id);

    /// <summary>Takes back an asset registered by a load that failed after all.</summary>
    internal bool Remove(string id) => assets.Remove(id);
}
