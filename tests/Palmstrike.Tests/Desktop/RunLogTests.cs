/*
 * Checks what a run logs, which log files survive and which version is reported. The level and
 * version tests start the desktop program and inspect its exit code and streams, and the haptic
 * test also reads the log file left under the data folder. The retention test instead calls
 * RunLog.Open directly on a folder it has filled beforehand.
 */
using System.Xml.Linq;
using Palmstrike.Desktop;
using Palmstrike.Platform.Diagnostics;

namespace Palmstrike.Tests.Desktop;

/// <summary>What a run prints and keeps: the log level, the run's log file, and the version it reports.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-runlog-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The rows cover the default, which hides debug lines, the option alone, the variable alone,
    /// the option winning over the variable, and a variable with a capital and a trailing space
    /// still being understood.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("debug", null, true)]
    [InlineData(null, "debug", true)]
    [InlineData("info", "debug", false)]
    [InlineData(null, "Debug ", true)]
    public void HapticLines_AreDebugLines_ShownOnlyWhenTheLevelAsksForThem(string? option, string? variable, bool shown)
    {
        var data = Path.Combine(folder, "data");
        string[] arguments = ["--headless", "--autoplay", "--frames", "400", "--data-dir", data, .. option is null ? Array.Empty<string>() : ["--log-level", option]];
        var environment = new Dictionary<string, string> { [GameCommandLine.LogLevelVariable] = variable ?? string.Empty };

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, environment, arguments);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        // Holds for every row: vibration lines must not appear at info level, whatever level was
        // asked for.
        Assert.DoesNotContain("[info] Vibration", errors, StringComparison.Ordinal);
        Assert.Equal(shown, errors.Contains("[debug] Vibration", StringComparison.Ordinal));
        // One run must leave exactly one file, and that file must follow the same level as the
        // error stream.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, RunLog.FolderName)));
        var kept = File.ReadAllText(file);
        Assert.StartsWith("palmstrike " + ProgramVersion.Text, kept, StringComparison.Ordinal);
        Assert.Equal(shown, kept.Contains("[debug] Vibration", StringComparison.Ordinal));
    }

    /// <summary>
    /// A bad option ends the run with code 2, while a bad variable only brings a warning and the
    /// run goes on at info with code 0.
    /// </summary>
    [Theory]
    [InlineData("--log-level", "loud", 2, "--log-level takes one of debug, info, warning, error; 'loud'")]
    [InlineData(null, "loud", 0, "PALMSTRIKE_LOG_LEVEL is 'loud', not one of debug, info, warning, error; logging at info.")]
    public void UnknownLevel_IsNamed(string? option, string value, int exit, string message)
    {
        string[] arguments = ["--headless", "--frames", "2", "--data-dir", folder, .. option is null ? Array.Empty<string>() : [option, value]];
        var environment = new Dictionary<string, string> { [GameCommandLine.LogLevelVariable] = option is null ? value : string.Empty };

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, environment, arguments);

        Assert.Equal(exit, exitCode);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewRun_KeepsTheNewestFiles_AndWritesOverNothing()
    {
        var logs = Path.Combine(folder, RunLog.FolderName);
        Directory.CreateDirectory(logs);
        // The names differ only in one digit, 1 to 7, so ordinal order runs from oldest to newest.
        var older = Enumerable.Range(1, 7).Select(i => Path.Combine(logs, $"palmstrike-2026010{i}-120000-1.log")).ToList();
        older.ForEach(path => File.WriteAllText(path, "old"));
        // A file with a foreign name must neither be deleted nor count towards the limit.
        var notOurs = Path.Combine(logs, "notes.txt");
        File.WriteAllText(notOurs, "mine");

        var run = RunLog.Open(folder, LogLevel.Info);

        Assert.NotNull(run);
        var left = Directory.GetFiles(logs).Order(StringComparer.Ordinal).ToList();
        // The new file counts towards Kept, so Kept - 1 older ones stay; if Kept were 5, those
        // numbered 4 to 7 would. The expected order is ordinal: "notes" sorts before "palmstrike",
        // and the new run's name must sort last.
        Assert.Equal([notOurs, .. older[^(RunLog.Kept - 1)..], run.Path], left);
        Assert.All(older[^(RunLog.Kept - 1)..], path => Assert.Equal("old", File.ReadAllText(path)));
    }

    [Fact]
    public void Version_IsTheOneTheBuildStates()
    {
        var props = XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws if the build properties hold no Version element or more than one, so the
        // expected value is never ambiguous.
        var stated = props.Descendants("Version").Single().Value;

        var (exitCode, output, _) = DesktopProgram.Run(window: false, "--version");

        Assert.Equal(0, exitCode);
        Assert.Equal(stated, output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", stated);
    }

    private static string RepositoryRoot()
    {
        // Searches upwards from the test binaries for the folder with the solution file, because
        // Directory.Build.props is read from the source tree.
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Palmstrike.slnx")))
            {
                return directory.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository.");
    }
}
