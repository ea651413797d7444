using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Editor;
using Palmstrike.Desktop.Overlay;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Replays;
using Palmstrike.Platform;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// Runs the game in a native window: opens it, feeds the engine input and screen size, ticks it once a
/// frame with the real frame time and draws the scene and then the interface. This part owns the window
/// itself (opening, sizing to the monitor, pacing, closing) and the drawing of a frame; the frame loop,
/// the start-up cover, live reload, the attempt replay, capture, the editor and the games the editor
/// starts are its other parts.
/// </summary>
internal sealed partial class WindowHost : IDisposable
{
    public const string Title = "Palmstrike";

    private const string DiskFullTitle = "PROGRESS NOT SAVED - the disk is full";

    /// <summary>The window's title: the game's name and its version.</summary>
    public static string TitleWithVersion => Title + " " + ProgramVersion.Text;

    private readonly GameOptions options;
    private readonly TextWriter output;
    private readonly List<IUiDrawer> uiDrawers;
    private readonly WindowInput pointer;
    private readonly DebugOverlay overlay = new();
    private readonly ContentBanner banner = new();
    private FramePresenter? presenter;
    private FramePresenter? replayPresenter;
    private FramePresenter? lastPresenter;
    private WindowReplay? replay;
    private GameSession? session;
    private Verdict? lastLoss;
    private bool recordingWritten;
    private bool diskFullShown;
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
    private volatile bool endAsked;

    public WindowHost(GameOptions options, TextWriter output, List<IUiDrawer>? uiDrawers = null)
    {
        this.options = options;
        pointer = new WindowInput(options.InputScript, options.Frames);
        this.output = output;
        this.uiDrawers = uiDrawers ?? UiDrawers.Create();
        for (var i = 0; i < this.uiDrawers.Count; i++)
        {
            this.uiDrawers[i] = new HiddenWhileEditing(this.uiDrawers[i], () => editorSession);
        }

        this.uiDrawers.Add(new EditorDrawer(() => editorSession));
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

        // The window is made under the bare name, which the window system keeps as its class (what a
        // desktop entry's StartupWMClass matches); the title then gains the version.
        Raylib.SetWindowTitle(TitleWithVersion);
        WindowIcon.Set();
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

    private static void UpdateScreen(Engine engine)
    {
        var screen = engine.Screen;
        screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    /// <summary>Paces frames by the monitor the window is on (full screen may have moved it to another).</summary>
    private void FollowMonitor() => Raylib.SetTargetFPS(FrameRateNow());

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

    /// <summary>A note below the HUD while the disk is full (the log has said so once), gone once the game could save again.</summary>
    private void ShowDiskFull(Engine engine)
    {
        var full = engine.Settings.DiskFull;
        if (full && !diskFullShown && !banner.IsVisible)
        {
            banner.ShowPill(DiskFullTitle, "Your progress is kept and will be saved as soon as there is room.");
            diskFullShown = true;
        }
        else if (!full && diskFullShown)
        {
            if (banner.Title == DiskFullTitle)
            {
                banner.Hide();
            }

            diskFullShown = false;
        }
    }

    private void DrawFrame()
    {
        overlay.Update(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        banner.Update(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var path = captureRequested ? capturePath : null;
        captureRequested = false;
        var editing = replayPresenter is null ? BeginEditorView() : null;
        var shown = (replayPresenter ?? presenter)!;
        if (!ReferenceEquals(shown, lastPresenter))
        {
            // The window shows what another presenter drew (a replay over the game, or the game again after
            // it): this one's kept picture is right, but it is not on screen.
            shown.DrawNext();
            lastPresenter = shown;
        }

        if (minimised && path is null)
        {
            // Nobody sees a minimised window: nothing is drawn, and the frame after it comes back is drawn whole.
            editing?.EndView();
            shown.DrawNext();
            frameSwapped = false;
            return;
        }

        shown.MayRest = MayRest(replayPresenter is not null);
        if (RefreshDue())
        {
            shown.DrawNext();
        }

        var written = shown.Draw(path);
        NoteShown(shown.Swapped);
        editing?.EndView();
        if (!startupReported)
        {
            startupReported = true;
            if (options.TraceStartup)
            {
                output.WriteLine(StartupClock.FirstFrameLine(StartupClock.SinceProcessStart(), coverShownAt));
                StartupClock.Tracing = false;
            }

            AfterFirstFrame();
        }

        captured |= path is not null && written;
    }
}
