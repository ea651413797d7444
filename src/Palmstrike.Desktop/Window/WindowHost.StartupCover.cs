using System.Diagnostics;
using Palmstrike.Desktop.Audio;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform;
using Palmstrike.Session;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The window's start-up: the first game made on another thread while the window opens, and the cover
/// (the colour of the content's opening fade) shown from the first refresh until that game has loaded.
/// </summary>
internal sealed partial class WindowHost
{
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
        var folder = options.PlayedContentFolder;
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

    /// <summary>
    /// Opens the first game made by <see cref="BeginFirstGame"/>. While it is still loading: the sound device
    /// opens, the shaders compile, the fonts and the art go to the GPU and each kind of pass is drawn once; the
    /// rest needs the loaded game. The main scene opens from a covered screen, so the window shows that cover
    /// from the start, a refresh at a time, between the steps here and until the game has loaded.
    /// </summary>
    private (Engine Engine, FramePresenter? Ready, string? ContentHash) OpenFirstGame(Task<(Engine Engine, GameSession Session, string ContentHash)> made)
    {
        firstGame = null;
        var mainScene = string.Equals(options.SceneName, SceneCatalog.DefaultScene, StringComparison.OrdinalIgnoreCase);
        if (mainScene)
        {
            BeginCover();
        }

        var soundDevice = QuietAudioStart.InitAudioDevice();
        CoverIfDue(mainScene);
        var ready = presenter = new FramePresenter(options.Antialiasing, uiDrawers);
        CoverIfDue(mainScene);
        Ui.UiFonts.LoadAhead();
        CoverIfDue(mainScene);
        ready.WarmUp(mainScene ? GameArt.Meshes : []);
        StartupClock.Mark("warm");
        Engine engine;
        string startHash;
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
        UseDevices(engine, RaylibAudioBackend.Over(soundDevice, engine.Log));
        return (engine, ready, startHash);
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
        pointer.TakeKeys();
        backDuringCover |= pointer.KeyTapped(KeyboardKey.Escape);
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

    /// <summary>
    /// Starts, on other threads, what a start-up left until its first frame was shown: the regular face (the
    /// game's own screens draw bold) and a fresh look at which fonts the machine prefers, for the next start.
    /// </summary>
    private static void AfterFirstFrame()
    {
        Ui.UiFonts.PrepareRegular();
        Ui.FontLocator.RefreshRemembered();
    }

    /// <summary>The cover stands in for the content's fade until it loads; say so when the content has changed it.</summary>
    private static void CheckCover(Engine engine)
    {
        if (StartupCover.ContentColour(engine) is { } fade && !StartupCover.Matches(fade))
        {
            engine.Log.Warning($"the start-up cover ({StartupCover.Hex}) is not the colour of the content's fade ({fade}); change {nameof(StartupCover)}.{nameof(StartupCover.Hex)} to match.");
        }
    }
}
