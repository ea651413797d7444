/*
 * Tests the analytics queue of PublisherServices: what it stores, how it numbers attempts, how it
 * trims itself and what it exports. Most tests run it inside an Engine, where Tick ends a frame
 * and commits the queued events, and disposing the engine commits the rest. Others use it without
 * a database, or drive StoredSettings directly to imitate a killed run. A settable clock decides
 * the timestamps and the age of events, and a second look at the temporary folder's database
 * confirms what reached the disk.
 */
using System.Text.Json;
using Corvane;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Studio;

public sealed class PublisherServicesTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly Log log = new() { Capture = true, WriteToConsole = false };
    /// <summary>
    /// The 125 milliseconds are there to be found again in the exported timestamp, which must end
    /// in 30.125Z.
    /// </summary>
    private readonly FixedClock clock = new(new DateTimeOffset(2026, 12, 22, 21, 5, 30, 125, TimeSpan.Zero));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Events_SurviveARestart_AndExportAsJsonLines()
    {
        Guid firstSession;
        using (var engine = NewEngine())
        {
            var services = engine.GetService<PublisherServices>()!;
            firstSession = services.SessionId;
            services.TrackProgression(ProgressionStatus.Start, "Level 001", 0);
            services.TrackProgression(ProgressionStatus.Fail, "Level 001", 0);
            engine.Tick(0.02f);
            services.TrackProgression(ProgressionStatus.Start, "Level 001", 0);
            services.TrackProgression(ProgressionStatus.Complete, "Level 001", 0);
        }

        using var next = NewEngine();
        // Moved after the engine is built but before anything is tracked: the later stamp of
        // 21:08:30.125 shows that time is read when an event is tracked, not when the service
        // starts.
        clock.Now = clock.Now.AddMinutes(3);
        var nextServices = next.GetService<PublisherServices>()!;
        nextServices.TrackProgression(ProgressionStatus.Start, "Level 002", 0);
        nextServices.TrackProgression(ProgressionStatus.Start, "Level 001", 7);

        var output = new StringWriter();
        // No tick has run since the last two events were tracked, yet the export must include them
        // after the four from the first run.
        nextServices.ExportJsonLines(output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var rows = lines.Select(line => JsonDocument.Parse(line).RootElement).ToArray();

        // A Start raises the count of its own level name, and Fail or Complete carries the current
        // count. Level 001 therefore gives 1, 1, 2, 2, and its next Start is 3 even after the
        // restart, while Level 002 begins at 1.
        Assert.Equal(
            ["Start Level 001 0 1", "Fail Level 001 0 1", "Start Level 001 0 2", "Complete Level 001 0 2", "Start Level 002 0 1", "Start Level 001 7 3"],
            rows.Select(r => $"{r.GetProperty("status").GetString()} {r.GetProperty("name").GetString()} {r.GetProperty("score").GetInt32()} {r.GetProperty("attempt").GetInt32()}"));
        Assert.All(rows[..4], r => Assert.Equal(firstSession.ToString(), r.GetProperty("session").GetString()));
        Assert.All(rows[4..], r => Assert.Equal(nextServices.SessionId.ToString(), r.GetProperty("session").GetString()));
        Assert.NotEqual(firstSession, nextServices.SessionId);
        Assert.Equal("2026-12-22T21:05:30.125Z", rows[0].GetProperty("timestamp").GetString());
        Assert.Equal("2026-12-22T21:08:30.125Z", rows[5].GetProperty("timestamp").GetString());
        Assert.Equal(3, nextServices.GetAttempt("Level 001"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void WithoutADatabase_TheQueueLivesInMemoryForTheRun()
    {
        using var engine = new Engine(new EngineOptions().WithPublisherServices());
        var services = engine.GetService<PublisherServices>()!;
        Assert.False(services.IsPersistent);
        services.TrackProgression(ProgressionStatus.Start, "Level 007", 0);
        // The frame between the two events shows that ending a frame does not empty the in-memory
        // queue.
        engine.Tick(0.02f);
        services.TrackProgression(ProgressionStatus.Fail, "Level 007", 0);

        Assert.Equal(
            [(ProgressionStatus.Start, 1), (ProgressionStatus.Fail, 1)],
            services.ReadEvents().Select(e => (e.Status, e.Attempt)));
        var output = new StringWriter();
        services.ExportJsonLines(output);
        Assert.Equal(2, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void AbsentServices_RecordNothing()
    {
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }))
        {
            Assert.Null(engine.GetService<PublisherServices>());
            engine.Tick(0.02f);
        }

        // Without the services their tables are not even made.
        Assert.Equal(0, folder.Count("SELECT count(*) FROM sqlite_master WHERE name LIKE 'analytics%'"));

        var withServices = new Engine(new EngineOptions().WithPublisherServices());
        withServices.Dispose();
        // A disposed engine no longer hands out the service, so callers get null just as they do
        // when it was never added.
        Assert.Null(withServices.GetService<PublisherServices>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheQueue_KeepsItsNewestEvents_WithinTheCountAndAgeLimits(bool persistent)
    {
        var limits = new AnalyticsQueueLimits { MaxEvents = 5, MaxAge = TimeSpan.FromHours(1) };
        // A null data folder gives the in-memory queue, so both storage forms must trim to the
        // same result.
        var options = new EngineOptions { DataFolder = persistent ? folder.Path : null, Log = log }.WithPublisherServices(limits, clock);
        using var engine = new Engine(options);
        var services = engine.GetService<PublisherServices>()!;
        for (var i = 1; i <= 12; i++)
        {
            services.TrackProgression(ProgressionStatus.Start, $"Level {i:D3}", 0);
            engine.Tick(0.02f);
        }

        // Twelve events against a limit of 5 leave numbers 8 to 12, oldest first.
        Assert.Equal(["Level 008", "Level 009", "Level 010", "Level 011", "Level 012"], services.ReadEvents().Select(e => e.Name));

        // 61 minutes puts the five remaining events past the one-hour limit. The new event is well
        // within the count limit of 5, so only age can explain their removal.
        clock.Now = clock.Now.AddMinutes(61);
        services.TrackProgression(ProgressionStatus.Fail, "Level 012", 0);
        engine.Tick(0.02f);

        var left = Assert.Single(services.ReadEvents());
        Assert.Equal(ProgressionStatus.Fail, left.Status);

        // The attempt counts are not events: they stay.
        Assert.Equal(1, services.GetAttempt("Level 001"));
        if (persistent)
        {
            // Counts the rows themselves, to show that expired events are deleted from the table
            // and not merely hidden from ReadEvents.
            Assert.Equal(1, folder.Count("SELECT count(*) FROM analytics_events"));
        }
    }

    // Each: the stamp of 50,000 events an earlier version left behind, and how many of them stay once a
    // run has written one event of its own (the queue keeps 10,000 events and 90 days).
    [Theory]
    [InlineData("1970-01-01T00:00:00.000Z", 0)]
    [InlineData("2026-12-01T08:00:00.000Z", 9_999)]
    public void LeftoverEvents_AreTrimmed_ByARunThatWritesOnlyOneEvent(string stamp, int oldKept)
    {
        // An empty run makes the tables that the INSERT below needs.
        using (NewEngine())
        {
        }

        using (var connection = folder.OpenSecondConnection())
        {
            using var fill = connection.CreateCommand();
            // The recursive query counts from 1 to 50,000 and inserts one row per number in a
            // single statement, bypassing the queue and its trimming.
            fill.CommandText = "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 50000) "
                + "INSERT INTO analytics_events (status, name, score, timestamp, session, attempt) "
                + $"SELECT 1, 'Level 001', 0, '{stamp}', '{Guid.Empty:D}', 1 FROM n;";
            fill.ExecuteNonQuery();
        }

        using (var engine = NewEngine())
        {
            // A frame that saves only a setting: the queue is told of that commit but wrote nothing.
            engine.Settings.SetInt("LevelIndex", 3);
            engine.Tick(0.02f);
            engine.GetService<PublisherServices>()!.TrackProgression(ProgressionStatus.Start, "Level 004", 0);
            engine.Tick(0.02f);
        }

        // The 1970 stamp is past 90 days, so no old event stays. The other is about 21 days before
        // the clock's time, so only the count limit applies: 10,000 less the one new event leaves
        // 9,999.
        Assert.Equal(oldKept, folder.Count($"SELECT count(*) FROM analytics_events WHERE timestamp = '{stamp}'"));
        Assert.Equal(1, folder.Count("SELECT count(*) FROM analytics_events WHERE name = 'Level 004'"));
    }

    [Fact]
    public void AKilledRun_NeverLeavesTheQueueOverItsLimit()
    {
        var limits = new AnalyticsQueueLimits { MaxEvents = 40, MaxAttemptNames = 10 };
        // The fixed seed repeats the same sequence on the same runtime. A run has 1 to 11 frames
        // with 0 to 5 events each, as the upper bound of Next is exclusive.
        var random = new Random(7);
        var level = 0;
        for (var run = 0; run < 30; run++)
        {
            var settings = StoredSettings.Open(folder.Path, log, PublisherServices.Tables);
            var services = new PublisherServices(settings, clock, log, limits);
            for (var frame = random.Next(1, 12); frame > 0; frame--)
            {
                for (var n = random.Next(0, 6); n > 0; n--)
                {
                    // The counter lives outside the run loop, so names do not repeat between
                    // starts. Each start adds a new attempt name and presses on the limit of 10 as
                    // well as on the event limit.
                    services.TrackProgression(ProgressionStatus.Start, $"Level {++level:D4}", 0);
                }

                settings.Commit();
            }

            // Killed with a frame's events queued but not committed.
            services.TrackProgression(ProgressionStatus.Fail, $"Level {level:D4}", 0);
            // Drops the database without the commit that a normal dispose would make, so trimming
            // cannot be left to a tidy shutdown.
            settings.Database!.Abandon();

            Assert.InRange(folder.Count("SELECT count(*) FROM analytics_events"), 0, limits.MaxEvents);
            Assert.InRange(folder.Count("SELECT count(*) FROM analytics_attempts"), 0, limits.MaxAttemptNames);
        }

        // The limits above would also hold for an empty table. This demands a full one, so
        // trimming must not remove more than it has to.
        Assert.Equal(limits.MaxEvents, folder.Count("SELECT count(*) FROM analytics_events"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AttemptCounts_KeepTheNamesStartedMostRecently()
    {
        var limits = new AnalyticsQueueLimits { MaxAttemptNames = 3 };
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }.WithPublisherServices(limits, clock)))
        {
            var services = engine.GetService<PublisherServices>()!;
            // With room for three names, A, B and C fill the table. Starting A again makes B the
            // least recent, so D pushes out B and not A. The second D only raises its count to 2.
            foreach (var name in (string[])["A", "B", "C", "A", "D", "D"])
            {
                services.TrackProgression(ProgressionStatus.Start, name, 0);
                engine.Tick(0.02f);
            }
        }

        Assert.Equal(3, folder.Count("SELECT count(*) FROM analytics_attempts"));
        using var next = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }.WithPublisherServices(limits, clock));
        var reopened = next.GetService<PublisherServices>()!;
        // B was pushed out and X was never started; both read 0. C keeps 1, while A and D have 2.
        Assert.Equal([0, 0, 1, 2, 2], ((string[])["B", "X", "C", "A", "D"]).Select(reopened.GetAttempt));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(ProgressionStatus.Undefined, "Level 001")]
    [InlineData((ProgressionStatus)9, "Level 001")]
    [InlineData(ProgressionStatus.Start, "")]
    [InlineData(ProgressionStatus.Start, null)]
    public void TrackProgression_RefusesBadArguments_AndQueuesNothing(ProgressionStatus status, string? name)
    {
        var services = new PublisherServices();
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentNullException for the null name.
        Assert.ThrowsAny<ArgumentException>(() => services.TrackProgression(status, name!, 0));
        Assert.Empty(services.ReadEvents());
        Assert.Equal(0, services.GetAttempt("Level 001"));
    }

    private Engine NewEngine()
    {
        // Only the clock is passed, so the queue keeps its default limits, on which the
        // leftover-events test relies.
        return new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }.WithPublisherServices(clock: clock));
    }

    /// <summary>
    /// Time stands still until a test sets Now, which keeps timestamps and ages exact.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
