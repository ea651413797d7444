using System.Diagnostics;
using System.Globalization;

namespace Palmstrike.Desktop;

/// <summary>
/// Processor time the whole process used (every thread, the software renderer's included) over a stretch
/// of wall time, and the line each idle figure is printed as. The game and the bare window both print
/// through this one type, so their figures are taken and read the same way.
/// </summary>
internal sealed class IdleMeter
{
    private readonly Process process = Process.GetCurrentProcess();
    private TimeSpan cpuAtStart;
    private long wallAtStart;
    private long framesAtStart;

    /// <summary>Starts a stretch; <paramref name="frames"/> is the frame count so far, to count the frames drawn in it.</summary>
    public void Start(long frames)
    {
        process.Refresh();
        cpuAtStart = process.TotalProcessorTime;
        wallAtStart = Stopwatch.GetTimestamp();
        framesAtStart = frames;
    }

    /// <summary>Seconds of wall time since <see cref="Start"/>.</summary>
    public double Elapsed => Stopwatch.GetElapsedTime(wallAtStart).TotalSeconds;

    /// <summary>Ends the stretch: its line, e.g. "idle in-play: 0.412 cores (12.36 s cpu in 30.00 s, 1800 frames drawn)".</summary>
    public string Stop(string phase, long frames)
    {
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuAtStart).TotalSeconds;
        var wall = Elapsed;
        return Line(phase, cpu / wall, cpu, wall, frames - framesAtStart);
    }

    public static string Line(string phase, double cores, double cpu, double wall, long frames) =>
        string.Create(CultureInfo.InvariantCulture, $"idle {phase}: {cores:0.000} cores ({cpu:0.00} s cpu in {wall:0.00} s, {frames} frames drawn)");

    /// <summary>Reads a line <see cref="Line"/> wrote back: its phase and cores, or null.</summary>
    public static (string Phase, double Cores)? Parse(string line)
    {
        const string Head = "idle ";
        var colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (!line.StartsWith(Head, StringComparison.Ordinal) || colon < 0)
        {
            return null;
        }

        var rest = line[(colon + 2)..];
        var space = rest.IndexOf(' ', StringComparison.Ordinal);
        return space > 0 && double.TryParse(rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var cores)
            ? (line[Head.Length..colon], cores)
            : null;
    }
}
