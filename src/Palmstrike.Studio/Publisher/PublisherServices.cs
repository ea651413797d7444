using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Corvane;

/// <summary>
/// The publisher's services as the game sees them: progression tracking into a local analytics queue.
/// Nothing is ever sent anywhere; the queue can be read back and exported as JSON lines. Over stored
/// settings backed by a database, the events go into its <c>analytics_events</c> table with the frame's
/// commit; otherwise they stay in memory for the run. The queue is bounded by count and age
/// (<see cref="AnalyticsQueueLimits"/>), and what is read back is checked row by row: a row the game
/// did not write is reported once and skipped.
/// </summary>
public sealed class PublisherServices : IPendingWrites
{
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly GameDatabase? database;
    private readonly TimeProvider clock;
    private readonly Log? log;
    private readonly AnalyticsQueueLimits limits;
    private readonly int trimEvery;
    private int writtenSinceTrim;
    private readonly Dictionary<string, int> starts = new(StringComparer.Ordinal);

    // With a database: the events not yet committed. In memory: every event of the run.
    private readonly List<AnalyticsEvent> events = [];
    private readonly HashSet<string> changedStarts = new(StringComparer.Ordinal);
    private readonly SqliteCommand? insertEvent;
    private readonly SqliteCommand? upsertStarts;

    /// <summary>Services that keep their queue in memory for this run.</summary>
    public PublisherServices()
        : this(null, null)
    {
    }

