using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Session;

/// <summary>The game itself: the main scene from the shipped content, with the command line's start-up choices.</summary>
public static class GameScene
{
    /// <summary>The game's name among the scenes a run can open.</summary>
    public const string SceneName = "main";

    public const string MainSceneFile = "main.scene.json";

    /// <summary>Stored keys of the level progress, cleared by <c>--reset-progress</c>.</summary>
    public static readonly string[] ProgressKeys = ["LevelIndex", "LevelIndexPlayed", LevelSaveManager.IsEveryLevelPlayedSaveKey];

    /// <summary>The portrait screen the game is laid out for, in window units.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads the main scene and applies the start-up options; the game begins at the next frame.</summary>
    public static LoadedScene Start(Engine engine, GameStart options)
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

            // The level label counts levels reached, and the level asked for is the Nth: a save further
            // on must not put its own count over the level the player asked to see.
            engine.Settings.SetInt(ProgressKeys[1], asked);
        }

        var scene = Load(engine, options.ContentFolder);
        if (options.Level is { } level)
        {
            var bootstrap = scene.Object("levelManagement").GetComponent<LevelManagerDebugger>()!;
            var count = bootstrap.levelSet?.Count ?? 0;
            var index = LevelIndexReachedAt(level, count, bootstrap.skippableLevelsIndex?.Items);
            bootstrap.forceLevel = true;
            bootstrap.forceLevelIndex = index;
            engine.Settings.SetInt(ProgressKeys[0], index);

            // Past the first round the skippable levels are passed over, as they are for a player who got there.
            engine.Settings.SetInt(ProgressKeys[2], level > count ? 1 : 0);
        }

        if (options.Autoplay || options.AutoplayPlan is not null)
        {
            var player = AutoPlayer.Attach(engine, scene);
            player.Plan = options.AutoplayPlan is { } plan ? AutoPlayer.ParsePlan(plan) : null;
        }

        return scene;
    }

    /// <summary>
    /// The level template a player is on as their <paramref name="levelNumber"/>th level: the list in
    /// order once, then round again without the skippable ones (the 13th of twelve, with the first two
    /// skippable, is the third).
    /// </summary>
    public static int LevelIndexReachedAt(int levelNumber, int count, IReadOnlyList<int>? skippable)
    {
        if (count <= 0 || levelNumber <= count)
        {
            return Math.Max(levelNumber - 1, 0);
        }

        var again = Enumerable.Range(0, count).Where(i => skippable is null || !skippable.Contains(i)).ToList();
        if (again.Count == 0)
        {
            again = [.. Enumerable.Range(0, count)];
        }

        return again[(int)((levelNumber - count - 1L) % again.Count)];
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
        engine.Ui.RegisterIcons();
        InterfaceArt.Register(engine);

        // The window's start-up registers everything early, on another thread; the scene load asks again.
        if (!engine.Assets.Contains(SoundSynth.ResourcePrefix + "whoosh"))
        {
            SoundSynth.Register(engine.Assets);
        }
    }
}
