using System.Globalization;
using Palmstrike.Desktop.Audio;
using Palmstrike.Desktop.Haptics;
using Palmstrike.Desktop.Overlay;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;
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
    private readonly RaylibPointerSource pointer = new();
    private readonly DebugOverlay overlay = new();
    private FramePresenter? presenter;
    private bool captureRequested;
    private bool captured;
    private string? capturePath;
    private long slapFrame = -1;
    private bool slapCaptured;
    private bool windowOpen;

    public WindowHost(GameOptions options, TextWriter output, List<IUiDrawer>? uiDrawers = null)
    {
        this.options = options;
        this.output = output;
        this.uiDrawers = uiDrawers ?? UiDrawers.Create();
        this.uiDrawers.Add(new DebugOverlayDrawer(overlay));
    }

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
        Raylib.SetTargetFPS(options.VSync ? 60 : 0);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }

    /// <summary>Runs the scene until the window closes or the frame count is reached.</summary>
    public int Run(Engine engine, SceneSetup setup)
    {
        engine.Input.Source = pointer;

        // The sound device opens after the window; disposing the engine closes it again.
        engine.Audio.UseBackend(RaylibAudioBackend.Start(engine.Log));
        engine.Haptics.UseBackend(new RaylibHapticsBackend(engine.Log));
        UpdateScreen(engine);
        setup(engine, options);
        presenter = new FramePresenter(engine, options.Antialiasing, uiDrawers);
        engine.Draw = DrawFrame;
        long frame = 0;
        WatchForSlap(engine, () => slapFrame = frame);
        while (!Raylib.WindowShouldClose() && (options.Frames is not { } limit || frame < limit) && !slapCaptured)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                overlay.Toggle(engine);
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

            engine.Tick(Raylib.GetFrameTime());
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
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {frame} frames"));
        var wanted = options.ScreenshotPath is not null || options.ScreenshotAfterSlapPath is not null;
        if (options.ScreenshotAfterSlapPath is not null && !slapCaptured)
        {
            Console.Error.WriteLine("palmstrike: no slap happened, so there is no after-slap screenshot.");
        }

        return wanted && !captured ? 1 : 0;
    }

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
        if (windowOpen)
        {
            windowOpen = false;
            Raylib.CloseWindow();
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
        var path = captureRequested ? capturePath : null;
        captureRequested = false;
        var written = presenter!.Draw(path);
        captured |= path is not null && written;
    }
}
