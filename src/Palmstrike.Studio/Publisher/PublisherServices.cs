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
/// (<see cref="AnalyticsQueueLimits"/>) at every commit that adds to it, in the same transaction, so no
/// pattern of runs, kills or other copies of the game leaves it over its limits; the attempt counts keep
/// the most recently started names. What is read back is checked row by row: a row the game did not
/// write is reported once and skipped.
/// </summary>
public sealed class PublisherServices : IPendingWrites
{
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly GameDatabase? database;
    private readonly TimeProvider clock;
    private readonly Log? log;
    private readonly AnalyticsQueueLimits limits;
    private readonly Dictionary<string, Started> starts = new(StringComparer.Ordinal);
    private long startOrder;
    private bool ageTrimmedThisRun;

    // With a database: the events not yet committed. In memory: every event of the run.
    private readonly List<AnalyticsEvent> events = [];
    private readonly HashSet<string> changedStarts = new(StringComparer.Ordinal);
    private readonly SqliteCommand? insertEvent;
    private readonly SqliteCommand? upsertStarts;
    private readonly SqliteCommand? eventSpan;
    private readonly SqliteCommand? trimEventsByCount;
    private readonly SqliteCommand? oldestEvent;
    private readonly SqliteCommand? trimEventsByAge;
    private readonly SqliteCommand? nameSpan;
    private readonly SqliteCommand? trimNames;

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
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(this.limits.MaxAttemptNames, nameof(limits));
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

        // Another copy of the game may have counted further meanwhile: counts only grow. The row is
        // written afresh, so its rowid is the newest and the names trimmed first are those started longest ago.
        upsertStarts = database.Prepare(
            "INSERT OR REPLACE INTO analytics_attempts (name, starts) VALUES ($name, max($starts, coalesce((SELECT starts FROM analytics_attempts WHERE name = $name), 0)));");
        upsertStarts.Parameters.Add(new SqliteParameter { ParameterName = "$name" });
        upsertStarts.Parameters.Add(new SqliteParameter { ParameterName = "$starts" });

        // Ids only grow, so the span from the oldest to the newest bounds the count from above without a
        // walk; only a table that may be over its limit is counted exactly.
        eventSpan = database.Prepare("SELECT coalesce(max(id) - min(id) + 1, 0) FROM analytics_events;");
        trimEventsByCount = database.Prepare("DELETE FROM analytics_events WHERE id <= (SELECT id FROM analytics_events ORDER BY id DESC LIMIT 1 OFFSET $keep);");
        trimEventsByCount.Parameters.AddWithValue("$keep", this.limits.MaxEvents);
        oldestEvent = database.Prepare("SELECT timestamp FROM analytics_events ORDER BY id LIMIT 1;");
        trimEventsByAge = database.Prepare("DELETE FROM analytics_events WHERE timestamp < $cutoff;");
        trimEventsByAge.Parameters.Add(new SqliteParameter { ParameterName = "$cutoff" });
        nameSpan = database.Prepare("SELECT coalesce(max(rowid) - min(rowid) + 1, 0) FROM analytics_attempts;");
        trimNames = database.Prepare("DELETE FROM analytics_attempts WHERE rowid <= (SELECT rowid FROM analytics_attempts ORDER BY rowid DESC LIMIT 1 OFFSET $keep);");
        trimNames.Parameters.AddWithValue("$keep", this.limits.MaxAttemptNames);
        database.AddWriter(this);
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

        var attempt = starts.GetValueOrDefault(name).Count;
        if (status == ProgressionStatus.Start)
        {
            // A count at its limit stays there instead of turning negative.
            attempt = attempt == int.MaxValue ? attempt : attempt + 1;
            starts[name] = new Started(attempt, ++startOrder);
            ForgetOldestNames();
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
        return starts.GetValueOrDefault(name).Count;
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
        WriteJsonLines(writer, sink =>
        {
            ReadStored(sink);
            foreach (var item in events)
            {
                sink(item);
            }
        });
    }

