/*
 * Records progression events through a real engine into a temporary data folder, then runs the
 * desktop program's analytics export on that folder and parses what it prints. The engine is
 * disposed before the export starts, so the events can reach the command only through the folder.
 * A second test covers a folder that does not exist.
 */
using System.Text.Json;
using Corvane;
using Palmstrike.Platform;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Desktop;

public sealed class AnalyticsExportTests
{
    [Fact]
    public void Export_PrintsTheRecordedEventsOfTheDataFolder_AsJsonLinesOldestFirst()
    {
        using var folder = new TempDataFolder();
        // The block ends the engine's life before the export opens the same folder.
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path }.WithPublisherServices()))
        {
            var services = engine.GetService<PublisherServices>()!;
            services.TrackProgression(ProgressionStatus.Start, "Level 007", 0);
            engine.Tick(0.02f);
            services.TrackProgression(ProgressionStatus.Fail, "Level 007", 0);
            engine.Tick(0.02f);
        }

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "analytics", "export", "--data-dir", folder.Path);

        Assert.True(exitCode == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly two lines, so a repeated or lost event fails here, before the order and the
        // fields are compared.
        Assert.Equal(2, lines.Length);
        var events = lines.Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        Assert.Equal(["Start", "Fail"], events.Select(e => e.GetProperty("status").GetString()));
        Assert.All(events, e => Assert.Equal(("Level 007", 0), (e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32())));
    }

    [Fact]
    public void Export_OfAFolderThatIsNotThere_SaysSo_AndCreatesNothing()
    {
        // A fresh GUID in the name ensures that no earlier run left this folder behind.
        var missing = Path.Combine(Path.GetTempPath(), "palmstrike-tests", "no-such-" + Guid.NewGuid().ToString("N"));

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "analytics", "export", "--data-dir", missing);

        Assert.Equal(1, exitCode);
        Assert.Empty(output);
        Assert.Contains("no data folder", errors, StringComparison.Ordinal);
        // Checked after the run, because opening a data folder for reading could create it as a
        // side effect.
        Assert.False(Directory.Exists(missing));
    }
}
