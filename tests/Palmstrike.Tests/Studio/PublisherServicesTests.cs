/*
 * Checks the analytics queue of PublisherServices: recording progression events, numbering
 * attempts, exporting JSON lines and trimming old events. Most tests reach the service through an
 * engine, where a tick or the engine's disposal stands between tracking an event and finding it in
 * the database. Engines opened one after another on the same temporary folder act as successive
 * runs of the game. The settable clock decides timestamps and ages, so no test has to wait.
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
    /// <summary>
    /// Captures entries from every engine in a test, so one check at the end covers all its runs.
    /// </summary>
    private readonly Log log = new() { Capture = true, WriteToConsole = false };
    private readonly FixedClock clock = new(new DateTimeOffset(2026, 12, 22, 21, 5, 30, 125, TimeSpan.Zero));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Events_SurviveARestart_AndExportAsJsonLines()
    {
        Guid firstSession;
        // Disposing the engine ends the first run. No tick follows the last two events, so they
        // reach the next run only if disposal writes them.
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
        // Three minutes later, the second run's events must carry 21:08:30 while the stored ones
        // keep 21:05:30.
        clock.Now = clock.Now.AddMinutes(3);
        var nextServices = next.GetService<PublisherServices>()!;
        nextServices.TrackProgression(ProgressionStatus.Start, "Level 002", 0);
        nextServices.TrackProgression(ProgressionStatus.Start, "Level 001", 7);

        var output = new StringWriter();
        nextServices.ExportJsonLines(output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var rows = lines.Select(line => JsonDocument.Parse(line).RootElement).ToArray();

        // The last number is the attempt. Each Start raises it for that level, while Fail and
        // Complete repeat the current one. The count goes on across runs, so the third start of
        // Level 001 is attempt 3, while Level 002 begins at 1.
        Assert.Equal(
            ["Start Level 001 0 1", "Fail Level 001 0 1", "Start Level 001 0 2", "Complete Level 001 0 2", "Start Level 002 0 1", "Start Level 001 7 3"],
            rows.Select(r => $"{r.GetProperty("status").GetString()} {r.GetProperty("name").GetString()} {r.GetProperty("score").GetInt32()} {r.GetProperty("attempt").GetInt32()}"));
        // Stored rows keep the session that recorded them: four from the first run, two from the
        // second.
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
        // No data folder is given, so there is nothing to persist to.
        using var engine = new Engine(new EngineOptions().WithPublisherServices());
        var services = engine.GetService<PublisherServices>()!;
        Assert.False(services.IsPersistent);
        services.TrackProgression(ProgressionStatus.Start, "Level 007", 0);
        engine.Tick(0.02f);
        // Tracked after the tick, so reading must return events from both before and after a tick,
        // in order.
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

        // Once its engine is disposed, the service can no longer be fetched, even though it was
        // configured.
        var withServices = new Engine(new EngineOptions().WithPublisherServices());
        withServices.Dispose();
        Assert.Null(withServices.GetService<PublisherServices>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheQueue_KeepsItsNewestEvents_WithinTheCountAndAgeLimits(bool persistent)
    {
        // The same limits must hold in memory and in the database, hence the two cases.
        var limits = new AnalyticsQueueLimits { MaxEvents = 5, MaxAge = TimeSpan.FromHours(1) };
        var options = new EngineOptions { DataFolder = persistent ? folder.Path : null, Log = log }.WithPublisherServices(limits, clock);
        using var engine = new Engine(options);
        var services = engine.GetService<PublisherServices>()!;
        for (var i = 1; i <= 12; i++)
        {
            services.TrackProgression(ProgressionStatus.Start, $"Level {i:D3}", 0);
            engine.Tick(0.02f);
        }

        // Twelve events against a limit of five leave the newest, 8 to 12.
        Assert.Equal(["Level 008", "Level 009", "Level 010", "Level 011", "Level 012"], services.ReadEvents().Select(e => e.Name));

        // The five kept events are now 61 minutes old, past the one-hour limit, so only the new
        // Fail remains.
        clock.Now = clock.Now.AddMinutes(61);
        services.TrackProgression(ProgressionStatus.Fail, "Level 012", 0);
        engine.Tick(0.02f);

        var left = Assert.Single(services.ReadEvents());
        Assert.Equal(ProgressionStatus.Fail, left.Status);

        // The attempt counts are not events: they stay.
        Assert.Equal(1, services.GetAttempt("Level 001"));
        if (persistent)
        {
            // The trimmed rows must be gone from the table itself, not merely skipped when
            // reading.
            Assert.Equal(1, folder.Count("SELECT count(*) FROM analytics_events"));
        }
    }

    /// <summary>
    /// Refuses the undefined status, a number outside the enum, and an empty or null name. The
    /// attempt count stays 0, so a refused Start does not use up an attempt.
    /// </summary>
    [Theory]
    [InlineData(ProgressionStatus.Undefined, "Level 001")]
    [InlineData((ProgressionStatus)9, "Level 001")]
    [InlineData(ProgressionStatus.Start, "")]
    [InlineData(ProgressionStatus.Start, null)]
    public void TrackProgression_RefusesBadArguments_AndQueuesNothing(ProgressionStatus status, string? name)
    {
        var services = new PublisherServices();
        Assert.ThrowsAny<ArgumentException>(() => services.TrackProgression(status, name!, 0));
        Assert.Empty(services.ReadEvents());
        Assert.Equal(0, services.GetAttempt("Level 001"));
    }

    /// <summary>
    /// Every call opens the same folder with the same log and clock. Dispose the previous engine
    /// first if the new one is to stand for a restart.
    /// </summary>
    private Engine NewEngine()
    {
        return new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }.WithPublisherServices(clock: clock));
    }

    /// <summary>
    /// Time stands still until a test sets Now, which makes exact timestamps and age limits
    /// predictable.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
