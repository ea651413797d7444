using System.Diagnostics;

namespace Palmstrike.Tests.Desktop;

/// <summary>Runs the built desktop program as a player would start it, under a virtual screen when there is no display.</summary>
internal static class DesktopProgram
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "palmstrike.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasVirtualScreen => File.Exists("/usr/bin/xvfb-run") || File.Exists("/usr/local/bin/xvfb-run");

    public static bool CanOpenWindow => HasDisplay || HasVirtualScreen;

    /// <summary>Runs the program to its end; a window run goes under xvfb-run when no display is set.</summary>
    public static (int ExitCode, string Output, string Errors) Run(bool window, params string[] arguments) => Run(window, null, arguments);

    /// <summary>Runs the program with some environment variables replaced.</summary>
    public static (int ExitCode, string Output, string Errors) Run(bool window, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        if (window && !HasDisplay)
        {
            start.FileName = "xvfb-run";
            foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Program })
            {
                start.ArgumentList.Add(argument);
            }
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(Program);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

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

/// <summary>A test that needs a window: skipped, saying why, when there is neither a display nor xvfb-run.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProgram.CanOpenWindow)
        {
            Skip = "Needs a display or xvfb-run (apt-get install xvfb) to open the game's window.";
        }
    }
}
