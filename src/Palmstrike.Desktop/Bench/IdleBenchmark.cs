using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Palmstrike.Desktop.Window;
using Palmstrike.Platform;
using Palmstrike.Session;
using Raylib_cs;

namespace Palmstrike.Desktop;

/// <summary>
/// The processor time the game's window uses while nobody touches it, beside a bare Raylib window in the
/// same run: the game in play on its first level (from a fresh data folder of its own), then paused as
/// losing the focus pauses it, then minimised; then the bare window shown and minimised. Each stretch
/// is timed by the process itself (every thread's processor time over wall time), after a settling
/// moment. Where no window manager handles a minimise request (a bare virtual screen), the benchmark
/// does what one would: it unmaps the window and marks it iconic, so the program sees itself minimised.
/// </summary>
internal static class IdleBenchmark
{
    public const double DefaultSeconds = 30;

    private const string BareName = "Palmstrike.BareWindow";

    public static int Run(GameOptions options, SceneSetup setup, TextWriter output)
    {
        var seconds = options.BenchIdle ?? DefaultSeconds;
        var data = options.DataFolder is null ? Directory.CreateTempSubdirectory("palmstrike-bench-idle-") : null;
        var lines = new List<string>();
        try
        {
            var benchOptions = options with
            {
                WindowSize = options.WindowSize ?? (GameOptions.DefaultWidth, GameOptions.DefaultHeight),
                DataFolder = options.DataFolder ?? data!.FullName,
                Frames = null,
                ScreenshotPath = null,
            };
            var phases = new IdlePhases(seconds, lines);
            using (var host = new WindowHost(benchOptions, output) { IdleBench = phases })
            {
                if (!host.Open())
                {
                    return 1;
                }

                host.Run(() => GameCommandLine.CreateEngine(benchOptions, logFile: false), setup);
            }

            if (!phases.Finished)
            {
                Console.Error.WriteLine("palmstrike: the window closed before the idle benchmark finished.");
                return 1;
            }

            var bare = RunBare(seconds, lines);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle benchmark at {benchOptions.WindowSize.Value.Width}x{benchOptions.WindowSize.Value.Height}, {seconds:0.#} s a stretch, antialiasing {options.Antialiasing.ToString().ToLowerInvariant()}{(options.AlwaysDraw ? ", every frame drawn" : string.Empty)}"));
            foreach (var line in lines)
            {
                output.WriteLine(line);
            }

            if (!bare)
            {
                return 1;
            }

            var cores = lines.Select(IdleMeter.Parse).Where(parsed => parsed is not null).ToDictionary(parsed => parsed!.Value.Phase, parsed => parsed!.Value.Cores);
            if (cores.TryGetValue("bare-shown", out var shown) && shown > 0)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio in-play: {cores.GetValueOrDefault("in-play") / shown:0.00}x the bare window (goal 1.5)"));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio paused: {cores.GetValueOrDefault("paused") / shown:0.00}x the bare window"));
            }

            if (cores.TryGetValue("bare-minimised", out var minimised) && minimised > 0)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio minimised: {cores.GetValueOrDefault("minimised") / minimised:0.00}x the bare window minimised (goal 1.2)"));
            }

            return 0;
        }
        finally
        {
            data?.Delete(recursive: true);
        }
    }

    /// <summary>Runs the bare window beside this program's build (bench/Palmstrike.BareWindow of the same tree and configuration).</summary>
    private static bool RunBare(double seconds, List<string> lines)
    {
        var path = FindBare();
        if (path is null)
        {
            lines.Add($"no bare window to compare with: build it first (dotnet build -c Release bench/{BareName}).");
            return false;
        }

        var start = new ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("--idle");
        start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        using var bare = Process.Start(start)!;
        while (bare.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        bare.WaitForExit();
        return bare.ExitCode == 0;
    }

    /// <summary>The bare window's program in the repository this build lives in, built in the same configuration.</summary>
    private static string? FindBare()
    {
        // bin/<configuration>/<framework>/ under src/Palmstrike.Desktop.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent?.Name;
        for (var folder = here; folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "bench", BareName, "bin", configuration ?? "Release", framework, BareName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The stretches of the game's part, driven from the window's frame loop.</summary>
    internal sealed class IdlePhases
    {
        private const double Settle = 3;
        private readonly double seconds;
        private readonly List<string> lines;
        private readonly IdleMeter meter = new();
        private Stage stage;
        private long stageStart = Stopwatch.GetTimestamp();

        public IdlePhases(double seconds, List<string> lines)
        {
            this.seconds = seconds;
            this.lines = lines;
        }

        private enum Stage
        {
            Settling,
            InPlay,
            Pausing,
            Paused,
            Minimised,
            Done,
        }

        public bool Finished => stage == Stage.Done;

        private double InStage => Stopwatch.GetElapsedTime(stageStart).TotalSeconds;

        /// <summary>Called at the start of every window frame with the live game and the frames drawn so far; true when the run should end.</summary>
        public bool Frame(Engine live, long drawn)
        {
            switch (stage)
            {
                case Stage.Settling when InStage >= Settle:
                    Next(Stage.InPlay, drawn);
                    break;
                case Stage.InPlay when InStage >= seconds:
                    lines.Add(meter.Stop("in-play", drawn));
                    if (!FocusPause.PauseIfPlaying(live))
                    {
                        lines.Add("idle note: the game was not in play, so nothing paused it");
                    }

                    Next(Stage.Pausing, drawn);
                    break;
                case Stage.Pausing when InStage >= Settle:
                    Next(Stage.Paused, drawn);
                    break;
                case Stage.Paused when InStage >= seconds:
                    lines.Add(meter.Stop("paused", drawn));

                    // Minimised, the loop waits for the window system: this stretch is timed from here to
                    // the first frame after the window came back (the stand-in brings it back).
                    Next(Stage.Minimised, drawn);
                    Raylib.MinimizeWindow();
                    WindowManagerStandIn.MinimisedFor(seconds);
                    break;
                case Stage.Minimised when InStage >= seconds + 0.5 && !Raylib.IsWindowMinimized():
                    lines.Add(meter.Stop("minimised", drawn) + (WindowManagerStandIn.StoodIn ? " [no window manager: the benchmark minimised the window as one would]" : string.Empty));
                    stage = Stage.Done;
                    return true;
            }

            return stage == Stage.Done;
        }

        private void Next(Stage next, long drawn)
        {
            stage = next;
            stageStart = Stopwatch.GetTimestamp();
            if (next is Stage.InPlay or Stage.Paused or Stage.Minimised)
            {
                meter.Start(drawn);
            }
        }
    }
}
