using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Session;

/// <summary>The game itself: the main scene from the shipped content, with the command line's start-up choices.</summary>
public static class GameScene
{
    /// <summary>The game's name among the scenes a run can open.</summary>
    public const string SceneName = "main";

    public const string MainSceneFile = "main.scene.json";

    /// <summary>The portrait screen the game is laid out for, in window units.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads the main scene and applies the start-up options; the game begins at the next frame.</summary>
    public static LoadedScene Start(Engine engine, GameStart options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var scene = Load(engine, options.ContentFolder);
        if (options.ResetProgress || options.Level is not null)
        {
            // The progress is kept by the level management's save component, which reads it at the first frame.
            var bootstrap = scene.Object("levelManagement").GetComponent<LevelManagerDebugger>()!;
            if (options.ResetProgress)
            {
                bootstrap.GetComponentInChildren<LevelSaveManager>()?.ForgetStoredProgress();
            }

            if (options.Level is { } level)
            {
                bootstrap.StartAtLevel(level);
            }
        }

        if (options.Autoplay || options.AutoplayPlan is not null)
        {
            var player = AutoPlayer.Attach(engine, scene);
            player.Plan = options.AutoplayPlan is { } plan ? AutoPlayer.ParsePlan(plan) : null;
        }

        return scene;
    }

    /// <summary>Loads the main scene with everything the game makes by code registered first.</summary>
    public static LoadedScene Load(Engine engine, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        RegisterGeneratedResources(engine);
        var folder = contentFolder ?? ContentFolder;
        return new SceneLoader(engine, GameTypes()) { ContentRoot = folder }.Load(Path.Combine(folder, MainSceneFile));
    }

    /// <summary>The game's component and asset types, as the running game knows them.</summary>
    public static ComponentTypeRegistry GameTypes()
    {
        return global::GameTypes.Create();
    }

    /// <summary>
    /// Registers what the game makes by code before its first load (art, icons, synthesised sounds), so
    /// that content naming them ("@sprite/pause", "@sound.slap1") is checked as the game would load it.
    /// </summary>
    public static void RegisterGeneratedResources(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameArt.Register(engine);
        InterfaceArt.Register(engine);

        // The window's start-up registers everything early, on another thread; the scene load asks again.
        if (!engine.Assets.Contains(GameSounds.ResourcePrefix + "whoosh"))
        {
            GameSounds.Register(engine.Assets);
        }
    }
}
