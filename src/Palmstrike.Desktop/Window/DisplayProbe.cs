using System.Runtime.InteropServices;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// Checks that an X display answers before Raylib is asked to open a window: Raylib crashes the whole
/// process instead of reporting when it cannot reach one.
/// </summary>
internal static partial class DisplayProbe
{
    // The probe's connection stays open until the window is up: an X server with no clients left
    // resets itself, and a window opened during that reset fails (a bare virtual screen does this).
    private static IntPtr held;

    /// <summary>Null when a window can be tried, else what stands in the way.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "there is no display to open a window on (DISPLAY is not set)";
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return $"the display '{name}' does not answer";
            }

            if (held != IntPtr.Zero)
            {
                _ = XCloseDisplay(held);
            }

            held = display;
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Lets go of the probe's connection once the window holds its own.</summary>
    public static void Release()
    {
        if (held != IntPtr.Zero)
        {
            _ = XCloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
