using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Platform.Services;

/// <summary>
/// The publisher's services as the game sees them: progression tracking into a local analytics queue.
/// Nothing is ever sent anywhere; the queue can be read back and exported as JSON lines. Over stored
/// settings backed by a database, the events go into its <c>analytics_events</c> table with the frame's
/// commit; otherwise they stay in memory for the run.
/// </summary>
public sealed class PublisherServices : IPendingWrites
{
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly GameDatabase? database;
    private readonly TimeProvider clock;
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
    /// memory. <paramref name="clock"/> stamps the events (the system clock by default).
    /// </summary>
    public PublisherServices(StoredSettings? storage, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        database = storage?.Database;
        if (database is null)
        {
            return;
        }

        using (var load = database.Prepare("SELECT name, starts FROM analytics_attempts;"))
        using (var reader = load.ExecuteReader())
        {
            while (reader.Read())
            {
                starts[reader.GetString(0)] = reader.GetInt32(1);
            }
        }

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
    }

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
            starts[name] = ++attempt;
            if (database is not null)
            {
                changedStarts.Add(name);
            }
        }

        // Whole milliseconds, as the queue stores them, so an event reads the same before and after its commit.
        var now = clock.GetUtcNow().UtcTicks;
        var timestamp = new DateTimeOffset(now - (now % TimeSpan.TicksPerMillisecond), TimeSpan.Zero);
        events.Add(new AnalyticsEvent(status, name, score, timestamp, SessionId, attempt));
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
    }

    void IPendingWrites.PendingCommitted()
    {
        events.Clear();
        changedStarts.Clear();
    }

    private static string FormatTimestamp(DateTimeOffset timestamp) =>
        timestamp.UtcDateTime.ToString(TimestampFormat, CultureInfo.InvariantCulture);

    private void ReadStored(Action<AnalyticsEvent> sink)
    {
        if (database is null)
        {
            return;
        }

        using var command = database.Prepare("SELECT status, name, score, timestamp, session, attempt FROM analytics_events ORDER BY id;");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var timestamp = DateTimeOffset.ParseExact(reader.GetString(3), TimestampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            sink(new AnalyticsEvent(
                (ProgressionStatus)reader.GetInt32(0),
                reader.GetString(1),
                reader.GetInt32(2),
                timestamp,
                Guid.Parse(reader.GetString(4)),
                reader.GetInt32(5)));
        }
    }
}
