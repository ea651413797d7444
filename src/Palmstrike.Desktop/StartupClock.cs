using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Palmstrike.Desktop;

/// <summary>
/// Times the start-up from the moment the kernel started the process, not from when our code first ran:
/// the runtime's own start is part of what a player waits for. Marks may come from any thread; the line
/// they make is written once, at the first shown frame. The bare window program in bench/ shares this file,
/// so both are timed the same way.
/// </summary>
internal static partial class StartupClock
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Name, double Seconds)> Marks = [];

    /// <summary>Seconds since the process started, to a few milliseconds (the kernel keeps the start in clock ticks).</summary>
    public static double SinceProcessStart()
    {
        if (OperatingSystem.IsLinux() && LinuxSinceStart() is { } seconds)
        {
            return seconds;
        }

        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Whether marks are kept: only a run that reports them pays for reading the clock.</summary>
    public static bool Tracing { get; set; }

    /// <summary>Notes that a step of the start-up has finished now.</summary>
    public static void Mark(string name)
    {
        if (!Tracing)
        {
            return;
        }

        var now = SinceProcessStart();
        lock (Gate)
        {
            Marks.Add((name, now));
        }
    }

    /// <summary>
    /// The report: "startup: first picture 0.262 s (the cover), first frame 0.412 s after the process
    /// started" and then the marks in the order they came, for scripts that compare runs. Without a
    /// <paramref name="cover"/> shown first, the first picture is the first frame itself.
    /// </summary>
    public static string FirstFrameLine(double firstFrame, double? cover = null)
    {
        var line = new StringBuilder();
        if (cover is { } shown)
        {
            line.Append(CultureInfo.InvariantCulture, $"startup: first picture {shown:0.000} s (the cover), ");
        }
        else
        {
            line.Append(CultureInfo.InvariantCulture, $"startup: first picture {firstFrame:0.000} s (the first frame), ");
        }

        line.Append(CultureInfo.InvariantCulture, $"first frame {firstFrame:0.000} s after the process started");
        lock (Gate)
        {
            foreach (var (name, seconds) in Marks.OrderBy(mark => mark.Seconds))
            {
                line.Append(CultureInfo.InvariantCulture, $"; {name} {seconds:0.000}");
            }
        }

        return line.ToString();
    }

    private static double? LinuxSinceStart()
    {
        try
        {
            // The start time is field 22 of /proc/self/stat, counted after the parenthesised command name
            // (which may itself hold spaces), in ticks since boot.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var startTicks = long.Parse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture);
            var ticksPerSecond = SystemConfiguration(ClockTicksName);
            if (ticksPerSecond <= 0 || ClockGetTime(BootTimeClock, out var now) != 0)
            {
                return null;
            }

            return now.Seconds + (now.Nanoseconds / 1e9) - ((double)startTicks / ticksPerSecond);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or OverflowException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The kernel counts a process's start on the clock that includes suspended time.
    private const int BootTimeClock = 7;
    private const int ClockTicksName = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "sysconf")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial long SystemConfiguration(int name);
}
