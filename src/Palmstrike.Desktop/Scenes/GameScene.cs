using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Desktop.Scenes;

/// <summary>The game itself: the main scene from the shipped content, with the command line's start-up choices.</summary>
public static class GameScene
{
    public const string MainSceneFile = "main.scene.json";

    /// <summary>Stored keys of the level progress, cleared by <c>--reset-progress</c>.</summary>
    public static readonly string[] ProgressKeys = ["LevelIndex", "LevelIndexPlayed", LevelSaveManager.IsEveryLevelPlayedSaveKey];

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Build(Engine engine, GameOptions options) => Start(engine, options);

    /// <summary>Loads the main scene and applies the start-up options; the game begins at the next frame.</summary>
    public static LoadedScene Start(Engine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.ResetProgress)
        {
            foreach (var key in ProgressKeys)
            {
                engine.Settings.DeleteKey(key);
            }
        }

        if (options.Level is { } asked)
        {
            // The save component reads the stored index when it wakes; starting there makes the
            // choice stick for the levels that follow too.
            engine.Settings.SetInt(ProgressKeys[0], asked - 1);

            // The level label counts levels reached: at level N at least N have been.
            engine.Settings.SetInt(ProgressKeys[1], Math.Max(asked, engine.Settings.GetInt(ProgressKeys[1], 0)));
        }

        var scene = Load(engine, options.ContentFolder);
        if (options.Level is { } level)
        {
            var bootstrap = scene.Object("levelManagement").GetComponent<LevelManagerDebugger>()!;
            bootstrap.forceLevel = true;
            bootstrap.forceLevelIndex = level - 1;
        }

        if (options.Autoplay)
        {
            AutoPlayer.Attach(engine, scene);
        }

        return scene;
    }

    /// <summary>Loads the main scene with everything the game makes by code registered first.</summary>
    public static LoadedScene Load(Engine engine, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ContentCommand.RegisterGeneratedResources(engine);
        var folder = contentFolder ?? ContentFolder;
        return new SceneLoader(engine, ContentCommand.GameTypes()) { ContentRoot = folder }.Load(Path.Combine(folder, MainSceneFile));
    }
}
