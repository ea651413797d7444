using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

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

    /// <summary>Beside a build of the repository's program: the path of the repository's content folder.</summary>
    public const string SourceContentFile = "content.source";

    /// <summary>
    /// The content the game loads when none is named. A program built in the repository (dotnet run, dotnet
    /// build) plays, watches and checks the repository's own content/, so an edit there is what it shows and
    /// an error names the file that was edited; a published build, which has no <see cref="SourceContentFile"/>,
    /// uses the copy beside itself.
    /// </summary>
    public static string ContentFolder { get; } = FindContentFolder(AppContext.BaseDirectory);

    /// <summary>The content folder for a program in <paramref name="programFolder"/>.</summary>
    internal static string FindContentFolder(string programFolder)
    {
        var own = Path.Combine(programFolder, "content");
        try
        {
            var marker = Path.Combine(programFolder, SourceContentFile);
            if (RegularFile.ReadAll(marker, 64 * 1024, followLink: true, out _, out _) is { } text)
            {
                var source = System.Text.Encoding.UTF8.GetString(text).Trim();
                if (Path.IsPathFullyQualified(source) && File.Exists(Path.Combine(source, MainSceneFile)))
                {
                    return source;
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // An unreadable note is no reason not to play: the copy beside the program is there.
        }

        return own;
    }

    /// <summary>
    /// What the game's own code finds in the main scene by id (the start-up choices, the built-in player,
    /// the level checker): a main scene without one of them fails to load, and <c>check-content</c> says so.
    /// </summary>
    public static IReadOnlyList<SceneRequirement> Required { get; } =
    [
        new(GameAssetIds.Objects.LevelManagement, typeof(SceneObject), "--level starts the level chain there"),
        new(GameAssetIds.Objects.NextButton, typeof(SceneObject), "the built-in player presses it on the win panel"),
        Need(GameAssetIds.AllowMove, "the built-in player waits for it"),
        Need(GameAssetIds.IsInWinArea, "the built-in player and the level checker read it"),
        Need(GameAssetIds.RechargePercentage, "the built-in player charges by it"),
        Need(GameAssetIds.RechargeSpeedMultiplier, "the level checker reads it"),
        Need(GameAssetIds.CurrentSpeed, "the level checker reads it"),
        Need(GameAssetIds.CurrentLevel, "the built-in player reads it"),
        Need(GameAssetIds.LevelsPlayed, "the built-in player reads it"),
        Need(GameAssetIds.LevelLoaded, "the built-in player starts each attempt on it"),
        Need(GameAssetIds.DataLoaded, "the built-in player counts the levels loaded"),
        Need(GameAssetIds.Slap, "the level checker listens to it"),
        Need(GameAssetIds.LevelWin, "the built-in player and the level checker listen to it"),
        Need(GameAssetIds.LevelLose, "the built-in player counts the losses"),
    ];

    private static SceneRequirement Need<T>(AssetId<T> id, string why)
        where T : SharedAsset => new(id.Id, typeof(T), why);

    /// <summary>Loads the main scene and applies the start-up options; the game begins at the next frame.</summary>
    public static LoadedScene Start(Engine engine, GameStart options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var scene = Load(engine, options.ContentFolder, options.ContentTexts);
        if (options.ResetProgress || options.Level is not null)
        {
            // The progress is kept by the level management's save component, which reads it at the first frame.
            var bootstrap = scene.Object(GameAssetIds.Objects.LevelManagement).GetComponent<LevelManagerDebugger>()!;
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

    /// <summary>
    /// Loads the main scene with everything the game makes by code registered first; <paramref name="texts"/>
    /// stand in for the text of the files they name (see <see cref="GameStart.ContentTexts"/>).
    /// </summary>
    public static LoadedScene Load(Engine engine, string? contentFolder = null, IReadOnlyDictionary<string, byte[]>? texts = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var folder = contentFolder ?? ContentFolder;
        return LoadFile(engine, Path.Combine(folder, MainSceneFile), folder, Required, texts: texts);
    }

    /// <summary>Loads any scene-data file as the game would, with everything made by code registered first.</summary>
    internal static LoadedScene LoadFile(Engine engine, string file, string contentRoot, IReadOnlyList<SceneRequirement> required, ComponentTypeRegistry? types = null, IReadOnlyDictionary<string, byte[]>? texts = null)
    {
        RegisterGeneratedResources(engine);
        return new SceneLoader(engine, types ?? GameTypes()) { ContentRoot = contentRoot, Required = required, Texts = texts }.Load(file);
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
