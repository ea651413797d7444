using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Loads scene data (JSON in content/) into an engine: shared assets, live objects and templates.
/// Every file is checked in full before anything is built; a fault throws a
/// <see cref="SceneDataException"/> naming the file, the JSON path and what was expected, and
/// leaves the engine as it was. Hooks run once every field is set: OnSettingsApplied, then
/// OnCreate and OnEnable.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine engine;
    private readonly ComponentTypeRegistry types;
    private readonly IReadOnlyDictionary<string, byte[]>? texts;

    public SceneLoader(Engine engine, ComponentTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(types);
        this.engine = engine;
        this.types = types;
    }

    /// <summary>
    /// The folder that files placed by object includes must lie in; by default the folder of the file
    /// being loaded. A level loaded on its own names the content folder above it.
    /// </summary>
    public string? ContentRoot { get; init; }

    /// <summary>How much one load may hold; the game's budgets by default.</summary>
    public SceneDataBudgets Budgets { get; init; } = SceneDataBudgets.Default;

    /// <summary>What the scene loaded by <see cref="Load"/> must hold for the code that runs it; nothing by default.</summary>
    public IReadOnlyList<SceneRequirement> Required { get; init; } = [];

    /// <summary>
    /// Files whose text is taken from here instead of the disk, by full path: an editor's level that is
    /// played or checked before it is saved. The file must still be where includes and file patterns find
    /// it; only what it holds is replaced, and checked like any file's text.
    /// </summary>
    public IReadOnlyDictionary<string, byte[]>? Texts
    {
        get => texts;
        init => texts = value?.ToDictionary(static e => Path.GetFullPath(e.Key), static e => e.Value, StringComparer.Ordinal);
    }

    /// <summary>Loads a scene file with everything it includes.</summary>
    public LoadedScene Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new LoadSession(engine, types, ContentRoot, Budgets) { Required = Required, Texts = Texts }.Load(path, expectTemplate: false, out _);
    }

    /// <summary>
    /// Loads a template file (one root object, never run) and returns its root, ready for
    /// <see cref="Scene.Instantiate(SceneObject, SceneObject?)"/>. The template may name assets already registered.
    /// </summary>
    public SceneObject LoadTemplate(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        new LoadSession(engine, types, ContentRoot, Budgets) { Texts = Texts }.Load(path, expectTemplate: true, out var template);
        return template!;
    }
}
