using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;

namespace Palmstrike.Desktop;

/// <summary>Builds a scene into a fresh engine before the first frame.</summary>
public delegate void SceneSetup(Engine engine, GameOptions options);

/// <summary>The scenes the program can open by name (<c>--scene NAME</c>).</summary>
public static class SceneCatalog
{
    public const string DefaultScene = "main";

    private static readonly Dictionary<string, SceneSetup> Scenes = new(StringComparer.OrdinalIgnoreCase)
    {
        [DefaultScene] = GameScene.Build,
        ["showcase"] = ShowcaseScene.Build,
        ["showcase-3d"] = ShowcaseScene.BuildScene,
        ["test"] = TestScene.Build,
    };

    static SceneCatalog() => GalleryScene.Register();

    public static IEnumerable<string> Names => Scenes.Keys.Order(StringComparer.Ordinal);

    /// <summary>Adds or replaces a scene.</summary>
    public static void Register(string name, SceneSetup setup)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(setup);
        Scenes[name] = setup;
    }

    public static bool TryGet(string name, out SceneSetup setup) => Scenes.TryGetValue(name, out setup!);
}
