using System.Globalization;
using System.Runtime.InteropServices;
using Palmstrike.Desktop.Audio;
using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Haptics;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform;
using Palmstrike.Platform.Input;
using Palmstrike.Session;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The window's frame loop: <see cref="Run"/> as a short list of steps, each window frame's keys and live
/// game frame, and setting up and showing a game in the window.
/// </summary>
internal sealed partial class WindowHost
{
    /// <summary>Runs the scene until the window closes or the frame count is reached; owns the engines it makes.</summary>
    public int Run(Func<Engine> createEngine, SceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(createEngine);
        ArgumentNullException.ThrowIfNull(setup);
        var (engine, ready, startHash) = firstGame is { } made ? OpenFirstGame(made) : (createEngine(), null, null);
        try
        {
            if (ready is null)
            {
                Start(engine, setup, options);
            }

            Present(engine, ready);
            StartupClock.Mark("presenter");
            using var watcher = WatchContent(startHash);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToEnd);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToEnd);
            RunFrames(ref engine, createEngine, setup, watcher);
            CaptureIfClosedEarly();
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

        return ReportEnd();
    }

    /// <summary>
    /// One window frame after another: the window's keys, then the attempt replay while one shows (the live
    /// game waits), else a content reload when the files changed, and a frame of the live game.
    /// </summary>
    private void RunFrames(ref Engine engine, Func<Engine> createEngine, SceneSetup setup, ContentWatcher? watcher)
    {
        while (!Raylib.WindowShouldClose() && (options.Frames is not { } limit || frame < limit) && !slapCaptured && !engine.QuitRequested && !endAsked)
        {
            pointer.MarkFrame();
            frameSwapped = true;
            if (IdleBench?.Frame(engine, framesShown) == true)
            {
                break;
            }

            RunFrame(ref engine, createEngine, setup, watcher);
            if (!frameSwapped)
            {
                // Nothing was drawn, so no buffer swap waited for the frame's time or read the window's events.
                Rest();
            }
        }
    }

    private void RunFrame(ref Engine engine, Func<Engine> createEngine, SceneSetup setup, ContentWatcher? watcher)
    {
        // The last frame's drawing (or rest) polled the window: its keys, taken once for everything below.
        pointer.TakeKeys();
        HandleWindowKeys(engine);
        FollowAttention(engine);
        if (EditorFrame(ref engine, createEngine, setup, watcher))
        {
            frame++;
            return;
        }

        if (StepAttemptReplay(engine, setup))
        {
            frame++;
            return;
        }

        if (NavigationKeysPressed(pointer) is not NavigationKeys.None and var keys)
        {
            engine.Input.PressKeys(keys);
        }

        if (watcher is not null)
        {
            engine = ReloadOnChange(engine, createEngine, setup, watcher);
        }

        TickLive(engine);
    }

    /// <summary>
    /// A request to end from outside (the system's terminate, Ctrl+C in a terminal) ends the game as a
    /// closed window does, after the frame under way, saving what it holds. A second one, should the
    /// game not get round to it, ends the process at once.
    /// </summary>
    private void AskToEnd(PosixSignalContext context)
    {
        context.Cancel = !endAsked;
        endAsked = true;
    }

    /// <summary>F11 switches full screen, F3 the debug overlay of <paramref name="shown"/>.</summary>
    private void HandleWindowKeys(Engine shown)
    {
        if (pointer.KeyTapped(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            FollowMonitor();
        }

        if (pointer.KeyPressed(KeyboardKey.F3))
        {
            overlay.Toggle(shown);
        }
    }

    /// <summary>The interface keys pressed since the last frame; held Tab and arrows repeat.</summary>
    private static NavigationKeys NavigationKeysPressed(WindowInput input)
    {
        bool Pressed(KeyboardKey key) => input.KeyTapped(key) || Raylib.IsKeyPressedRepeat(key);
        var keys = NavigationKeys.None;
        if (input.KeyTapped(KeyboardKey.Enter) || input.KeyTapped(KeyboardKey.KpEnter) || input.KeyTapped(KeyboardKey.Space))
        {
            keys |= NavigationKeys.Confirm;
        }

        if (Pressed(KeyboardKey.Tab))
        {
            keys |= Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? NavigationKeys.Previous : NavigationKeys.Next;
        }

        keys |= Pressed(KeyboardKey.Up) ? NavigationKeys.Up : NavigationKeys.None;
        keys |= Pressed(KeyboardKey.Down) ? NavigationKeys.Down : NavigationKeys.None;
        keys |= Pressed(KeyboardKey.Left) ? NavigationKeys.Left : NavigationKeys.None;
        keys |= Pressed(KeyboardKey.Right) ? NavigationKeys.Right : NavigationKeys.None;
        return keys;
    }

    /// <summary>One frame of the live game: input and screen size in, a tick with the real frame time, the frame drawn.</summary>
    private void TickLive(Engine engine)
    {
        pointer.Poll();
        UpdateScreen(engine);
        var slapShot = RequestCaptures();
        // Within the frame lengths a recording holds (the first frame reports none), so a recorded run always plays back.
        engine.Tick(Math.Clamp(pointer.FrameTime(engine), Recording.ShortestFrame, Recording.LongestFrame));
        ShowDiskFull(engine);
        slapCaptured |= slapShot;
        frame++;
    }

    /// <summary>Sets up a fresh engine for the window: input, sound, the scene (drawing comes after).</summary>
    private void Start(Engine engine, SceneSetup setup, GameOptions startOptions)
    {
        // The sound device opens after the window; disposing the engine closes it again.
        UseDevices(engine, RaylibAudioBackend.Start(engine.Log));
        StartGame(engine, setup, startOptions);
    }

    /// <summary>The window's pointer and screen, a new recorded session, and the scene set up in <paramref name="engine"/>.</summary>
    private void StartGame(Engine engine, SceneSetup setup, GameOptions startOptions)
    {
        engine.Input.Source = pointer;
        UpdateScreen(engine);
        BeginSession(engine, startOptions);
        setup(engine, startOptions);
        session!.Attach();
    }

    /// <summary>The sound device and the game controllers' rumble for a game in the window.</summary>
    private static void UseDevices(Engine engine, RaylibAudioBackend audio)
    {
        engine.Audio.UseBackend(audio);
        engine.Haptics.UseBackend(new GamepadHapticsBackend(engine.Log));
    }

    /// <summary>Every live game is recorded in memory, so its last attempt can be shown again (and written with --record).</summary>
    private void BeginSession(Engine engine, GameOptions startOptions)
    {
        session = GameSession.Begin(engine, startOptions.SceneName, startOptions.Seed ?? GameCommandLine.DefaultSeed, startOptions.Start, ContentHash.Of(startOptions.PlayedContentFolder));
        lastLoss = null;
    }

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

    /// <summary>How big the window ended and how many frames it showed.</summary>
    private void WriteWindowEnd() =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {frame} frames"));

    /// <summary>Says how big the window ended and how many frames it showed, and which asked-for screenshot could not be taken; the exit code.</summary>
    private int ReportEnd()
    {
        WriteWindowEnd();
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
}
