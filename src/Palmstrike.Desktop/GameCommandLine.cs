/*
 * Builds the game's command line, checks it, and picks the one kind of run it asks for. Run parses
 * the arguments against the command that Build makes; errors end there with UsageError, and
 * otherwise the root action has RunOptions.Read turn the parsed values into GameOptions and hands
 * them to Execute. Execute then chooses a benchmark, a replay, a headless run or a window run. The
 * static parse methods serve as custom parsers of the options: they report bad text with AddError
 * and return a filler value, which is not used because Run stops on errors first. CreateEngine
 * makes the engine for recorded, headless and window runs alike, so the seed, data folder and log
 * are settled in one place.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Corvane;
using Corvane.LevelManager;
using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Replays;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Desktop.Window;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Storage;
using Palmstrike.Session;
using Palmstrike.Session.Replays;

namespace Palmstrike.Desktop;

/// <summary>The program's command line: options, their checks, and what runs.</summary>
public static class GameCommandLine
{
    /// <summary>Exit code for a command line that could not be understood.</summary>
    public const int UsageError = 2;

    /// <summary>The environment variable that sets the log level when --log-level is not given.</summary>
    public const string LogLevelVariable = "PALMSTRIKE_LOG_LEVEL";

    /// <summary>
    /// Shown in the help, in the --log-level error and in the warning about the environment
    /// variable. The text is not tied to ParseLogLevel, so a name added there has to be added here
    /// too.
    /// </summary>
    private const string LogLevelNames = "debug, info, warning, error";

    /// <summary>
    /// The limit of a headless run when --frames is absent. At the fixed 1/60 s a frame, 600 frames
    /// are ten seconds of game time.
    /// </summary>
    public const int HeadlessDefaultFrames = 600;

    /// <summary>The seed a run starts with; a recording keeps it, so a replay draws the same numbers.</summary>
    public const int DefaultSeed = 12345;

    /// <summary>The highest level <c>--level</c> starts at; the level count then still has room to grow for a lifetime of play.</summary>
    public const int MaxStartLevel = 1_000_000;

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, SceneCatalog scenes, TextWriter? output = null)
    {
        // Only ordinary output can be redirected by the caller; error messages in this class go to
        // Console.Error whatever is passed here.
        output ??= Console.Out;
        var root = Build(scenes, output);
        var result = root.Parse(args, CommandLineHints.Configuration);
        // Errors are dealt with before Invoke, so a refused command line starts nothing and comes
        // back with this class's own exit code and wording instead of the parser's. Unmatched
        // tokens count as errors too, so a mistyped option is not passed over.
        if (result.Errors.Count > 0 || result.UnmatchedTokens.Count > 0)
        {
            foreach (var message in CommandLineHints.Messages(result))
            {
                Console.Error.WriteLine($"palmstrike: {CommandLineValues.Plain(message)}");
            }

            Console.Error.WriteLine("Try 'palmstrike --help' for the options.");
            return UsageError;
        }

        return result.Invoke();
    }

    /// <summary>
    /// The root command; verbs of other parts of the game are added here, options in <see cref="RunOptions"/>.
    /// Every call makes its own options, so two builds never share (or double) a check.
    /// </summary>
    public static RootCommand Build(SceneCatalog scenes, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(output);
        // The action below must read from this same object: the parser finds a value by the option
        // instance that was added to the command, not by its name.
        var options = new RunOptions(scenes);
        var root = new RootCommand("Palmstrike: drag the hand, charge it at the edge of the screen, and slap the target.");
        options.AddTo(root);
        root.Subcommands.Add(AnalyticsCommand.Create(output));
        root.Subcommands.Add(CheckContentCommand.Create(output));
        root.Subcommands.Add(ArtTemplatesCommand.Create(output));
        root.Subcommands.Add(BenchGameCommand.Create(output));
        root.Subcommands.Add(CheckLevelsCommand.Create(output));
        root.Subcommands.Add(InstallCommand.Create(output));
        // Read runs inside the action, so only after a parse without errors, and only when no verb
        // was chosen. The environment variable for the log level is therefore not looked at for
        // verbs such as the content check.
        root.SetAction(parse => Execute(options.Read(parse), scenes, output));
        return root;
    }

    /// <summary>Runs the game as the options say.</summary>
    public static int Execute(GameOptions options, SceneCatalog scenes, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(output);
        // The order of these checks decides when several are given: --bench-render wins over
        // --bench-idle, and both win over --replay. These three also return before the try below,
        // so a SceneDataException thrown in a benchmark is not turned into a short message here.
        if (options.BenchRender)
        {
            return RenderBenchmark.Run(options, output);
        }

        if (options.BenchIdle is not null)
        {
            // On the command line the --scene validator has already refused an unknown name with a
            // message. This result is for callers that build GameOptions themselves.
            return scenes.TryGet(options.SceneName, out var idleSetup) ? IdleBenchmark.Run(options, idleSetup, output) : UsageError;
        }

        // Comes before the scene lookup because a replay takes its scene from the recording, not
        // from SceneName.
        if (options.ReplayPath is not null)
        {
            return RunReplay(options, scenes, output);
        }

        // A repeat of the --scene validator's check, needed because Execute is public and can be
        // called with options that never passed the parser.
        if (!scenes.TryGet(options.SceneName, out var setup))
        {
            Console.Error.WriteLine($"palmstrike: there is no scene '{options.SceneName}'.");
            return UsageError;
        }

        // Only SceneDataException becomes a one-line message; anything else that goes wrong in the
        // run passes through to the caller.
        try
        {
            return options.Headless ? RunHeadless(options, setup, output) : RunWindow(options, setup, output);
        }
        catch (SceneDataException exception)
        {
            // Broken content is the maintainer's to fix: say where, without a stack trace.
            Console.Error.WriteLine($"palmstrike: {exception.Message}");
            // 1 means the run itself failed, as distinct from UsageError (2), where the request
            // could not be carried out as written.
            return 1;
        }
    }

    /// <summary>
    /// Starts the background work, opens the window while it goes on, then hands over to the host
    /// until play ends. The order matters: each preparation begun after Open would lose the time
    /// that opening takes.
    /// </summary>
    private static int RunWindow(GameOptions options, SceneSetup setup, TextWriter output)
    {
        // Set before anything else starts, so the steps that follow can be traced from the first
        // one.
        StartupClock.Tracing = options.TraceStartup;

        // Opening the window takes a good part of the start-up: meanwhile, on other threads, the first game
        // is made whole (the engine with its database, the art, icons, sounds and font glyphs, the scene).
        // Later engines (a content reload) are made as usual.
        var dataFolder = options.DataFolder ?? StoredSettings.DefaultDataFolder();
        EarlyStart.Begin();
        // The folder must be the one CreateEngine works out for itself, with the same fallback. If
        // the two differed, this would prepare data from a folder the engine does not use.
        EarlyStart.BeginCached(dataFolder);
        Ui.UiFonts.PrepareInBackground(dataFolder);
        Haptics.SdlGamepads.BeginStart();
        // Stays null without --count-bytes, and then neither the wrapping nor the report below
        // happens.
        var bytes = options.CountBytes ? new WindowPlayBytes() : null;
        if (bytes is not null)
        {
            // The wrapped setup replaces the plain one before either BeginFirstGame or Run
            // receives it, so the first game and later ones are both watched.
            setup = bytes.Watch(setup);
        }

        Window.WindowIcon.Prepare();
        using var host = new WindowHost(options, output) { EndsProgram = true };
        // Called before Open so that the first engine is being made while the window opens. The
        // factory must therefore not count on the window being there.
        host.BeginFirstGame(
            () =>
            {
                var engine = CreateEngine(options, logFile: true);
                // The generated resources belong to the default scene, so another scene skips that
                // work. The name is compared without regard to case, so a differently cased
                // --scene still gets them. The factory given to Run further down leaves this step
                // out.
                if (string.Equals(options.SceneName, SceneCatalog.DefaultScene, StringComparison.OrdinalIgnoreCase))
                {
                    GameScene.RegisterGeneratedResources(engine);
                }

                return engine;
            },
            setup);
        var opened = host.Open();
        StartupClock.Mark("window");
        // The time is marked even when opening failed. Returning here skips Run, and the using
        // declaration disposes the host.
        if (!opened)
        {
            return 1;
        }

        // This factory is for engines made after the first, which BeginFirstGame already has in
        // hand. Both use the same options, so a reloaded game keeps its seed, data folder and log
        // level.
        var exitCode = host.Run(() => CreateEngine(options, logFile: true), setup);
        // Reported only once Run has returned, when the counts are final; it does not affect the
        // exit code.
        bytes?.Report(output);
        return exitCode;
    }

    /// <summary>
    /// Plays a recording back with or without a window. A recording that cannot be used and a file
    /// that cannot be read both end as one line on the error stream and exit code 1.
    /// </summary>
    private static int RunReplay(GameOptions options, SceneCatalog scenes, TextWriter output)
    {
        try
        {
            if (options.Headless)
            {
                return ReplayRun.RunHeadless(options, scenes, output);
            }

            // Execute comes here only when ReplayPath is set, hence the null-forgiving mark. The
            // content folder is the same property RunHeadless hashes into a recording.
            var recording = Replay.Open(options.ReplayPath!, options.PlayedContentFolder);
            if (!scenes.TryGet(recording.SceneName, out var setup))
            {
                // Thrown to be caught just below, so a missing scene is reported in the same way
                // as an unreadable recording.
                throw new RecordingException($"{options.ReplayPath} plays the scene '{recording.SceneName}', which this game does not have.");
            }

            using var host = new WindowHost(options, output);
            // Unlike RunWindow, nothing is prepared early here, and EndsProgram is left unset on
            // the host.
            return host.Open() ? host.RunReplay(recording, setup) : 1;
        }
        catch (Exception exception) when (exception is RecordingException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"palmstrike: {exception.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Runs frames with no window until a limit, a finished plan or a quit request, then writes the
    /// recording if one was asked for and prints a report.
    /// </summary>
    private static int RunHeadless(GameOptions options, SceneSetup setup, TextWriter output)
    {
        EarlyStart.BeginCached(options.DataFolder ?? StoredSettings.DefaultDataFolder());
        using var engine = CreateEngine(options, logFile: true);
        // There is no window, but the scene still needs a screen size, so --window counts here as
        // well. It is set before setup runs, so the scene is built for that size.
        var (width, height) = options.WindowSize ?? (GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        // The session begins before setup and attaches after it, once the scene exists. The seed
        // falls back to DefaultSeed just as in CreateEngine; the two must agree, or the recording
        // would name a seed the engine did not use.
        var session = options.RecordPath is null ? null : GameSession.Begin(engine, options.SceneName, options.Seed ?? GameCommandLine.DefaultSeed, options.Start, ContentHash.Of(options.PlayedContentFolder));
        setup(engine, options);
        session?.Attach();
        var host = new HeadlessHost(engine);
        // Looked up after setup, because the scene has no objects before it. Null simply means
        // nobody plays by itself.
        var player = engine.Scene.FindObjectOfType<AutoPlayer>();
        long ran = 0;
        // Stops at whichever comes first: the limit, a finished plan or a quit request. With no
        // player the plan test is always true and only the other two count. The conditions are
        // tested before each frame, so ran is the number of frames completed: with --frames 3 they
        // run at 0, 1 and 2, and ran ends at 3.
        for (var limit = options.Frames ?? HeadlessDefaultFrames; ran < limit && player is not { PlanDone: true } && !engine.QuitRequested; ran++)
        {
            host.Frame();
        }

        if (session is not null)
        {
            var recording = session.Finish();
            try
            {
                recording.Write(options.RecordPath!);
            }
            catch (FileRuleException exception)
            {
                Console.Error.WriteLine($"palmstrike: the recording was not written: {exception.Message}.");
                // Leaves before any summary, so a script that asked for a recording sees a failure
                // and not a normal report. --record was checked at parse time, but the file can
                // have become unwritable since.
                return 1;
            }

            // Printed before the run's own report, so an autoplay run with --record gives this
            // line first and its summary after it.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {ran} frames, {recording.Verdicts.Count} verdicts, to {Path.GetFullPath(options.RecordPath!)}"));
        }

        if (player is not null)
        {
            // The whole report of an autoplay run is one line, for scripts to read.
            output.WriteLine(player.Summary(ran));
            return 0;
        }

        // Reached only when the scene has no AutoPlayer, so probe lines do not mix with the
        // summary that scripts read.
        WindowHost.ReportProbes(engine, output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless {width}x{height}, {ran} frames"));
        return 0;
    }

    /// <summary>
    /// The engine for a run; stored data and other services are chosen from the options here.
    /// <paramref name="logFile"/> also writes its lines into the run's log file.
    /// </summary>
    internal static Engine CreateEngine(GameOptions options, bool libraryPairSet = false, bool logFile = false)
    {
        var dataFolder = options.DataFolder ?? StoredSettings.DefaultDataFolder();
        var log = new Log { ConsoleLevel = options.LogLevel };
        if (logFile)
        {
            // Attached before the engine is made, so lines logged while it is being built can
            // reach the file too. The file takes the same level as the console.
            RunLog.Attach(log, dataFolder, options.LogLevel);
        }

        // The fixed step of 0.02 s makes 50 steps a second and does not follow the frame length.
        // DefaultSeed stands in when no seed is given, so two plain runs start from the same
        // numbers.
        return new(new EngineOptions
        {
            FixedDeltaTime = 0.02f,
            Seed = options.Seed ?? DefaultSeed,
            LibraryPairSet = libraryPairSet,
            DataFolder = dataFolder,
            Log = log,
        }.WithPublisherServices().WithLevelRecords());
    }

    /// <summary>The level named by --log-level, else by the environment variable, else info.</summary>
    internal static LogLevel ChosenLogLevel(LogLevel? given, Func<string, string?> environment)
    {
        // The option wins outright: when it is given, the variable is not even read, so a bad
        // value there brings no warning.
        if (given is { } level)
        {
            return level;
        }

        var text = environment(LogLevelVariable);
        // A variable that is unset, empty or only spaces counts as not set, and gives info without
        // a warning.
        if (string.IsNullOrWhiteSpace(text))
        {
            return LogLevel.Info;
        }

        // Spaces around the name are dropped first, so ' Debug ' gives debug. The --log-level
        // parser does not trim.
        if (ParseLogLevel(text.Trim()) is { } named)
        {
            return named;
        }

        // A bad variable only brings a warning and the run goes on, whereas a bad --log-level is
        // an error that stops it.
        Console.Error.WriteLine($"palmstrike: {LogLevelVariable} is '{text}', not one of {LogLevelNames}; logging at info.");
        return LogLevel.Info;
    }

    private static LogLevel? ParseLogLevel(string text) => text.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    private static int? ParseLevel(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // NumberStyles.None takes digits only, so '+3', '-1' and '1,000' are refused, while '007'
        // is level 7. Both ends count: 1 and 1000000 pass, 0 and 1000001 do not. A number too
        // large for an int fails the parse and gets the same error.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level is >= 1 and <= MaxStartLevel)
        {
            return level;
        }

        result.AddError($"--level counts from 1 (the first level) to {MaxStartLevel.ToString(CultureInfo.InvariantCulture)}; '{text}' is not such a number.");
        return null;
    }

    // Parsed by hand: the parser's own conversion throws on text it cannot read instead of reporting it.
    private static long? ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Digits only, as for --level. 0 is refused, and a number beyond the range of long fails
        // the parse, which is why the message names that maximum.
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1)
        {
            return frames;
        }

        result.AddError($"--frames needs a positive number of frames, at most {long.MaxValue.ToString(CultureInfo.InvariantCulture)}; '{text}' is not one.");
        return null;
    }

    private static IReadOnlyList<float>? ParseFrameTimes(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var times = new List<float>();
        // Empty entries are kept on purpose of the check below: '0.01,' splits into '0.01' and an
        // empty part, and the empty part is refused. A list that is returned therefore holds at
        // least one length.
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // The range comes from Recording, so a replay cannot be given a frame length that a
            // recording could not hold.
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !Recording.IsFrameLength(seconds))
            {
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"--replay-frame-times takes frame lengths in seconds, each from {Recording.ShortestFrame} to {Recording.LongestFrame} (as a recording holds), separated by commas (like 0.0069,0.0167); '{part}' is not one."));
                // One bad part refuses the whole list, and only the first bad part is named.
                return null;
            }

            times.Add(seconds);
        }

        return times;
    }

    // By name only: the parser's own conversion would also take any number as a mode.
    private static Antialiasing ParseAntialiasing(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Goes through the enum itself, so a new mode is accepted as soon as it is declared; the
        // message below and the option's description list the names by hand and have to be
        // extended with it.
        foreach (var mode in Enum.GetValues<Antialiasing>())
        {
            if (string.Equals(text, mode.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return mode;
            }
        }

        result.AddError($"--antialias takes fxaa, msaa or off; '{text}' is not one of them.");
        // The return type has no null, so some mode must be given back; the error just added keeps
        // it from being used.
        return Antialiasing.Fxaa;
    }

    /// <summary>A file option the program writes: refused now, before any play, when the file rule would refuse it at the end.</summary>
    private static void CheckWritable(OptionResult result)
    {
        // Reads the raw token, and does nothing when there is none. WriteProblem gives null when
        // the path will do, otherwise a phrase that is fitted in after the option's name.
        if (result.Tokens.Count > 0 && RegularFile.WriteProblem(result.Tokens[0].Value) is { } problem)
        {
            result.AddError($"{result.Option.Name}: {problem}.");
        }
    }

    /// <summary>Reads a window size, WIDTHxHEIGHT in pixels, each 64 to 16384; anything else is the option's error.</summary>
    internal static (int Width, int Height)? ParseWindowSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var parts = text.Split('x', 'X');
        // '540x960' gives 540 and 960. '540x' has an empty second part and '1x2x3' has three
        // parts, so both are refused, as are signs and spaces. The limits themselves, 64 and
        // 16384, are allowed.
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

    /// <summary>The options of a run (not of the verbs), each with its own checks, and how they become <see cref="GameOptions"/>.</summary>
    private sealed class RunOptions
    {
        private readonly Option<bool> fullscreen = new("--fullscreen", "-f") { Description = "Start full screen (F11 switches at any time)." };

        private readonly Option<(int Width, int Height)?> window = new("--window")
        {
            Description = "Window size as WIDTHxHEIGHT, e.g. 540x960.",
            HelpName = "WxH",
            CustomParser = ParseWindowSize,
        };

        private readonly Option<long?> frames = new("--frames")
        {
            Description = "Quit after this many frames of the game (the start-up cover shown while it loads is not one of them).",
            HelpName = "N",
            CustomParser = ParseFrames,
        };

        private readonly Option<string?> screenshot = new("--screenshot")
        {
            Description = "Write a PNG of the last frame to FILE.",
            HelpName = "FILE",
            Validators = { CheckWritable },
        };

        private readonly Option<bool> headless = new("--headless") { Description = "Run the frame loop with no window (fixed 1/60 s frames)." };

        /// <summary>
        /// The one option made in the constructor: its help text and its validator need the scene
        /// catalog, which a field initializer cannot reach.
        /// </summary>
        private readonly Option<string> scene;

        private readonly Option<Antialiasing> antialias = new("--antialias")
        {
            CustomParser = ParseAntialiasing,
            Description = "Edge smoothing: fxaa (default), msaa (4x multisampling) or off.",
            HelpName = "MODE",
            DefaultValueFactory = _ => Antialiasing.Fxaa,
        };

        private readonly Option<bool> noVSync = new("--no-vsync") { Description = "Draw as fast as possible instead of at the monitor's refresh rate." };

        private readonly Option<bool> benchRender = new("--bench-render") { Description = "Measure frame times of an empty frame, of the showcase scene and of the main scene during play, then quit." };

        private readonly Option<bool> countBytes = new("--count-bytes") { Description = $"In the window: count the bytes each frame of play allocates on the game's thread, after the first {WindowPlayBytes.SkippedFrames} frames and apart from level changes and saves, and print them at the end." };
        /// <summary>
        /// Has three states: absent gives null and no benchmark, the bare option gives the default
        /// length, and a number gives that length. Execute tells the first from the others by the
        /// null.
        /// </summary>
        private readonly Option<double?> benchIdle = new("--bench-idle")
        {
            Description = $"Measure the processor time the window uses at rest (in play, paused, minimised) beside a bare window, each for SECONDS (default {IdleBenchmark.DefaultSeconds.ToString(CultureInfo.InvariantCulture)}), then quit.",
            HelpName = "SECONDS",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                // The option was given without a number. Null here would mean the benchmark was
                // not asked for, so the default is returned instead.
                if (result.Tokens.Count == 0)
                {
                    return IdleBenchmark.DefaultSeconds;
                }

                // Both comparisons are false for NaN, which the float style can read, so it is
                // refused together with numbers outside 0.5 to 3600.
                if (double.TryParse(result.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0.5 && seconds <= 3600)
                {
                    return seconds;
                }

                result.AddError($"--bench-idle takes the seconds of each stretch, 0.5 to 3600; '{result.Tokens[0].Value}' is not that.");
                return null;
            },
        };

        private readonly Option<bool> alwaysDraw = new("--always-draw") { Description = "Draw every frame whole, even when nothing on screen changed (the window otherwise keeps the last frame)." };

        private readonly Option<string?> dataDir = new("--data-dir")
        {
            Description = "Keep saved progress and settings in DIR instead of the user's data folder.",
            HelpName = "DIR",
            Validators =
            {
                result =>
                {
                    // Refuses only blank text and the path of an existing file. A folder that does
                    // not exist yet passes.
                    if (result.GetValueOrDefault<string?>() is { } folder && (folder.Trim().Length == 0 || File.Exists(folder)))
                    {
                        result.AddError($"--data-dir needs a folder; '{folder}' is not one.");
                    }
                },
            },
        };

        private readonly Option<int?> level = new("--level")
        {
            Description = "Start at level N (1 is the first level).",
            HelpName = "N",
            CustomParser = ParseLevel,
        };

        private readonly Option<string?> content = new("--content")
        {
            Description = "Load the game's content from DIR instead of the folder shipped with the program (edits there reload while the game runs).",
            HelpName = "DIR",
            Validators =
            {
                result =>
                {
                    // The main scene file is what marks a content folder. A folder that does not
                    // exist fails the same test, so it needs no check of its own.
                    if (result.GetValueOrDefault<string?>() is { } folder && !File.Exists(Path.Combine(folder, GameScene.MainSceneFile)))
                    {
                        result.AddError($"--content needs a content folder with a {GameScene.MainSceneFile}; '{folder}' has none.");
                    }
                },
            },
        };

        private readonly Option<string?> autoplayPlan = new("--autoplay-plan")
        {
            Description = "Let the built-in player make these attempts in turn, then stop: charged, plain or lazy, separated by commas.",
            HelpName = "LIST",
            Validators =
            {
                result =>
                {
                    try
                    {
                        // Parsed only to bring out a FormatException while the command line is
                        // still being checked. The result is dropped, and GameOptions carries the
                        // text itself.
                        _ = AutoPlayer.ParsePlan(result.GetValueOrDefault<string?>() ?? string.Empty);
                    }
                    catch (FormatException exception)
                    {
                        result.AddError("--autoplay-plan: " + exception.Message + ".");
                    }
                },
            },
        };

        private readonly Option<string?> record = new("--record")
        {
            Description = "Write the run (input per frame, frame times, seed, content hash and the verdicts) to FILE.",
            HelpName = "FILE",
            Validators = { CheckWritable },
        };

        private readonly Option<string?> replay = new("--replay")
        {
            Description = "Play back a recording made with --record, headless or in the window, and check it comes out the same.",
            HelpName = "FILE",
            Validators =
            {
                result =>
                {
                    // Looks at the file, not at what it records. A file that turns out not to be a
                    // usable recording is reported later by RunReplay, with exit code 1 instead of
                    // 2.
                    if (result.GetValueOrDefault<string?>() is { } file && RegularFile.ReadProblem(file) is { } problem)
                    {
                        result.AddError($"--replay needs a recording: {problem}.");
                    }
                },
            },
        };

        private readonly Option<IReadOnlyList<float>?> replayFrameTimes = new("--replay-frame-times")
        {
            Description = "Replay with these frame lengths in seconds (comma-separated, repeated) instead of the recorded ones; the verdicts should still agree.",
            HelpName = "LIST",
            CustomParser = ParseFrameTimes,
        };

        private readonly Option<InputScript?> inputScript = new("--input-script")
        {
            Description = "Drive the window from FILE instead of the mouse: lines of 'FRAME move X Y', 'FRAME down', 'FRAME up' or 'FRAME key r|escape|f2|f3|f5', each frame 1/60 s long (or 'frame-time SECONDS').",
            HelpName = "FILE",
            CustomParser = result =>
            {
                var file = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                // Checked before reading, so a missing or unreadable file is reported as a problem
                // with the option.
                if (RegularFile.ReadProblem(file) is { } problem)
                {
                    result.AddError($"--input-script needs a script file: {problem}.");
                    return null;
                }

                try
                {
                    // The script is read during parsing, so GameOptions holds the script itself
                    // and not its path, and a badly written line is refused before any window
                    // opens.
                    return InputScript.Read(file);
                }
                catch (FormatException exception)
                {
                    result.AddError("--input-script: " + exception.Message + ".");
                    return null;
                }
            },
        };

        private readonly Option<LogLevel?> logLevel = new("--log-level")
        {
            Description = $"The least serious lines to print and to keep in the run's log file (in the data folder's {RunLog.FolderName}/): {LogLevelNames}; default info, or {LogLevelVariable}.",
            HelpName = "LEVEL",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                // No trimming here, and no fallback: text that names no level is an error. Null
                // without an error comes only from leaving the option out, and lets ChosenLogLevel
                // ask the environment.
                if (ParseLogLevel(text) is { } level)
                {
                    return level;
                }

                result.AddError($"--log-level takes one of {LogLevelNames}; '{text}' is not one.");
                return null;
            },
        };

        private readonly Option<bool> resetProgress = new("--reset-progress") { Description = "Forget the saved level progress and start from the first level." };

        private readonly Option<bool> edit = new("--edit") { Description = "Open the level editor on the starting level (F2 opens and closes it at any time)." };

        private readonly Option<bool> autoplay = new("--autoplay") { Description = "Let the built-in player play (with --headless: print a JSON summary at the end)." };

        private readonly Option<string?> screenshotAfterSlap = new("--screenshot-after-slap")
        {
            Description = "Write a PNG to FILE just after the first slap, then quit.",
            HelpName = "FILE",
            Validators = { CheckWritable },
        };

        private readonly Option<bool> traceStartup = new("--trace-startup") { Description = "Print how long after the program started its first picture (the start-up cover) and the game's first frame were shown, and the steps before them." };

        private readonly Option<string?> screenshotCover = new("--screenshot-cover")
        {
            Description = "Write a PNG to FILE of the start-up cover shown while the game loads.",
            HelpName = "FILE",
            Validators = { CheckWritable },
        };

        public RunOptions(SceneCatalog scenes)
        {
            scene = new Option<string>("--scene")
            {
                Description = "The scene to open: " + string.Join(", ", scenes.Names) + ".",
                HelpName = "NAME",
                DefaultValueFactory = _ => SceneCatalog.DefaultScene,
                Validators =
                {
                    result =>
                    {
                        var name = result.GetValueOrDefault<string>();
                        // The same lookup Execute makes, so a name that passes here is found there
                        // as well.
                        if (!scenes.TryGet(name, out _))
                        {
                            result.AddError($"There is no scene '{name}'. Choose one of: {string.Join(", ", scenes.Names)}.");
                        }
                    },
                },
            };
        }

        /// <summary>Puts the options on the root command, with the checks that concern more than one of them.</summary>
        public void AddTo(RootCommand root)
        {
            // Each option field has to be listed here. One that is left out is unknown to the
            // parser, and typing it is then refused by Run.
            Option[] all =
            [
                fullscreen, window, frames, screenshot, headless, scene, antialias, noVSync, benchRender, countBytes,
                dataDir, level, resetProgress, autoplay, screenshotAfterSlap,
                content, autoplayPlan, record, replay, replayFrameTimes, traceStartup,
                screenshotCover, inputScript, logLevel, edit,
                benchIdle, alwaysDraw,
            ];
            foreach (var option in all)
            {
                root.Options.Add(option);
            }

            // These checks only add errors and do not stop at the first, so one parse can report
            // several clashes.
            root.Validators.Add(result =>
            {
                // Asked whether an option was given, not for its value: the value of one its own check
                // refused cannot be read, and these checks must still only report.
                foreach (var windowOnly in new Option[] { screenshot, screenshotAfterSlap, inputScript, screenshotCover, edit })
                {
                    if (result.GetValue(headless) && result.GetResult(windowOnly) is not null)
                    {
                        result.AddError($"{windowOnly.Name} needs a window; it cannot be used with --headless.");
                    }
                }

                if (result.GetResult(replay) is not null)
                {
                    // The two switches are asked for their value, so '--autoplay false' is no
                    // clash; the other three clash as soon as they appear.
                    foreach (var (name, given) in new (string, bool)[]
                    {
                        ("--record", result.GetResult(record) is not null), ("--level", result.GetResult(level) is not null),
                        ("--reset-progress", result.GetValue(resetProgress)), ("--autoplay", result.GetValue(autoplay)),
                        ("--autoplay-plan", result.GetResult(autoplayPlan) is not null),
                    })
                    {
                        if (given)
                        {
                            result.AddError($"{name} cannot be used with --replay: the recording says how the run started.");
                        }
                    }
                }
                else if (result.GetResult(replayFrameTimes) is not null)
                {
                    // Reached only without --replay, since frame lengths mean nothing when there
                    // is no recording to play.
                    result.AddError("--replay-frame-times needs --replay.");
                }
            });
        }

        /// <summary>
        /// Options left out come through as null, so the code that uses them picks the default,
        /// such as the frame limit in RunHeadless or the data folder in CreateEngine. VSync is the
        /// opposite of its switch. Working out the log level may read the environment and print a
        /// warning, so each call can repeat that warning.
        /// </summary>
        public GameOptions Read(ParseResult parse) => new()
        {
            Fullscreen = parse.GetValue(fullscreen),
            WindowSize = parse.GetValue(window),
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot),
            Headless = parse.GetValue(headless),
            SceneName = parse.GetValue(scene) ?? SceneCatalog.DefaultScene,
            Antialiasing = parse.GetValue(antialias),
            VSync = !parse.GetValue(noVSync),
            BenchRender = parse.GetValue(benchRender),
            CountBytes = parse.GetValue(countBytes),
            BenchIdle = parse.GetValue(benchIdle),
            AlwaysDraw = parse.GetValue(alwaysDraw),
            DataFolder = parse.GetValue(dataDir),
            Edit = parse.GetValue(edit),
            Level = parse.GetValue(level),
            ResetProgress = parse.GetValue(resetProgress),
            Autoplay = parse.GetValue(autoplay),
            ScreenshotAfterSlapPath = parse.GetValue(screenshotAfterSlap),
            ContentFolder = parse.GetValue(content),
            AutoplayPlan = parse.GetValue(autoplayPlan),
            RecordPath = parse.GetValue(record),
            ReplayPath = parse.GetValue(replay),
            ReplayFrameTimes = parse.GetValue(replayFrameTimes),
            TraceStartup = parse.GetValue(traceStartup),
            CoverScreenshotPath = parse.GetValue(screenshotCover),
            InputScript = parse.GetValue(inputScript),
            LogLevel = ChosenLogLevel(parse.GetValue(logLevel), Environment.GetEnvironmentVariable),
        };
    }
}
