using System.Diagnostics;

namespace Palmstrike.Tests.Desktop;

/// <summary>Runs the built desktop program as a player would start it, under a virtual screen when there is no display.</summary>
internal static class DesktopProgram
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "palmstrike.dll");

    // Window runs go one at a time: parallel xvfb-run calls race for the same display number,
    // and several software-rendered windows at once starve each other's frames.
    private static readonly Lock WindowGate = new();

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasVirtualScreen => File.Exists("/usr/bin/Xvfb") || File.Exists("/usr/local/bin/Xvfb");

    public static bool CanOpenWindow => HasDisplay || HasVirtualScreen;

    public static bool CanDriveMouse => HasVirtualScreen && (File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"));

    /// <summary>
    /// Runs the program on the virtual screen while a script drives the mouse over its window ($W). The
    /// script waits on what the game does, never on the clock: <c>await_line TEXT</c> returns once a line of
    /// the game's output or errors holds TEXT (with <c>--trace-startup</c>, "startup: " is the first frame
    /// shown), and fails (chain what follows with &amp;&amp;), saying so in the errors, when the game has
    /// ended or two minutes have passed without it; <c>end_game</c> asks the game to end as a closed window
    /// does (its last frame is then the --screenshot).
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunWithMouse(string mouseScript, params string[] arguments)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var home = HomeOfItsOwn(start);
        var output = Path.Combine(home, "output.txt");
        var errors = Path.Combine(home, "errors.txt");
        var program = "dotnet " + Program + " " + string.Join(' ', arguments) + $" > {output} 2> {errors}";
        var script =
            $"await_line() {{ tries=0; until grep -qF -- \"$1\" {output} {errors}; do if ! kill -0 $game 2>/dev/null || [ $tries -gt 1200 ]; then echo \"the mouse script gave up waiting for a line with '$1'\" >&2; return 1; fi; tries=$((tries + 1)); sleep 0.1; done; }}; " +
            "end_game() { kill -TERM $game; }; " +
            // The search gives up rather than wait forever when the window never shows.
            $"{program} & game=$!; W=$(timeout 30 xdotool search --sync --onlyvisible --name Palmstrike | head -1); if [ -n \"$W\" ]; then {mouseScript}; fi; wait $game";
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        lock (WindowGate)
        {
            start.Environment["DISPLAY"] = VirtualScreen.Display;
            try
            {
                // The game's lines first, then what the script's own commands printed.
                var (exitCode, scriptOutput, scriptErrors) = FinishIn(start);
                return (exitCode, File.ReadAllText(output) + scriptOutput, File.ReadAllText(errors) + scriptErrors);
            }
            finally
            {
                Directory.Delete(home, recursive: true);
            }
        }
    }

    /// <summary>Runs the program to its end; a window run goes under xvfb-run when no display is set.</summary>
    public static (int ExitCode, string Output, string Errors) Run(bool window, params string[] arguments) => Run(window, null, arguments);

    /// <summary>Runs the program with some environment variables replaced.</summary>
    public static (int ExitCode, string Output, string Errors) Run(bool window, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        if (!window)
        {
            return RunOnce(window, environment, arguments);
        }

        lock (WindowGate)
        {
            return RunOnce(window, environment, arguments);
        }
    }

    private static (int ExitCode, string Output, string Errors) RunOnce(bool window, IReadOnlyDictionary<string, string>? environment, string[] arguments)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var home = HomeOfItsOwn(start);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        start.FileName = "dotnet";
        start.ArgumentList.Add(Program);
        if (window && !HasDisplay)
        {
            start.Environment["DISPLAY"] = VirtualScreen.Display;
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Finish(start, home);
    }

    /// <summary>
    /// Gives the run a home of its own, removed when it ends: the data folder of a run that names none,
    /// and what the graphics drivers cache, stay out of the user's real folders.
    /// </summary>
    private static string HomeOfItsOwn(ProcessStartInfo start)
    {
        var home = Directory.CreateTempSubdirectory("palmstrike-run-home-").FullName;
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        return home;
    }

    private static (int ExitCode, string Output, string Errors) Finish(ProcessStartInfo start, string home)
    {
        try
        {
            return FinishIn(start);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static (int ExitCode, string Output, string Errors) FinishIn(ProcessStartInfo start)
    {
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();

        // A safety net against a hung window, not a measure of speed.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop program did not finish.");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>
/// One virtual screen for the whole test run. Started by hand rather than through xvfb-run -a,
/// whose choice of a free display number races with other runs on the same machine (the loser's
/// window then fails to open).
/// </summary>
internal static class VirtualScreen
{
    private static readonly Lazy<string> Started = new(Start);

    public static string Display => Started.Value;

    private static string Start()
    {
        var first = 200 + (Environment.ProcessId % 400);
        for (var number = first; number < first + 50; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            var server = System.Diagnostics.Process.Start(new ProcessStartInfo
            {
                FileName = "Xvfb",
                // -noreset: a server whose last client leaves resets, refusing the next window for a moment.
                ArgumentList = { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            for (var wait = 0; wait < 100 && !server.HasExited && !File.Exists(socket); wait++)
            {
                Thread.Sleep(50);
            }

            if (!server.HasExited && File.Exists(socket))
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                {
                    try
                    {
                        server.Kill();
                        server.WaitForExit(2000);
                    }
                    catch (InvalidOperationException)
                    {
                    }

                    // A killed server leaves its lock and socket behind; later runs would skip the number.
                    File.Delete($"/tmp/.X{number}-lock");
                    File.Delete(socket);
                };
                return $":{number}";
            }

            if (!server.HasExited)
            {
                server.Kill();
            }
        }

        throw new InvalidOperationException("Could not start a virtual screen (Xvfb) on any free display number.");
    }
}

/// <summary>A test that moves the mouse over the window: skipped, saying why, without xvfb-run and xdotool.</summary>
internal sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (!DesktopProgram.CanDriveMouse)
        {
            Skip = "Needs xvfb-run and xdotool (apt-get install xvfb xdotool) to drive the mouse over the game's window.";
        }
    }
}

/// <summary>A test that needs a window: skipped, saying why, when there is neither a display nor xvfb-run.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProgram.CanOpenWindow)
        {
            Skip = "Needs a display or Xvfb (apt-get install xvfb) to open the game's window.";
        }
    }
}

/// <summary>A table of cases that each need a window: skipped, saying why, when there is neither a display nor xvfb-run.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopProgram.CanOpenWindow)
        {
            Skip = "Needs a display or Xvfb (apt-get install xvfb) to open the game's window.";
        }
    }
}
