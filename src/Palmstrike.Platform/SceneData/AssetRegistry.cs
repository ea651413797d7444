using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>The shared assets an engine knows, by id.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, SharedAsset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> sourceFiles = new(StringComparer.Ordinal);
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

        if (assets.ContainsKey(id) || resources.ContainsKey(id))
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

    public bool Contains(string id) => assets.ContainsKey(id) || resources.ContainsKey(id);

    /// <summary>
    /// Adds something made by code at start-up (a sound clip, an animator controller, a curve) under
    /// an id, so that scene data can name it as "@id" like an asset.
    /// </summary>
    public T AddResource<T>(string id, T resource)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(resource);
        if (resource is SharedAsset asset)
        {
            Add(asset, id);
            return resource;
        }

        if (Contains(id))
        {
            throw new InvalidOperationException($"An asset with the id '{id}' already exists.");
        }

        resources.Add(id, resource);
        return resource;
    }

    /// <summary>An asset or resource by id.</summary>
    public bool TryGetAny(string id, out object? value)
    {
        if (assets.TryGetValue(id, out var asset))
        {
            value = asset;
            return true;
        }

        return resources.TryGetValue(id, out value);
    }

    internal IEnumerable<string> Ids => assets.Keys.Concat(resources.Keys);

    /// <summary>The scene-data file that declared an asset, if one did.</summary>
    internal string? SourceOf(string id) => sourceFiles.GetValueOrDefault(id);

    internal void Add(SharedAsset asset, string id, string sourceFile)
    {
        Add(asset, id);
        sourceFiles[id] = sourceFile;
    }

    /// <summary>Takes back an asset registered by a load that failed after all.</summary>
    internal bool Remove(string id) => assets.Remove(id) | sourceFiles.Remove(id);
}
