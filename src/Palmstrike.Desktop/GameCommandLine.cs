using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Corvane;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Window;
using Palmstrike.Platform;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Desktop;

/// <summary>The program's command line: options, their checks, and what runs.</summary>
public static class GameCommandLine
{
    /// <summary>Exit code for a command line that could not be understood.</summary>
    public const int UsageError = 2;

    public const int HeadlessDefaultFrames = 600;

    private static readonly Option<bool> FullscreenOption = new("--fullscreen", "-f") { Description = "Start full screen (F11 switches at any time)." };

    private static readonly Option<(int Width, int Height)?> WindowOption = new("--window")
    {
        Description = "Window size as WIDTHxHEIGHT, e.g. 540x960.",
        HelpName = "WxH",
        CustomParser = ParseWindowSize,
    };

    private static readonly Option<long?> FramesOption = new("--frames") { Description = "Quit after this many frames.", HelpName = "N" };

    private static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Write a PNG of the last frame to FILE.", HelpName = "FILE" };

    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run the frame loop with no window (fixed 1/60 s frames)." };

    private static readonly Option<string> SceneOption = new("--scene")
    {
        Description = "The scene to open: " + string.Join(", ", SceneCatalog.Names) + ".",
        HelpName = "NAME",
        DefaultValueFactory = _ => SceneCatalog.DefaultScene,
    };

    private static readonly Option<Antialiasing> AntialiasOption = new("--antialias")
    {
        Description = "Edge smoothing: fxaa (default), msaa (4x multisampling) or off.",
        HelpName = "MODE",
        DefaultValueFactory = _ => Antialiasing.Fxaa,
    };

    private static readonly Option<bool> NoVSyncOption = new("--no-vsync") { Description = "Draw as fast as possible instead of at 60 frames a second." };

    private static readonly Option<bool> BenchRenderOption = new("--bench-render") { Description = "Measure frame times of an empty frame and of the showcase scene, then quit." };

    private static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Keep saved progress and settings in DIR instead of the user's data folder.", HelpName = "DIR" };

    private static readonly Option<int?> LevelOption = new("--level")
    {
        Description = "Start at level N (1 is the first level).",
        HelpName = "N",
        CustomParser = ParseLevel,
    };

    private static readonly Option<bool> ResetProgressOption = new("--reset-progress") { Description = "Forget the saved level progress and start from the first level." };

