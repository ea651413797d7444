using System.Text.Json;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>A shared asset as a file declares it, with the start values to set.</summary>
internal sealed class AssetPlan
{
    public AssetPlan(string id, Type type, DataFile file, string path, JsonElement element)
    {
        Id = id;
        Type = type;
        File = file;
        Path = path;
        Element = element;
    }

    public string Id { get; }

    public Type Type { get; }

    public DataFile File { get; }

    public string Path { get; }

    public JsonElement Element { get; }

    public List<(SettingsMember Member, ValueNode Value)> Values { get; } = [];

    /// <summary>The asset an earlier load of the same file registered; it is kept as it is.</summary>
    public SharedAsset? Existing { get; set; }
}