    /// <summary>
    /// Writes the queue kept in <paramref name="database"/> as <see cref="ExportJsonLines(TextWriter)"/> does,
    /// from a database opened for reading only (<see cref="GameDatabase.OpenForReading"/>): nothing in it is
    /// changed. A database without the queue's table has nothing to export.
    /// </summary>
    public static void ExportJsonLines(GameDatabase database, TextWriter writer, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(writer);
        if (database.HasTable(Tables[0].Name))
        {
            WriteJsonLines(writer, sink => ReadStored(database, log ?? database.Log, sink));
        }
    }

    private static void WriteJsonLines(TextWriter writer, Action<Action<AnalyticsEvent>> source)
    {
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

        source(WriteLine);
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
            // A name forgotten since it was started (over the names' limit within one frame) is not written.
            if (starts.TryGetValue(name, out var started))
            {
                upsertStarts!.Parameters[0].Value = name;
                upsertStarts.Parameters[1].Value = started.Count;
                upsertStarts.ExecuteNonQuery();
            }
        }

        TrimStored();
    }

    void IPendingWrites.PendingCommitted()
    {
        // Told of every commit, also of those this queue added nothing to: there is nothing to count here.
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
        // Oldest first, so that the order of the names started goes on from where the last run left it.
        using var load = database!.Prepare("SELECT name, starts FROM analytics_attempts ORDER BY rowid;");
        using var reader = load.ExecuteReader();
        var bad = 0;
        while (reader.Read())
        {
            // A count out of range is clamped into it; a row without a name or a count is skipped.
            if (StoredValue.Text(reader, 0) is { } name && StoredValue.Int64(reader, 1) is { } count)
            {
                bad += count is < 0 or > int.MaxValue ? 1 : 0;
                starts[name] = new Started((int)Math.Clamp(count, 0, int.MaxValue), ++startOrder);
            }
            else
            {
                bad++;
            }
        }

        ForgetOldestNames();
        if (bad > 0)
        {
            log?.Warning($"{bad} row(s) of the attempt counts in '{database.FilePath}' were not the game's; they were skipped or brought into range.");
        }
    }

    private void ReadStored(Action<AnalyticsEvent> sink)
    {
        if (database is not null)
        {
            ReadStored(database, log, sink);
        }
    }

    private static void ReadStored(GameDatabase database, Log? log, Action<AnalyticsEvent> sink)
    {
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

    /// <summary>
    /// Drops the oldest stored events and names beyond the limits; runs inside the frame's transaction,
    /// after this frame's rows, so what the commit leaves is within them.
    /// </summary>
    private void TrimStored()
    {
        if (Convert.ToInt64(eventSpan!.ExecuteScalar(), CultureInfo.InvariantCulture) > limits.MaxEvents)
        {
            trimEventsByCount!.ExecuteNonQuery();
        }

        // The stamps are written in one sortable form, so text order is time order. The whole table is
        // searched once a run (rows may come from a clock that was set back); after that, the oldest
        // row tells whether anything has aged out.
        var cutoff = FormatTimestamp(Cutoff());
        if (!ageTrimmedThisRun || string.CompareOrdinal(oldestEvent!.ExecuteScalar() as string, cutoff) < 0)
        {
            trimEventsByAge!.Parameters[0].Value = cutoff;
            trimEventsByAge.ExecuteNonQuery();
            ageTrimmedThisRun = true;
        }

        if (Convert.ToInt64(nameSpan!.ExecuteScalar(), CultureInfo.InvariantCulture) > limits.MaxAttemptNames)
        {
            trimNames!.ExecuteNonQuery();
        }
    }

    /// <summary>Keeps the counts of the most recently started names in memory as in the table.</summary>
    private void ForgetOldestNames()
    {
        // Let the dictionary run to twice the limit, then drop the older half at once: the sort is rare.
        if (starts.Count <= limits.MaxAttemptNames * 2L)
        {
            return;
        }

        foreach (var (name, _) in starts.OrderBy(static s => s.Value.Order).Take(starts.Count - limits.MaxAttemptNames).ToList())
        {
            starts.Remove(name);
        }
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

    private readonly record struct Started(int Count, long Order);

    private DateTimeOffset Cutoff()
    {
        var now = clock.GetUtcNow();
        return now - DateTimeOffset.MinValue < limits.MaxAge ? DateTimeOffset.MinValue : now - limits.MaxAge;
    }
}