    private static readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "Let the built-in player play (with --headless: print a JSON summary at the end)." };

    private static readonly Option<string?> ScreenshotAfterSlapOption = new("--screenshot-after-slap") { Description = "Write a PNG to FILE just after the first slap, then quit.", HelpName = "FILE" };

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter? output = null)
    {
        output ??= Console.Out;
        var root = Build(output);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                Console.Error.WriteLine($"palmstrike: {error.Message}");
            }

            Console.Error.WriteLine("Try 'palmstrike --help' for the options.");
            return UsageError;
        }

        return result.Invoke();
    }

    /// <summary>The root command; verbs and options of other parts of the game are added here.</summary>
    public static RootCommand Build(TextWriter output)
    {
        var root = new RootCommand("Palmstrike: drag the hand, charge it at the edge of the screen, and slap the target.")
        {
            FullscreenOption, WindowOption, FramesOption, ScreenshotOption, HeadlessOption, SceneOption, AntialiasOption, NoVSyncOption, BenchRenderOption,
            DataDirOption, LevelOption, ResetProgressOption, AutoplayOption, ScreenshotAfterSlapOption,
        };
        root.Subcommands.Add(AnalyticsCommand.Create(output));
        root.Subcommands.Add(ContentCommand.Create(output));
        root.Subcommands.Add(ArtTemplatesCommand.Create(output));
        SceneOption.Validators.Add(result =>
        {
            var name = result.GetValueOrDefault<string>();
            if (!SceneCatalog.TryGet(name, out _))
            {
                result.AddError($"There is no scene '{name}'. Choose one of: {string.Join(", ", SceneCatalog.Names)}.");
            }
        });
        FramesOption.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<long?>() is <= 0)
            {
                result.AddError("--frames needs a positive number of frames.");
            }
        });
        DataDirOption.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } folder && (folder.Trim().Length == 0 || File.Exists(folder)))
            {
                result.AddError($"--data-dir needs a folder; '{folder}' is not one.");
            }
        });
        root.Validators.Add(result =>
        {
            if (result.GetValue(HeadlessOption) && result.GetValue(ScreenshotOption) is not null)
            {
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }

            if (result.GetValue(HeadlessOption) && result.GetValue(ScreenshotAfterSlapOption) is not null)
            {
                result.AddError("--screenshot-after-slap needs a window; it cannot be used with --headless.");
            }
        });
        root.SetAction(parse => Execute(ReadOptions(parse), output));
        return root;
    }

    public static GameOptions ReadOptions(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        return new GameOptions
        {
            Fullscreen = parse.GetValue(FullscreenOption),
            WindowSize = parse.GetValue(WindowOption),
            Frames = parse.GetValue(FramesOption),
            ScreenshotPath = parse.GetValue(ScreenshotOption),
            Headless = parse.GetValue(HeadlessOption),
            SceneName = parse.GetValue(SceneOption) ?? SceneCatalog.DefaultScene,
            Antialiasing = parse.GetValue(AntialiasOption),
            VSync = !parse.GetValue(NoVSyncOption),
            BenchRender = parse.GetValue(BenchRenderOption),
            DataFolder = parse.GetValue(DataDirOption),
            Level = parse.GetValue(LevelOption),
            ResetProgress = parse.GetValue(ResetProgressOption),
            Autoplay = parse.GetValue(AutoplayOption),
            ScreenshotAfterSlapPath = parse.GetValue(ScreenshotAfterSlapOption),
        };
    }

    /// <summary>Runs the game as the options say.</summary>
    public static int Execute(GameOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (options.BenchRender)
        {
            return RenderBenchmark.Run(options, output);
        }

        if (!SceneCatalog.TryGet(options.SceneName, out var setup))
        {
            Console.Error.WriteLine($"palmstrike: there is no scene '{options.SceneName}'.");
            return UsageError;
        }

        try
        {
            return options.Headless ? RunHeadless(options, setup, output) : RunWindow(options, setup, output);
        }
        catch (SceneDataException exception)
        {
            // Broken content is the maintainer's to fix: say where, without a stack trace.
            Console.Error.WriteLine($"palmstrike: {exception.Message}");
            return 1;
        }
    }

    private static int RunWindow(GameOptions options, SceneSetup setup, TextWriter output)
    {
        using var host = new WindowHost(options, output);
        if (!host.Open())
        {
            return 1;
        }

        // Disposed before the window closes, so stored data is committed and GPU data freed in order.
        using var engine = CreateEngine(options);
        return host.Run(engine, setup);
    }

    private static int RunHeadless(GameOptions options, SceneSetup setup, TextWriter output)
    {
        using var engine = CreateEngine(options);
        var (width, height) = options.WindowSize ?? (GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        setup(engine, options);
        var ran = new HeadlessHost(engine).Run(options.Frames ?? HeadlessDefaultFrames);
        if (engine.Scene.FindObjectOfType<AutoPlayer>() is { } player)
        {
            // The whole report of an autoplay run is one line, for scripts to read.
            output.WriteLine(player.Summary(ran));
            return 0;
        }

        WindowHost.ReportProbes(engine, output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless {width}x{height}, {ran} frames"));
        return 0;
    }

    /// <summary>The engine for a run; stored data and other services are chosen from the options here.</summary>
    private static Engine CreateEngine(GameOptions options) => new(new EngineOptions
    {
        FixedDeltaTime = 0.02f,
        DataFolder = options.DataFolder ?? StoredSettings.DefaultDataFolder(),
    }.WithPublisherServices());

    private static int? ParseLevel(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= 1)
        {
            return level;
        }

        result.AddError($"--level counts from 1 (the first level); '{text}' is not a number of 1 or more.");
        return null;
    }

    private static (int Width, int Height)? ParseWindowSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384)
        {
            return (width, height);
        }

        result.AddError($"--window takes WIDTHxHEIGHT in pixels, each 64 to 16384 (like 540x960); '{text}' is not that.");
        return null;
    }
}
