using System.Diagnostics;
using Palmstrike.Platform;
using Palmstrike.Session;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The window at rest: a frame in which nothing on screen changed is not drawn (the window keeps showing
/// the last one; input is still read and the game still ticks, on time), a window without the focus draws
/// at a low rate, and a minimised one draws nothing and ticks only a few times a second. Losing the focus
/// or being minimised in play opens the pause menu, as the pause button would; the menu stays when the
/// window comes back, until the player resumes.
/// </summary>
internal sealed partial class WindowHost
{
    /// <summary>The idle benchmark's stretches, when this window runs it.</summary>
    public IdleBenchmark.IdlePhases? IdleBench { get; init; }

    /// <summary>Frames a second without the focus, and while minimised (then without drawing).</summary>
    public const int UnfocusedRate = 20;

    public const int MinimisedRate = 10;

    // A resting window is shown again this often all the same, for window systems that lose a window's
    // picture when it is covered (an uncovered window asks for nothing the game could hear).
    private static readonly long RefreshTicks = Stopwatch.Frequency;

    private bool frameSwapped;
    private long framesShown;
    private bool focused = true;
    private bool minimised;
    private long lastShown;

    /// <summary>The window's focus and minimised state, read once a frame: pauses a game in play that just lost either, and sets the rate.</summary>
    private void FollowAttention(Engine live)
    {
        var nowFocused = Raylib.IsWindowFocused();
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowFocused == focused && nowMinimised == minimised)
        {
            return;
        }

        var lost = (focused && !nowFocused) || (!minimised && nowMinimised);
        var back = nowFocused && !nowMinimised;
        focused = nowFocused;
        minimised = nowMinimised;
        if (lost && editorSession is null && replay is null)
        {
            FocusPause.PauseIfPlaying(live);
        }

        if (back)
        {
            presenter?.DrawNext();
        }

        FollowMonitor();
    }

    /// <summary>The frames a second to aim for now: the monitor's with the focus, fewer without it.</summary>
    private int FrameRateNow()
    {
        var monitor = MonitorFrameCap();
        var rate = minimised ? MinimisedRate : !focused ? UnfocusedRate : monitor;
        return monitor > 0 ? Math.Min(rate, monitor) : rate;
    }

    /// <summary>
    /// Ends a frame that drew nothing: waits out the rest of the frame's time as the buffer swap would have,
    /// then reads the window's events, which the swap would have read too.
    /// </summary>
    private void Rest()
    {
        var rate = FrameRateNow();

        // Uncapped drawing (vsync off) still rests at a high rate rather than spin.
        var period = 1.0 / (rate > 0 ? rate : 240);
        var left = period - pointer.SinceFrameStart;
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }

        Raylib.PollInputEvents();
    }

    /// <summary>Whether the frame may be kept as it is: never for the editor, a replay or a panel of the host's own; the window is shown again now and then.</summary>
    private bool MayRest(bool replaying)
    {
        if (options.AlwaysDraw || replaying || editorSession is not null || overlay.IsVisible || banner.IsVisible)
        {
            return false;
        }

        return true;
    }

    /// <summary>True when the kept picture has not been shown for a while and is due to be shown again.</summary>
    private bool RefreshDue() => Stopwatch.GetTimestamp() - lastShown > RefreshTicks;

    /// <summary>Notes a frame shown, for <see cref="RefreshDue"/>.</summary>
    private void NoteShown(bool swapped)
    {
        frameSwapped = swapped;
        if (swapped)
        {
            framesShown++;
            lastShown = Stopwatch.GetTimestamp();
        }
    }
}
