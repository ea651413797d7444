using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// The id of a shared asset with its type, so that code reading a scene's assets names each in one place and
/// asks for it with the type it must have.
/// </summary>
public readonly record struct AssetId<T>(string Id)
    where T : SharedAsset
{
    public override string ToString() => Id;
}

/// <summary>Reads assets by their typed ids.</summary>
public static class AssetIdLookups
{
    /// <summary>The asset, which must be there with that type.</summary>
    public static T Get<T>(this AssetRegistry assets, AssetId<T> id)
        where T : SharedAsset
    {
        ArgumentNullException.ThrowIfNull(assets);
        return assets.Get<T>(id.Id);
    }

    /// <summary>The asset, or null when the scene has none of that id and type.</summary>
    public static T? Find<T>(this AssetRegistry assets, AssetId<T> id)
        where T : SharedAsset
    {
        ArgumentNullException.ThrowIfNull(assets);
        return assets.TryGet(id.Id, out var asset) ? asset as T : null;
    }

    /// <summary>The loaded scene's asset, which must be there with that type.</summary>
    public static T Asset<T>(this LoadedScene scene, AssetId<T> id)
        where T : SharedAsset
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Asset<T>(id.Id);
    }
}
