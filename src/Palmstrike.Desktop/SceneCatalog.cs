using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Session;

namespace Palmstrike.Desktop;

/// <summary>Builds a scene into a fresh engine before the first frame.</summary>
public delegate void SceneSetup(Engine engine, GameOptions options);

/// <summary>The scenes a run can open by name (<c>--scene NAME</c>); the program builds one at start.</summary>
public sealed class SceneCatalog
{
    public const string DefaultScene = GameScene.SceneName;

    private readonly Dictionary<string, SceneSetup> scenes = new(StringComparer.OrdinalIgnoreCase);

    public IEnumerable<string> Names => scenes.Keys.Order(StringComparer.Ordinal);

    /// <summary>Every scene the program ships: the game, the showcases, the test scene and the gallery.</summary>
    public static SceneCatalog CreateDefault()
    {
        var catalog = new SceneCatalog();
        catalog.Register(DefaultScene, static (engine, options) => GameScene.Start(engine, options.Start));
        catalog.Register("showcase", ShowcaseScene.Build);
        catalog.Register("showcase-3d", ShowcaseScene.BuildScene);
        catalog.Register("test", TestScene.Build);
        GalleryScene.Register(catalog);
        InterfaceShots.Register(catalog);
        return catalog;
    }

    /// <summary>Adds or replaces a scene.</summary>
    public void Register(string name, SceneSetup setup)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(setup);
        scenes[name] = setup;
    }

    public bool TryGet(string name, out SceneSetup setup) => scenes.TryGetValue(name, out setup!);
}
