using System.Diagnostics;

namespace Palmstrike.Tests.Platform.Files;

/// <summary>The system's own tools the file tests lean on (mkfifo, mknod, mount), run to their end with their chatter kept out of the test's output.</summary>
internal static class SystemTool
{
    /// <summary>Runs <paramref name="program"/> and waits for it; its exit code.</summary>
    public static int Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Makes a named pipe at <paramref name="path"/>; false where none can be made (Windows has none in its file system).</summary>
    public static bool MakePipe(string path) => !OperatingSystem.IsWindows() && Run("mkfifo", path) == 0;
}
