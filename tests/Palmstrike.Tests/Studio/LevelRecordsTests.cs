/*
 * Tests how LevelRecords merges wins into one record per level, when the rows reach the
 * level_records table, and how a spoiled row is read back. The first test works in memory; the
 * other two open StoredSettings over a temporary folder, write records, close, and open again to
 * see what was kept. The damage cases change the table through a second connection between two
 * openings, so the settings must be closed before the SQL runs. xUnit builds a new instance for
 * each case, which gives each its own folder and log.
 */
using Corvane.LevelManager;
using Microsoft.Data.Sqlite;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Studio;

/// <summary>The level records in the game's database: kept with the frame, only growing, and a bad row costing only its own level.</summary>
public sealed class LevelRecordsTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly Log log = new() { Capture = true, WriteToConsole = false };

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Records_KeepTheBestSpeedAndTheMostStars_AndSayWhenASlapBeatsTheRecord()
    {
        var records = new LevelRecords();

        // Each: the win's speed and stars; whether it beats the record; the record afterwards.
        (int Speed, int Stars, bool NewBest, LevelRecord After)[] wins =
        [
            (30, 1, true, new(30, 1)),
            (30, 1, false, new(30, 1)),
            (28, 2, false, new(30, 2)),
            (41, 1, true, new(41, 2)),
            (-5, 9, false, new(41, 3)),
        ];
        // The cases share one LevelRecords, so their order matters. Speed and stars are merged
        // separately: (28, 2) after (30, 1) is no new best but lifts the stars, giving (30, 2),
        // and (41, 1) raises the speed while the 2 stars stay. The last win shows the limits: 9
        // stars are stored as 3, and speed -5 leaves 41 alone.
        foreach (var (speed, stars, newBest, after) in wins)
        {
            Assert.Equal(newBest, records.Record("level03", speed, stars));
            Assert.True(records.TryGet("level03", out var record));
            Assert.Equal(after, record);
        }

        Assert.False(records.TryGet("level04", out _));
    }

    [Fact]
    public void Records_ReachTheDiskWithTheFrame_SurviveAReopen_AndACrashLosesOnlyTheUnfinishedFrame()
    {
        var settings = StoredSettings.Open(folder.Path, log, LevelRecords.Tables);
        var records = new LevelRecords(settings);
        records.Record("level01", 24, 3);
        records.Record("level02", 19, 1);
        // Record alone writes no row that a count can see; both rows appear together once Commit
        // ends the frame.
        Assert.Equal(0, folder.Count("SELECT count(*) FROM level_records"));
        settings.Commit();
        Assert.Equal(2, folder.Count("SELECT count(*) FROM level_records"));

        records.Record("level01", 40, 3);
        records.Record("level05", 33, 2);
        // Stands in for the crash: the better speed for level01 and the new level05 were recorded
        // after the last commit, so both must be gone on reopening.
        settings.DisposeWithoutCommit();

        using var reopened = StoredSettings.Open(folder.Path, log, LevelRecords.Tables);
        var again = new LevelRecords(reopened);
        Assert.Equal(2, again.Count);
        Assert.True(again.TryGet("level01", out var first));
        Assert.Equal(new LevelRecord(24, 3), first);
        Assert.False(again.TryGet("level05", out _));
        Assert.Empty(log.Entries);
    }

    // Each a way the row of level02 can be spoiled (by hand, by another program, by damage).
    public static TheoryData<string> Damage =>
    [
        "UPDATE level_records SET best_speed = NULL WHERE level = 'level02'",
        "UPDATE level_records SET best_speed = 'fast' WHERE level = 'level02'",
        "UPDATE level_records SET best_speed = 44.5 WHERE level = 'level02'",
        "UPDATE level_records SET best_speed = -3 WHERE level = 'level02'",
        "UPDATE level_records SET best_speed = 99999999999 WHERE level = 'level02'",
        "UPDATE level_records SET stars = 7 WHERE level = 'level02'",
        "UPDATE level_records SET stars = x'00ff' WHERE level = 'level02'",
        "UPDATE level_records SET level = NULL WHERE level = 'level02'",
    ];

    [Theory]
    [MemberData(nameof(Damage))]
    public void ABadRecordRow_ReadsAsNoRecord_IsReportedOnce_AndTheNextWinOfItsLevelMendsIt(string damage)
    {
        // The game's columns without its NOT NULL guards, as another program might have made them.
        Execute("CREATE TABLE level_records (level TEXT PRIMARY KEY, best_speed INTEGER, stars INTEGER);");
        // Disposing the settings commits the three records, as no Commit is called here. The rows
        // must exist before the damage, or its UPDATE would match nothing and the case would prove
        // nothing.
        using (var settings = StoredSettings.Open(folder.Path, log, LevelRecords.Tables))
        {
            var records = new LevelRecords(settings);
            records.Record("level01", 24, 3);
            records.Record("level02", 40, 2);
            records.Record("level03", 31, 1);
        }

        Execute(damage + ";");

        using (var settings = StoredSettings.Open(folder.Path, log, LevelRecords.Tables))
        {
            var records = new LevelRecords(settings);
            Assert.True(records.TryGet("level01", out var first));
            Assert.Equal(new LevelRecord(24, 3), first);
            Assert.True(records.TryGet("level03", out _));
            Assert.False(records.TryGet("level02", out _));
            // Assert.Single fails on a second entry, so this line checks both the wording and that
            // one bad row gives one warning, even after three lookups.
            Assert.Contains("level record", Assert.Single(log.Entries).Message, StringComparison.Ordinal);

            Assert.Equal(LogLevel.Warning, log.Entries[0].Level);

            // Any win beats no record, and its row replaces the spoiled one.
            Assert.True(records.Record("level02", 20, 1));
        }

        // A third opening reads the row back from disk, so the mended record cannot come from the
        // memory of the run that wrote it.
        using (var settings = StoredSettings.Open(folder.Path, log, LevelRecords.Tables))
        {
            Assert.True(new LevelRecords(settings).TryGet("level02", out var mended));
            Assert.Equal(new LevelRecord(20, 1), mended);
        }
    }

    private void Execute(string sql)
    {
        using var connection = folder.OpenSecondConnection();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        // Microsoft.Data.Sqlite can keep closed connections pooled with their file still open.
        // Clearing the pools keeps this connection from lingering after the method returns.
        SqliteConnection.ClearAllPools();
    }
}