    /// <summary>
    /// Services that queue into the database of <paramref name="storage"/> when it has one, else in
    /// memory; the database must have been opened with <see cref="Tables"/>. <paramref name="clock"/>
    /// stamps the events (the system clock by default); <paramref name="log"/> hears of stored rows
    /// that cannot be used (the database's log by default).
    /// </summary>
    public PublisherServices(StoredSettings? storage, TimeProvider? clock = null, Log? log = null, AnalyticsQueueLimits? limits = null)
    {
        this.clock = clock ?? TimeProvider.System;
        this.limits = limits ?? AnalyticsQueueLimits.Default;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(this.limits.MaxEvents, nameof(limits));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(this.limits.MaxAge, TimeSpan.Zero, nameof(limits));

        // Trimming walks the table; a hundredth of the limit between trims keeps it within 1 % of it.
        trimEvery = Math.Max(1, this.limits.MaxEvents / 100);
        database = storage?.Database;
        this.log = log ?? database?.Log;
        if (database is null)
        {
            return;
        }

        if (!Tables.All(t => database.HasTable(t.Name)))
        {
            throw new InvalidOperationException($"The stored data at '{database.FilePath}' was opened without the analytics tables; open it with {nameof(PublisherServices)}.{nameof(Tables)}.");
        }

        LoadStarts();

        insertEvent = database.Prepare(
            "INSERT INTO analytics_events (status, name, score, timestamp, session, attempt) VALUES ($status, $name, $score, $timestamp, $session, $attempt);");
        foreach (var name in (string[])["$status", "$name", "$score", "$timestamp", "$session", "$attempt"])
        {
            insertEvent.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        // Another copy of the game may have counted further meanwhile: counts only grow.
        upsertStarts = database.Prepare(
            "INSERT INTO analytics_attempts (name, starts) VALUES ($name, $starts) ON CONFLICT (name) DO UPDATE SET starts = max(starts, excluded.starts);");
        upsertStarts.Parameters.Add(new SqliteParameter { ParameterName = "$name" });
        upsertStarts.Parameters.Add(new SqliteParameter { ParameterName = "$starts" });
        database.AddWriter(this);

        // A queue left over a limit by an earlier version, or a lowered limit, shrinks with the next commit.
        writtenSinceTrim = trimEvery;
    }

    /// <summary>The analytics tables, to open the stored data with.</summary>
    public static IReadOnlyList<StoreTable> Tables { get; } =
    [
        new(
            "analytics_events",
            "id, status, name, score, timestamp, session, attempt",
            "CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, status INTEGER NOT NULL, " +
            "name TEXT NOT NULL, score INTEGER NOT NULL, timestamp TEXT NOT NULL, session TEXT NOT NULL, attempt INTEGER NOT NULL);"),
        new("analytics_attempts", "name, starts", "CREATE TABLE IF NOT EXISTS analytics_attempts (name TEXT PRIMARY KEY NOT NULL, starts INTEGER NOT NULL);"),
    ];

    /// <summary>A new id for every run, stamped on each event.</summary>
    public Guid SessionId { get; } = Guid.NewGuid();

    /// <summary>True when the queue is kept in the database.</summary>
    public bool IsPersistent => database is not null;

    bool IPendingWrites.HasPendingWrites => events.Count > 0 || changedStarts.Count > 0;

    /// <summary>Queues one progression event, stamped with the time, the session and the attempt number.</summary>
    public void TrackProgression(ProgressionStatus status, string name, int score)
    {
        if (status is not (ProgressionStatus.Start or ProgressionStatus.Complete or ProgressionStatus.Fail))
        {
            throw new ArgumentOutOfRangeException(nameof(status), status, "A progression event starts, completes or fails.");
        }

        ArgumentException.ThrowIfNullOrEmpty(name);

        var attempt = starts.GetValueOrDefault(name);
        if (status == ProgressionStatus.Start)
        {
            // A count at its limit stays there instead of turning negative.
            attempt = attempt == int.MaxValue ? attempt : attempt + 1;
            starts[name] = attempt;
            if (database is not null)
            {
                changedStarts.Add(name);
            }
        }

        // Whole milliseconds, as the queue stores them, so an event reads the same before and after its commit.
        var now = clock.GetUtcNow().UtcTicks;
        var timestamp = new DateTimeOffset(now - (now % TimeSpan.TicksPerMillisecond), TimeSpan.Zero);
        events.Add(new AnalyticsEvent(status, name, score, timestamp, SessionId, attempt));
        if (database is null)
        {
            TrimInMemory();
        }
    }

    /// <summary>How many times the named progression has been started, over every run that shares the queue.</summary>
    public int GetAttempt(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return starts.GetValueOrDefault(name);
    }

    /// <summary>Every event in the queue, oldest first, including those of earlier runs.</summary>
    public IReadOnlyList<AnalyticsEvent> ReadEvents()
    {
        var all = new List<AnalyticsEvent>();
        ReadStored(all.Add);
        all.AddRange(events);
        return all;
    }

    /// <summary>Writes the queue as JSON lines, one event an object: status, name, score, timestamp, session, attempt.</summary>
    public void ExportJsonLines(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var buffer = new ArrayBufferWriter<byte>(256);
        using var json = new Utf8JsonWriter(buffer);
        void WriteLine(AnalyticsEvent item)
        {
            buffer.ResetWrittenCount();
            json.Reset(buffer);
            json.WriteStartObject();
            json.WriteString("status", item.Status.ToString());
            json.WriteString("name", item.Name);
            json.WriteNumber("score", item.Score);
            json.WriteString("timestamp", FormatTimestamp(item.Timestamp));
            json.WriteString("session", item.Session.ToString("D"));
            json.WriteNumber("attempt", item.Attempt);
            json.WriteEndObject();
            json.Flush();
            writer.Write(Encoding.UTF8.GetString(buffer.WrittenSpan));
            writer.Write('\n');
        }

        ReadStored(WriteLine);
        foreach (var item in events)
        {
            WriteLine(item);
        }
    }

    void IPendingWrites.WritePending()
    {
        foreach (var item in events)
        {
            var parameters = insertEvent!.Parameters;
            parameters[0].Value = (int)item.Status;
            parameters[1].Value = item.Name;
            parameters[2].Value = item.Score;
            parameters[3].Value = FormatTimestamp(item.Timestamp);
            parameters[4].Value = item.Session.ToString("D");
            parameters[5].Value = item.Attempt;
            insertEvent.ExecuteNonQuery();
        }

        foreach (var name in changedStarts)
        {
            upsertStarts!.Parameters[0].Value = name;
            upsertStarts.Parameters[1].Value = starts[name];
            upsertStarts.ExecuteNonQuery();
        }

        if (writtenSinceTrim + events.Count >= trimEvery)
        {
            TrimStored();
        }
    }

    void IPendingWrites.PendingCommitted()
    {
        writtenSinceTrim = writtenSinceTrim + events.Count >= trimEvery ? 0 : writtenSinceTrim + events.Count;
        events.Clear();
        changedStarts.Clear();
    }

    private static string FormatTimestamp(DateTimeOffset timestamp) =>
        timestamp.UtcDateTime.ToString(TimestampFormat, CultureInfo.InvariantCulture);

    private static AnalyticsEvent? ReadEvent(SqliteDataReader reader)
    {
        var status = StoredValue.Int32(reader, 1);
        var name = StoredValue.Text(reader, 2);
        var score = StoredValue.Int32(reader, 3);
        var stamp = StoredValue.Text(reader, 4);
        var session = StoredValue.Text(reader, 5);
        var attempt = StoredValue.Int32(reader, 6);
        if (status is not ((int)ProgressionStatus.Start or (int)ProgressionStatus.Complete or (int)ProgressionStatus.Fail)
            || name is null || score is null || attempt is not >= 0
            || !DateTimeOffset.TryParseExact(stamp, TimestampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var timestamp)
            || !Guid.TryParseExact(session, "D", out var id))
        {
            return null;
        }

        return new AnalyticsEvent((ProgressionStatus)status, name, score.Value, timestamp, id, attempt.Value);
    }

    private void LoadStarts()
    {
        using var load = database!.Prepare("SELECT name, starts FROM analytics_attempts;");
        using var reader = load.ExecuteReader();
        var bad = 0;
        while (reader.Read())
        {
            // A count out of range is clamped into it; a row without a name or a count is skipped.
            if (StoredValue.Text(reader, 0) is { } name && StoredValue.Int64(reader, 1) is { } count)
            {
                bad += count is < 0 or > int.MaxValue ? 1 : 0;
                starts[name] = (int)Math.Clamp(count, 0, int.MaxValue);
            }
            else
            {
                bad++;
            }
        }

        if (bad > 0)
        {
            log?.Warning($"{bad} row(s) of the attempt counts in '{database.FilePath}' were not the game's; they were skipped or brought into range.");
        }
    }

    private void ReadStored(Action<AnalyticsEvent> sink)
    {
        if (database is null)
        {
            return;
        }

        using var command = database.Prepare("SELECT id, status, name, score, timestamp, session, attempt FROM analytics_events ORDER BY id;");
        using var reader = command.ExecuteReader();
        var skipped = 0;
        long firstSkipped = 0;
        while (reader.Read())
        {
            if (ReadEvent(reader) is { } item)
            {
                sink(item);
            }
            else if (skipped++ == 0)
            {
                firstSkipped = StoredValue.Int64(reader, 0) ?? 0;
            }
        }

        if (skipped > 0)
        {
            log?.Warning($"{skipped} analytics event(s) in '{database.FilePath}' were not the game's and were skipped (the first: row {firstSkipped.ToString(CultureInfo.InvariantCulture)}).");
        }
    }

    /// <summary>Drops the oldest stored events beyond the limits; runs inside the frame's transaction.</summary>
    private void TrimStored()
    {
        using var byCount = database!.Prepare("DELETE FROM analytics_events WHERE id <= (SELECT id FROM analytics_events ORDER BY id DESC LIMIT 1 OFFSET $keep);");
        byCount.Parameters.AddWithValue("$keep", limits.MaxEvents);
        byCount.ExecuteNonQuery();

        // The stamps are written in one sortable form, so text order is time order.
        using var byAge = database.Prepare("DELETE FROM analytics_events WHERE timestamp < $cutoff;");
        byAge.Parameters.AddWithValue("$cutoff", FormatTimestamp(Cutoff()));
        byAge.ExecuteNonQuery();
    }

    private void TrimInMemory()
    {
        var cutoff = Cutoff();
        var drop = Math.Max(0, events.Count - limits.MaxEvents);
        while (drop < events.Count && events[drop].Timestamp < cutoff)
        {
            drop++;
        }

        if (drop > 0)
        {
            events.RemoveRange(0, drop);
        }
    }

    private DateTimeOffset Cutoff()
    {
        var now = clock.GetUtcNow();
        return now - DateTimeOffset.MinValue < limits.MaxAge ? DateTimeOffset.MinValue : now - limits.MaxAge;
    }
}
