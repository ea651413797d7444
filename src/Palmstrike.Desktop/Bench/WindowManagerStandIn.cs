using System.Runtime.InteropServices;

namespace Palmstrike.Desktop;

/// <summary>
/// Minimising and restoring this process's window from outside its frame loop, as a window manager would.
/// A minimised Raylib window waits for the window system's next event instead of running its loop, so only
/// something outside the loop can bring it back: this talks to the X server over a connection of its own,
/// from any thread. On a virtual screen with no window manager, a minimise request does nothing, so it
/// sets the window's WM_STATE to iconic itself (what the window library watches) and back to normal; with
/// a window manager it asks it to map the window again. The window is not unmapped: on a virtual screen
/// an unmapped window's buffer swap never returns.
/// </summary>
internal static unsafe class WindowManagerStandIn
{
    private const int IconicState = 3;
    private const int NormalState = 1;
    private static nuint window;

    private static volatile bool stoodIn;

    /// <summary>True once this stood in for a missing window manager.</summary>
    public static bool StoodIn => stoodIn;

    /// <summary>
    /// After a minimise request: on a thread of its own, waits half a second, marks the window iconic itself
    /// if no window manager did, and <paramref name="seconds"/> later brings it back.
    /// </summary>
    public static void MinimisedFor(double seconds)
    {
        var thread = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(0.5));
            if (!Iconic())
            {
                Minimise();
            }

            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            Restore();
        })
        {
            IsBackground = true,
            Name = "minimise the window",
        };
        thread.Start();
    }

    private static bool Iconic() => WithDisplay(display =>
    {
        window = FindWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", true));
        var atom = XInternAtom(display, "WM_STATE", true);
        if (window == 0 || atom == 0 || XGetWindowProperty(display, window, atom, 0, 2, false, atom, out _, out _, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            return items > 0 && *(nint*)data == IconicState;
        }
        finally
        {
            XFree(data);
        }
    });

    /// <summary>Marks the window iconic as a window manager would; false when there is no X server or no window of this process.</summary>
    private static bool Minimise()
    {
        return WithDisplay(display =>
        {
            window = FindWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", true));
            if (window == 0)
            {
                return false;
            }

            SetState(display, IconicState);
            stoodIn = true;
            return true;
        });
    }

    /// <summary>Shows the window again: normal state where this stood in for a window manager, else a request to map it.</summary>
    private static void Restore()
    {
        WithDisplay(display =>
        {
            if (window == 0)
            {
                window = FindWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", true));
            }

            if (window == 0)
            {
                return false;
            }

            if (stoodIn)
            {
                SetState(display, NormalState);
            }
            else
            {
                XMapRaised(display, window);
            }

            return true;
        });
    }

    private static bool WithDisplay(Func<IntPtr, bool> work)
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return false;
        }

        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            return work(display);
        }
        finally
        {
            XFlush(display);
            XCloseDisplay(display);
        }
    }

    private static void SetState(IntPtr display, int state)
    {
        var atom = XInternAtom(display, "WM_STATE", false);
        var data = stackalloc nint[2];
        data[0] = state;
        data[1] = 0;
        XChangeProperty(display, window, atom, atom, 32, 0, (IntPtr)data, 2);
    }

    /// <summary>The first window under <paramref name="parent"/> whose _NET_WM_PID is this process.</summary>
    private static nuint FindWindow(IntPtr display, nuint parent, nuint pidAtom)
    {
        if (pidAtom == 0 || XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            var list = (nuint*)children;
            for (var i = 0; i < count; i++)
            {
                if (PidOf(display, list[i], pidAtom) == Environment.ProcessId)
                {
                    return list[i];
                }

                var below = FindWindow(display, list[i], pidAtom);
                if (below != 0)
                {
                    return below;
                }
            }

            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
    }

    private static long PidOf(IntPtr display, nuint candidate, nuint pidAtom)
    {
        if (XGetWindowProperty(display, candidate, pidAtom, 0, 1, false, 0, out _, out _, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
        {
            return -1;
        }

        try
        {
            return items > 0 ? *(nint*)data : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out int count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, IntPtr data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XMapRaised(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
