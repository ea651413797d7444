using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>What one load built: the top-level objects, the assets it declared and its templates, by id.</summary>
public sealed class LoadedScene
{
    private readonly Dictionary<string, string> templateIdsByFile;

    internal LoadedScene(
        IReadOnlyList<SceneObject> roots,
        IReadOnlyDictionary<string, SharedAsset> assets,
        IReadOnlyDictionary<string, SceneObject> templates,
        IReadOnlyDictionary<string, SceneObject> objects,
        Dictionary<string, string> templateIdsByFile)
    {
        Roots = roots;
        Assets = assets;
        Templates = templates;
        Objects = objects;
        this.templateIdsByFile = templateIdsByFile;
    }

    /// <summary>The live top-level objects, in file order.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>The assets this load declared (also registered in the engine's assets).</summary>
    public IReadOnlyDictionary<string, SharedAsset> Assets { get; }

    /// <summary>The templates, by the id of their root object (or their file name).</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates { get; }

    /// <summary>The full paths of every file the load read, includes and placed templates too.</summary>
    public IReadOnlyList<string> Files { get; internal set; } = [];

    /// <summary>The live objects that carry an id.</summary>
    public IReadOnlyDictionary<string, SceneObject> Objects { get; }

    public T Asset<T>(string id)
        where T : SharedAsset => Assets.TryGetValue(id, out var asset)
            ? asset as T ?? throw new InvalidCastException($"The asset '{id}' is a {asset.GetType().Name}, not a {typeof(T).Name}.")
            : throw new KeyNotFoundException($"This scene declares no asset with the id '{id}'.");

    public SceneObject Object(string id) =>
        Objects.TryGetValue(id, out var sceneObject) ? sceneObject : throw new KeyNotFoundException($"This scene has no object with the id '{id}'.");

    public SceneObject Template(string id) =>
        Templates.TryGetValue(id, out var template) ? template : throw new KeyNotFoundException($"This scene has no template with the id '{id}'.");

    /// <summary>Makes a live copy of a template.</summary>
    public SceneObject Instantiate(string templateId, SceneObject? parent = null)
    {
        var template = Template(templateId);
        return template.Scene.Instantiate(template, parent);
    }

    /// <summary>The full path of the file that holds a template of this load.</summary>
    public string FileOf(string templateId) =>
        templateIdsByFile.FirstOrDefault(pair => pair.Value == templateId).Key ?? throw new KeyNotFoundException($"This scene has no template with the id '{templateId}'.");

    internal SceneObject? TemplateFrom(string fullPath) =>
        templateIdsByFile.TryGetValue(fullPath, out var id) ? Templates[id] : null;
}
