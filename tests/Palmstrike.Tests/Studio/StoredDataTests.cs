using System.Text.Json;
using Corvane;
using Palmstrike.Desktop;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Studio;

/// <summary>
/// One bad value in an otherwise sound database: the game still starts from what is good, the export
/// prints every good row, and the fault is reported once.
/// </summary>
public sealed class StoredDataTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly Log log = new() { Capture = true, WriteToConsole = false };

    public void Dispose() => folder.Dispose();

    // Each: the damage; the level index and the attempt count the next start reads; the events the
    // export prints; the warnings of the start and of the export (a row left bad is reported by each run that reads it).
    public static TheoryData<string, int, int, int, int, int> Damage => new()
    {
        { "UPDATE analytics_attempts SET starts = 99999999999", 4, int.MaxValue, 3, 1, 0 },
        { "UPDATE analytics_attempts SET starts = -5", 4, 0, 3, 1, 0 },
        { "UPDATE analytics_attempts SET starts = NULL", 4, 0, 3, 1, 0 },
        { "UPDATE analytics_attempts SET starts = 'many'", 4, 0, 3, 1, 0 },
        { "UPDATE analytics_events SET status = NULL WHERE id = 2", 4, 2, 2, 0, 1 },
        { "UPDATE analytics_events SET status = 7 WHERE id = 2", 4, 2, 2, 0, 1 },
        { "UPDATE analytics_events SET score = 1e300 WHERE id = 2", 4, 2, 2, 0, 1 },
        { "UPDATE analytics_events SET attempt = 99999999999 WHERE id = 2", 4, 2, 2, 0, 1 },
        { "UPDATE analytics_events SET name = NULL WHERE id = 2", 4, 2, 2, 0, 1 },
        { "UPDATE analytics_events SET timestamp = 'yesterday' WHERE id = 2", 4, 2, 2, 0, 1 },
        { "UPDATE analytics_events SET session = x'00ff' WHERE id = 2", 4, 2, 2, 0, 1 },
        { "UPDATE settings SET value = 99999999999 WHERE key = 'LevelIndex'", 0, 2, 3, 1, 0 },
        { "UPDATE settings SET value = NULL WHERE key = 'LevelIndex'", 0, 2, 3, 1, 0 },
        { "UPDATE settings SET value = 'four' WHERE key = 'LevelIndex'", 0, 2, 3, 1, 0 },
        { "UPDATE settings SET value = 4.5 WHERE key = 'LevelIndex'", 0, 2, 3, 1, 0 },
        { "UPDATE settings SET key = NULL WHERE key = 'LevelIndex'", 0, 2, 3, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void OneBadStoredValue_IsReportedOnce_AndTheRestIsUsed(string damage, int levelIndex, int attempts, int exported, int startWarnings, int exportWarnings)
    {
        // Tables of the game's columns without its NOT NULL guards, as another program might have made them.
        Execute(
            "CREATE TABLE settings (key TEXT PRIMARY KEY, value INTEGER);"
            + "CREATE TABLE analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, status INTEGER, name TEXT, score INTEGER, timestamp TEXT, session TEXT, attempt INTEGER);"
            + "CREATE TABLE analytics_attempts (name TEXT PRIMARY KEY, starts INTEGER);");
        using (var engine = NewEngine())
        {
            var services = engine.GetService<PublisherServices>()!;
            engine.Settings.SetInt("LevelIndex", 4);
            engine.Settings.SetBool("audioON", true);
            services.TrackProgression(ProgressionStatus.Start, "Level 005", 0);
            services.TrackProgression(ProgressionStatus.Fail, "Level 005", 0);
            services.TrackProgression(ProgressionStatus.Start, "Level 005", 0);
            engine.Tick(0.02f);
        }

        Execute(damage + ";");

        using (var engine = NewEngine())
        {
            Assert.Equal(levelIndex, engine.Settings.GetInt("LevelIndex"));
            Assert.True(engine.Settings.GetBool("audioON"));
            Assert.Equal(attempts, engine.GetService<PublisherServices>()!.GetAttempt("Level 005"));

            // The next write of the bad value's key mends it.
            engine.Settings.SetInt("LevelIndex", 6);
            engine.Tick(0.02f);
        }

        Assert.Equal(startWarnings, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, AnalyticsCommand.Export(folder.Path, output, errors));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(exported, lines.Length);
        Assert.All(lines, line => Assert.Equal("Level 005", JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()));
        Assert.Equal(exportWarnings, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    private Engine NewEngine() => new(new EngineOptions { DataFolder = folder.Path, Log = log }.WithPublisherServices());

    private void Execute(string sql)
    {
        using var connection = folder.OpenSecondConnection();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
