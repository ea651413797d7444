using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Session;
using Palmstrike.Session.Replays;

namespace Palmstrike.Desktop;

/// <summary>What the command line asked for. New options go here and in <see cref="GameCommandLine"/>.</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = GameScene.DefaultWidth;
    public const int DefaultHeight = GameScene.DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>The window's size in window units; null picks the portrait default that fits the screen.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    public string SceneName { get; init; } = SceneCatalog.DefaultScene;

    public Antialiasing Antialiasing { get; init; } = Antialiasing.Fxaa;

    public bool VSync { get; init; } = true;

    public bool BenchRender { get; init; }

    /// <summary>Count the bytes each window frame of play allocates on the game's thread, and print them at the end.</summary>
    public bool CountBytes { get; init; }

    /// <summary>Seconds of each stretch of the idle benchmark (in play, paused, minimised); null when not asked.</summary>
    public double? BenchIdle { get; init; }

    /// <summary>Draw every frame whole, even when nothing on screen changed.</summary>
    public bool AlwaysDraw { get; init; }

    /// <summary>Where stored data lives; null picks the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The level to start at, counted from 1 as players count; null continues the stored progress.</summary>
    public int? Level { get; init; }

    /// <summary>Forget the stored level progress before starting.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>Let the built-in player play.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Content files played from these bytes instead of the disk (the editor's play-test of unsaved changes).</summary>
    public IReadOnlyDictionary<string, byte[]>? ContentTexts { get; init; }

    /// <summary>Open the level editor once the starting level is there.</summary>
    public bool Edit { get; init; }

    /// <summary>Where to write a PNG a moment after the first slap; the program then ends.</summary>
    public string? ScreenshotAfterSlapPath { get; init; }

    /// <summary>Where to write the first picture of the start-up cover the window shows while the game loads.</summary>
    public string? CoverScreenshotPath { get; init; }

    /// <summary>The content folder to load the game from; null picks the one shipped with the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The content folder the run plays: the one named, else the one shipped with the program.</summary>
    public string PlayedContentFolder => ContentFolder ?? GameScene.ContentFolder;

    /// <summary>The built-in player's attempts in turn ("plain,charged,lazy"); it plays them and stops. Implies autoplay.</summary>
    public string? AutoplayPlan { get; init; }

    /// <summary>Where to write a recording of the run; null records nothing to a file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recording to play back instead of taking input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Frame lengths to replay with instead of the recorded ones (cycled); null keeps the recorded ones.</summary>
    public IReadOnlyList<float>? ReplayFrameTimes { get; init; }

    /// <summary>Print, at the first shown frame, how long after the process started it came and what came before.</summary>
    public bool TraceStartup { get; init; }

    /// <summary>Frame-stamped input that drives the window instead of the mouse while it lasts; null takes the mouse.</summary>
    internal InputScript? InputScript { get; init; }

    /// <summary>The least serious log lines printed and kept in the run's log file.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Seed of the engine's random numbers; null keeps the engine's own.</summary>
    public int? Seed { get; init; }

    /// <summary>The game's own start-up choices among these.</summary>
    public GameStart Start => new()
    {
        Level = Level,
        ResetProgress = ResetProgress,
        Autoplay = Autoplay,
        AutoplayPlan = AutoplayPlan,
        ContentFolder = ContentFolder,
        ContentTexts = ContentTexts,
    };
}
