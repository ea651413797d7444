using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Palmstrike.Desktop;

/// <summary>
/// What a window manager does to minimise this process's window, for a virtual screen that has none:
/// unmap the window and set its WM_STATE to iconic (which is what the window library watches).
/// </summary>
internal static class WindowManagerStandIn
{
    private const int IconicState = 3;
    private const int NormalState = 1;
    private static ulong window;

    public static bool Minimise()
    {
        window = FindWindow();
        if (window == 0)
        {
            return false;
        }

        Xdotool("windowunmap", window);
        return SetState(IconicState);
    }

    public static void Restore()
    {
        if (window == 0)
        {
            return;
        }

        SetState(NormalState);
        Xdotool("windowmap", window);
    }

    private static ulong FindWindow()
    {
        try
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("search");
            start.ArgumentList.Add("--pid");
            start.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            using var search = Process.Start(start)!;
            var first = search.StandardOutput.ReadLine();
            search.WaitForExit();
            return ulong.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    private static void Xdotool(string verb, ulong id)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        start.ArgumentList.Add(verb);
        start.ArgumentList.Add(id.ToString(CultureInfo.InvariantCulture));
        using var run = Process.Start(start)!;
        run.WaitForExit();
    }

    private static unsafe bool SetState(int state)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            var atom = XInternAtom(display, "WM_STATE", false);
            var data = stackalloc nint[2];
            data[0] = state;
            data[1] = 0;
            XChangeProperty(display, (nuint)window, atom, atom, 32, 0, (IntPtr)data, 2);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, IntPtr data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
