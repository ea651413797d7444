using System.Diagnostics;
using System.Globalization;
using Palmstrike.Desktop.Audio;
using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Haptics;
using Palmstrike.Desktop.Overlay;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Replays;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// Runs the game in a native window: opens it, feeds the engine input and screen size, ticks it once a
/// frame with the real frame time and draws the scene and then the interface.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    public const string Title = "Palmstrike";

    private readonly GameOptions options;
    private readonly TextWriter output;
    private readonly List<IUiDrawer> uiDrawers;
    private readonly WindowInput pointer;
    private readonly DebugOverlay overlay = new();
    private readonly ContentBanner banner = new();
    private FramePresenter? presenter;
    private FramePresenter? replayPresenter;
    private WindowReplay? replay;
    private GameSession? session;
    private Verdict? lastLoss;
    private bool recordingWritten;
    private string? liveContent;
    private long frame;
    private bool captureRequested;
    private bool captured;
    private string? capturePath;
    private long slapFrame = -1;
    private bool slapCaptured;
    private bool windowOpen;
    private bool startupReported;
    private Task<(Engine Engine, GameSession Session, string ContentHash)>? firstGame;
    private double? coverShownAt;
    private long nextCover;
    private long coverPeriod;
    private bool backDuringCover;

    public WindowHost(GameOptions options, TextWriter output, List<IUiDrawer>? uiDrawers = null)
    {
        this.options = options;
        pointer = new WindowInput(options.InputScript, options.Frames);
        this.output = output;
        this.uiDrawers = uiDrawers ?? UiDrawers.Create();
        this.uiDrawers.Add(new HostPanelsDrawer(overlay, banner));
    }

    /// <summary>
    /// True when the program ends with this window: closing then leaves to the process's exit what it frees
    /// anyway (the GPU's copies of meshes, textures and shaders, the window and its graphics context), which
    /// takes the software renderer a noticeable moment. Stored data and the sound device are still closed as
    /// always, so nothing is lost.
    /// </summary>
    public bool EndsProgram { get; init; }

    /// <summary>Opens the window; false (with a message) when no display can be had.</summary>
    public bool Open()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Antialiasing == Antialiasing.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"palmstrike: cannot open a window: {problem}. Use --headless to run without one.");
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (width, height) = options.WindowSize ?? (GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        Raylib.InitWindow(width, height, Title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("palmstrike: could not open a window (is there a display?). Use --headless to run without one.");
            return false;
        }

        windowOpen = true;
        if (options.WindowSize is null)
        {
            FitToMonitor(width, height);
        }

        // Escape belongs to the game (the pause menu), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        FollowMonitor();

        return true;
    }

    /// <summary>
    /// Starts making the first game on another thread, so that it is ready about when the window is: the
    /// engine from <paramref name="createEngine"/>, the scene and the recording of the session. It touches
    /// neither the window nor the graphics. Until the window is open the screen is taken to be the size
    /// asked for; the window's own size replaces it before the first frame, as after a resize.
    /// </summary>
    public void BeginFirstGame(Func<Engine> createEngine, SceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(createEngine);
        ArgumentNullException.ThrowIfNull(setup);
        var folder = options.ContentFolder ?? GameScene.ContentFolder;
        var hash = Task.Run(() => ContentHash.Of(folder));
        firstGame = Task.Run(() =>
        {
            var engine = createEngine();
            StartupClock.Mark("engine");
            try
            {
                engine.Input.Source = pointer;
                var (width, height) = options.WindowSize ?? (GameOptions.DefaultWidth, GameOptions.DefaultHeight);
                engine.Screen.Width = width;
                engine.Screen.Height = height;
                var contentHash = hash.GetAwaiter().GetResult();
                var live = GameSession.Begin(engine, options.SceneName, options.Seed ?? GameCommandLine.DefaultSeed, options.Start, contentHash);
                setup(engine, options);
                live.Attach();
                StartupClock.Mark("scene");
                return (engine, live, contentHash);
            }
            catch
            {
                // Stored data is closed cleanly even when the content cannot be loaded.
                engine.Dispose();
                throw;
            }
        });
    }

    /// <summary>Runs the scene until the window closes or the frame count is reached; owns the engines it makes.</summary>
    public int Run(Func<Engine> createEngine, SceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(createEngine);
        ArgumentNullException.ThrowIfNull(setup);
        string? startHash = null;
        FramePresenter? ready = null;
        Engine engine;
        if (firstGame is { } made)
        {
            // While the game is still loading: the sound device opens, the shaders compile, the fonts and
            // the art go to the GPU and each kind of pass is drawn once. The rest needs the loaded game.
            // The main scene opens from a covered screen, so the window shows that cover from the start,
            // a refresh at a time, between the steps here and until the game has loaded.
            firstGame = null;
            var mainScene = string.Equals(options.SceneName, SceneCatalog.DefaultScene, StringComparison.OrdinalIgnoreCase);
            if (mainScene)
            {
                BeginCover();
            }

            var soundDevice = QuietAudioStart.InitAudioDevice();
            CoverIfDue(mainScene);
            ready = presenter = new FramePresenter(options.Antialiasing, uiDrawers);
            CoverIfDue(mainScene);
            Ui.UiFonts.LoadAhead();
            CoverIfDue(mainScene);
            ready.WarmUp(mainScene ? GameArt.Meshes : []);
            StartupClock.Mark("warm");
            try
            {
                if (mainScene)
                {
                    CoverUntilLoaded(made);
                }

                (engine, session, startHash) = made.GetAwaiter().GetResult();
            }
            catch when (soundDevice)
            {
                Raylib.CloseAudioDevice();
                throw;
            }

            if (mainScene)
            {
                CheckCover(engine);
            }

            lastLoss = null;
            UpdateScreen(engine);
            engine.Audio.UseBackend(RaylibAudioBackend.Over(soundDevice, engine.Log));
            engine.Haptics.UseBackend(new RaylibHapticsBackend(engine.Log));
        }
        else
        {
            engine = createEngine();
        }

        try
        {
            if (ready is null)
            {
                Start(engine, setup, options);
            }

            Present(engine, ready);
            StartupClock.Mark("presenter");
            liveContent = LiveContentFolder();
            var liveHash = liveContent is null ? null
                : startHash is not null && liveContent == Path.GetFullPath(options.ContentFolder ?? GameScene.ContentFolder) ? startHash
                : ContentHash.Of(liveContent);
            using var watcher = liveContent is null ? null : new ContentWatcher(liveContent, liveHash!);
            while (!Raylib.WindowShouldClose() && (options.Frames is not { } limit || frame < limit) && !slapCaptured)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                    FollowMonitor();
                }

                if (pointer.KeyPressed(KeyboardKey.F3))
                {
                    overlay.Toggle(engine);
                }

                // Keys are read once a frame: they change only when a drawn frame polls the window.
                var replayKey = pointer.KeyPressed(KeyboardKey.R);
                var backKey = pointer.KeyPressed(KeyboardKey.Escape) || backDuringCover;
                backDuringCover = false;
                if (replay is not null && (replayKey || backKey || replay.Finished))
                {
                    EndAttemptReplay(engine);
                }
                else if (replay is null && replayKey && lastLoss is not null && session is not null)
                {
                    StartAttemptReplay(setup);
                }
                else if (replay is null && backKey)
                {
                    engine.Input.PressBack();
                }

                if (replay is not null)
                {
                    // The live game waits, untouched, while its last attempt plays again.
                    pointer.Poll();
                    var rewinding = replay.Rewinding;
                    replay.Step(DrawFrame);
                    if (rewinding && !replay.Rewinding)
                    {
                        banner.ShowNote("REPLAY - the last attempt at half speed", "R goes back to the game.");
                    }

                    frame++;
                    continue;
                }

                var reloadAsked = watcher is not null && pointer.KeyPressed(KeyboardKey.F5);
                if (watcher is not null && (watcher.TryTakeChange(out var hash) || reloadAsked))
                {
                    engine = Reload(engine, createEngine, setup, watcher, reloadAsked ? ContentHash.Of(watcher.Folder) : hash);
                }

                pointer.Poll();
                UpdateScreen(engine);
                captureRequested = options.ScreenshotPath is not null && options.Frames is { } frames && frame == frames - 1;
                capturePath = options.ScreenshotPath;
                var slapShot = slapFrame >= 0 && frame == slapFrame + SlapShotDelayFrames;
                if (slapShot)
                {
                    captureRequested = true;
                    capturePath = options.ScreenshotAfterSlapPath;
                }

                engine.Tick(pointer.FrameTime(engine));
                slapCaptured |= slapShot;
                frame++;
            }

            if (options.ScreenshotPath is not null && !captured && !slapCaptured)
            {
                // The window was closed early: draw the final state once more to capture it.
                captureRequested = true;
                capturePath = options.ScreenshotPath;
                DrawFrame();
            }

            engine.Draw = null;
            ReportProbes(engine, output);
            WriteRecording();
        }
        finally
        {
            // Before the window closes, so stored data is committed and GPU data freed in order.
            EndAttemptReplay(null);
            if (!EndsProgram)
            {
                presenter?.Dispose();
                presenter = null;
            }

            engine.Dispose();
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {frame} frames"));
        var wanted = options.ScreenshotPath is not null || options.ScreenshotAfterSlapPath is not null;
        if (options.ScreenshotAfterSlapPath is not null && !slapCaptured)
        {
            Console.Error.WriteLine("palmstrike: no slap happened, so there is no after-slap screenshot.");
        }

        if (options.CoverScreenshotPath is not null && coverShownAt is null)
        {
            Console.Error.WriteLine("palmstrike: only the main scene starts behind the cover, so there is no cover screenshot.");
        }

        return wanted && !captured ? 1 : 0;
    }

    /// <summary>Plays a recording in the window from start to end; 1 when it came out otherwise than recorded.</summary>
    public int RunReplay(Recording recording, SceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(setup);
        if (options.WindowSize is null && !options.Fullscreen)
        {
            // The game is laid out for the recorded screen; a window of that size shows it as it was.
            var scale = Raylib.GetWindowScaleDPI();
            Raylib.SetWindowSize((int)(recording.Frames[0].Width / Math.Max(scale.X, 1f)), (int)(recording.Frames[0].Height / Math.Max(scale.Y, 1f)));
        }

        replay = new WindowReplay(recording, setup, options, options.ReplayFrameTimes);
        IReadOnlyList<string> differences;
        try
        {
            replayPresenter = new FramePresenter(replay.Engine, options.Antialiasing, uiDrawers);
            replay.Engine.Draw = DrawFrame;
            while (!Raylib.WindowShouldClose() && !replay.Finished && (options.Frames is not { } limit || frame < limit))
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                    FollowMonitor();
                }

                if (pointer.KeyPressed(KeyboardKey.F3))
                {
                    overlay.Toggle(replay.Engine);
                }

                pointer.Poll();
                captureRequested = options.ScreenshotPath is not null && options.Frames is { } frames && frame == frames - 1;
                capturePath = options.ScreenshotPath;
                replay.Step(DrawFrame);
                frame++;
            }

            if (options.ScreenshotPath is not null && !captured)
            {
                captureRequested = true;
                capturePath = options.ScreenshotPath;
                DrawFrame();
            }

            var state = replay.State;
            differences = Replay.Differences(recording, replay.Verdicts.Verdicts, state, options.ReplayFrameTimes is not null);
            output.WriteLine(Replay.Summary(replay.Engine.Time.FrameCount, replay.Verdicts.Verdicts, state, differences.Count == 0));
            foreach (var difference in differences)
            {
                Console.Error.WriteLine("palmstrike: replay differs from the recording: " + difference);
            }
        }
        finally
        {
            replay.Engine.Draw = null;
            replayPresenter?.Dispose();
            replayPresenter = null;
            replay.Dispose();
            replay = null;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {frame} frames"));
        return differences.Count > 0 || (options.ScreenshotPath is not null && !captured) ? 1 : 0;
    }

    /// <summary>Sets up a fresh engine for the window: input, sound, the scene (drawing comes after).</summary>
    private void Start(Engine engine, SceneSetup setup, GameOptions startOptions)
    {
        engine.Input.Source = pointer;

        // The sound device opens after the window; disposing the engine closes it again.
        engine.Audio.UseBackend(RaylibAudioBackend.Start(engine.Log));
        engine.Haptics.UseBackend(new RaylibHapticsBackend(engine.Log));
        UpdateScreen(engine);
        BeginSession(engine, startOptions);
        setup(engine, startOptions);
        session!.Attach();
    }

    /// <summary>Every live game is recorded in memory, so its last attempt can be shown again (and written with --record).</summary>
    private void BeginSession(Engine engine, GameOptions startOptions)
    {
        session = GameSession.Begin(engine, startOptions.SceneName, startOptions.Seed ?? GameCommandLine.DefaultSeed, startOptions.Start, ContentHash.Of(startOptions.ContentFolder ?? GameScene.ContentFolder));
        lastLoss = null;
    }

    private void WatchForLosses(GameSession live)
    {
        if (live.Engine.Assets.TryGet("levelLose", out var lose) && lose is GameEvent lost
            && live.Engine.Assets.TryGet("levelWin", out var win) && win is GameEvent won)
        {
            lost.Subscribe(() => lastLoss = live.Verdicts.Count > 0 ? live.Verdicts[^1] : null, nameof(WindowHost));
            won.Subscribe(() => lastLoss = null, nameof(WindowHost));
        }
    }

    /// <summary>Writes the live game's recording to the --record file, once.</summary>
    private void WriteRecording()
    {
        if (options.RecordPath is not { } path || recordingWritten || session is null)
        {
            return;
        }

        recordingWritten = true;
        var recording = session.Finish();
        recording.Write(path);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {recording.Frames.Count} frames, {recording.Verdicts.Count} verdicts, to {Path.GetFullPath(path)}"));
    }

    /// <summary>R after a loss: the attempt that lost, from its level's start to just after the verdict, at half speed.</summary>
    private void StartAttemptReplay(SceneSetup setup)
    {
        var live = session!;
        var loss = lastLoss!.Value;
        var start = 1L;
        foreach (var levelStart in live.LevelStarts)
        {
            if (levelStart <= loss.Frame)
            {
                start = levelStart;
            }
        }

        var end = Math.Min(loss.Frame + AfterVerdictFrames, live.Recording.Frames.Count);
        try
        {
            replay = new WindowReplay(live.Recording, setup, options, frameTimes: null, fromFrame: start, untilFrame: end, slowdown: 2);
        }
        catch (Exception exception) when (exception is SceneDataException or RecordingException)
        {
            Console.Error.WriteLine($"palmstrike: the last attempt cannot be shown again: {exception.Message}");
            return;
        }

        live.Engine.Draw = null;
        replayPresenter = new FramePresenter(replay.Engine, options.Antialiasing, [new Ui.UiRenderer(), new HostPanelsDrawer(overlay, banner)]);
        replay.Engine.Draw = DrawFrame;
        overlay.Follow(replay.Engine);
        banner.ShowNote(replay.Rewinding ? "REWINDING to the last attempt" : "REPLAY - the last attempt at half speed", "R goes back to the game.");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playing the last attempt again, frames {start} to {end}, at half speed"));
    }

    private void EndAttemptReplay(Engine? live)
    {
        if (replay is null)
        {
            return;
        }

        if (lastLoss is { } loss)
        {
            var again = replay.Verdicts.Verdicts.Where(v => v.Frame == loss.Frame).Select(v => (Verdict?)v).FirstOrDefault();
            output.WriteLine("the last attempt played again: " + (again is { } shown
                ? shown.Describe() + (shown == loss ? ", as it was" : ", not as it was: " + loss.Describe())
                : "stopped before its verdict"));
        }

        replayPresenter?.Dispose();
        replayPresenter = null;
        replay.Dispose();
        replay = null;
        banner.Hide();
        if (live is not null)
        {
            live.Draw = DrawFrame;
            overlay.Follow(live);

            // Clicks made while watching belong to no game.
            _ = pointer.Sample();
        }
    }

    // A second and a half: the verdict, the speed popping in and the lose bubble.
    private const int AfterVerdictFrames = 90;

    /// <summary>Draws <paramref name="engine"/>'s game in the window, with <paramref name="ready"/> when one was made for it ahead.</summary>
    private void Present(Engine engine, FramePresenter? ready = null)
    {
        if (ready is null)
        {
            presenter = new FramePresenter(engine, options.Antialiasing, uiDrawers);
        }
        else
        {
            presenter = ready;
            ready.Show(engine);
        }

        engine.Draw = DrawFrame;
        WatchForSlap(engine, () => slapFrame = frame);
        overlay.Follow(engine);
        if (session is { } live && ReferenceEquals(live.Engine, engine))
        {
            WatchForLosses(live);
        }
    }

    /// <summary>The content folder edits are picked up from while the game runs: the game's own scene only.</summary>
    private string? LiveContentFolder() =>
        string.Equals(options.SceneName, SceneCatalog.DefaultScene, StringComparison.OrdinalIgnoreCase) && Directory.Exists(options.ContentFolder ?? GameScene.ContentFolder)
            ? Path.GetFullPath(options.ContentFolder ?? GameScene.ContentFolder)
            : null;

    /// <summary>
    /// Loads the content again into a new engine and restarts the current level with it. The running
    /// game is left alone until the new one has loaded: a file that does not load only puts up the
    /// banner with the loader's message, and the game goes on with what it had.
    /// </summary>
    private Engine Reload(Engine running, Func<Engine> createEngine, SceneSetup setup, ContentWatcher watcher, string hash)
    {
        watcher.LoadedHash = hash;
        var level = running.Assets.TryGet("currentLevel", out var asset) && asset is IntVariable current ? current.Value + 1 : options.Level;
        var restart = options with { Level = level, ResetProgress = false };
        var next = createEngine();
        var previous = session;
        try
        {
            next.Input.Source = pointer;
            UpdateScreen(next);
            BeginSession(next, restart);
            setup(next, restart);
            session!.Attach();
        }
        catch (SceneDataException exception)
        {
            next.Dispose();
            session = previous;
            banner.ShowProblem(exception.Message);
            Console.Error.WriteLine($"palmstrike: content not reloaded: {exception.Message}");
            return running;
        }

        if (options.RecordPath is not null && !recordingWritten)
        {
            // A recording holds one content: it ends where the content changed.
            var kept = session;
            session = previous;
            WriteRecording();
            session = kept;
            output.WriteLine("the recording ends at the content reload");
        }

        running.Draw = null;
        presenter?.Dispose();
        presenter = null;
        running.Dispose();

        // One sound device at a time: the old engine has just closed its own.
        next.Audio.UseBackend(RaylibAudioBackend.Start(next.Log));
        next.Haptics.UseBackend(new RaylibHapticsBackend(next.Log));
        Present(next);
        var beat = SpeedToBeat(next, (level ?? 1) - 1) is { } speed
            ? string.Create(CultureInfo.InvariantCulture, $" (beat {speed:0.##} MPH)")
            : string.Empty;
        var note = string.Create(CultureInfo.InvariantCulture, $"level {level ?? 1} restarts{beat}");
        banner.ShowReloaded("Loaded from " + watcher.Folder + "; " + note + ".");
        output.WriteLine("content reloaded: " + note);
        return next;
    }

    /// <summary>The speed to beat of a level as the content now says, before the level is made.</summary>
    private static float? SpeedToBeat(Engine engine, int index) =>
        engine.Assets.TryGet("levelSet", out var asset) && asset is SceneObjectValueList { Count: > 0 } levels
            && levels[((index % levels.Count) + levels.Count) % levels.Count].GetComponent<LevelManager>() is { myLevelSettings: { } tuning }
            ? tuning.speedToWin
            : null;

    // About a fifth of a second: the speed has popped in and taken its verdict colour.
    private const int SlapShotDelayFrames = 12;

    private void WatchForSlap(Engine engine, Action onSlap)
    {
        if (options.ScreenshotAfterSlapPath is null)
        {
            return;
        }

        if (engine.Assets.TryGet("slap", out var asset) && asset is GameEvent slap)
        {
            slap.Subscribe(
                () =>
                {
                    if (slapFrame < 0)
                    {
                        onSlap();
                    }
                },
                nameof(WindowHost));
        }
        else
        {
            Console.Error.WriteLine("palmstrike: this scene has no slap event; --screenshot-after-slap will not fire.");
        }
    }

    public void Dispose()
    {
        DisposeFirstGame();
        if (EndsProgram)
        {
            // Only the game's own data needs closing; the process's exit takes the window and the GPU's copies.
            return;
        }

        if (presenter is null)
        {
            foreach (var drawer in uiDrawers)
            {
                drawer.Dispose();
            }
        }

        presenter?.Dispose();
        presenter = null;
        overlay.Dispose();
        banner.Dispose();
        if (windowOpen)
        {
            windowOpen = false;
            Raylib.CloseWindow();
        }
    }

    private void DisposeFirstGame()
    {
        if (firstGame is { } unused)
        {
            // The window never opened: the game made for it still closes its stored data cleanly.
            firstGame = null;
            try
            {
                unused.GetAwaiter().GetResult().Engine.Dispose();
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // What kept the game from loading no longer matters: there is no window to show it in.
            }
        }
    }

    /// <summary>Shows the first picture of the cover, at once, and paces the rest by the monitor's refresh.</summary>
    private void BeginCover()
    {
        // Raylib's own pacing sleeps after each swap, which would hold the first game frame back by up to a
        // refresh; here the wait is on the load instead, and the pacing comes back with the game's frames.
        var rate = MonitorFrameCap();
        coverPeriod = Stopwatch.Frequency / (rate > 0 ? rate : FrameRateCap.Unknown);
        Raylib.SetTargetFPS(0);
        ShowCover();
        coverShownAt = StartupClock.SinceProcessStart();
        if (options.CoverScreenshotPath is null)
        {
            return;
        }

        // The picture just shown, read back from the front of the swap: the same solid colour is drawn once
        // more and captured before it is shown.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(StartupCover.Colour);
        FramePresenter.Capture(options.CoverScreenshotPath, "the cover's screenshot");
        Raylib.EndDrawing();
    }

    private void ShowCover()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(StartupCover.Colour);
        Raylib.EndDrawing();
        nextCover = Stopwatch.GetTimestamp() + coverPeriod;

        // Keys are polled by the swap: a press of Escape now is the first game frame's.
        backDuringCover |= Raylib.IsKeyPressed(KeyboardKey.Escape);
    }

    private void CoverIfDue(bool covering)
    {
        if (covering && Stopwatch.GetTimestamp() >= nextCover && !Raylib.WindowShouldClose())
        {
            ShowCover();
        }
    }

    /// <summary>
    /// Keeps the cover up until the first game has loaded. Closing the window meanwhile stops the cover; the
    /// load is still waited for, so that the game's stored data is closed as on any other close.
    /// </summary>
    private void CoverUntilLoaded(Task made)
    {
        var loaded = ((IAsyncResult)made).AsyncWaitHandle;
        while (!made.IsCompleted && !Raylib.WindowShouldClose())
        {
            var wait = nextCover - Stopwatch.GetTimestamp();
            if (wait <= 0 || !loaded.WaitOne(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency)))
            {
                CoverIfDue(covering: true);
            }
        }

        FollowMonitor();
    }

    /// <summary>The cover stands in for the content's fade until it loads; say so when the content has changed it.</summary>
    private static void CheckCover(Engine engine)
    {
        if (StartupCover.ContentColour(engine) is { } fade && !StartupCover.Matches(fade))
        {
            engine.Log.Warning($"the start-up cover ({StartupCover.Hex}) is not the colour of the content's fade ({fade}); change {nameof(StartupCover)}.{nameof(StartupCover.Hex)} to match.");
        }
    }

    /// <summary>Prints where each probe's world point lands on screen, for checks from outside.</summary>
    internal static void ReportProbes(Engine engine, TextWriter output)
    {
        foreach (var probe in engine.Scene.FindObjectsOfType<ScreenProbe>())
        {
            var point = probe.ScreenPoint;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {probe.Name} {point.X:0.00} {point.Y:0.00}"));
        }

        foreach (var pointer in engine.Scene.FindObjectsOfType<PointerProbe>())
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pointer presses {pointer.Presses} releases {pointer.Releases} last {pointer.LastPress.X:0} {pointer.LastPress.Y:0}"));
        }
    }

    private static void UpdateScreen(Engine engine)
    {
        var screen = engine.Screen;
        screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    /// <summary>Paces frames by the monitor the window is on (full screen may have moved it to another).</summary>
    private void FollowMonitor() => Raylib.SetTargetFPS(MonitorFrameCap());

    private int MonitorFrameCap() => FrameRateCap.For(options.VSync, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    /// <summary>Shrinks the portrait default, keeping its shape, when the monitor is smaller than it.</summary>
    private static void FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return;
        }

        var scale = Math.Min((monitorWidth * 0.95f) / width, (monitorHeight * 0.9f) / height);
        var fitted = ((int)(width * scale), (int)(height * scale));
        Raylib.SetWindowSize(fitted.Item1, fitted.Item2);
        Raylib.SetWindowPosition((monitorWidth - fitted.Item1) / 2, (monitorHeight - fitted.Item2) / 2);
    }

    private void DrawFrame()
    {
        overlay.Update(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        banner.Update(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var path = captureRequested ? capturePath : null;
        captureRequested = false;
        var written = (replayPresenter ?? presenter)!.Draw(path);
        if (options.TraceStartup && !startupReported)
        {
            startupReported = true;
            output.WriteLine(StartupClock.FirstFrameLine(StartupClock.SinceProcessStart(), coverShownAt));
            StartupClock.Tracing = false;
        }

        captured |= path is not null && written;
    }
}
