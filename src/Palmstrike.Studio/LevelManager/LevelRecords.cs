using Microsoft.Data.Sqlite;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Corvane.LevelManager;

/// <summary>
/// The player's best slap and stars on every level, kept under the level's own name (its template's
/// id), so that levels added to or moved in the list keep their records. Over stored settings backed
/// by a database the records live in its <c>level_records</c> table and are written with the frame's
/// commit; otherwise they stay in memory for the run. A stored row the game did not write reads as no
/// record for its level, is reported once, and is replaced by the next record of that level.
/// </summary>
public sealed class LevelRecords : IPendingWrites
{
    /// <summary>The highest speed a record may hold; anything above it was not written by the game.</summary>
    public const int MaxSpeed = 100_000;

    /// <summary>The most stars a level gives.</summary>
    public const int MaxStars = 3;

    private readonly Dictionary<string, LevelRecord> records = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly GameDatabase? database;
    private readonly SqliteCommand? upsert;

    /// <summary>Records kept in memory for this run.</summary>
    public LevelRecords()
        : this(null)
    {
    }

    /// <summary>
    /// Records kept in the database of <paramref name="storage"/> when it has one (opened with
    /// <see cref="Tables"/>), else in memory.
    /// </summary>
    public LevelRecords(StoredSettings? storage)
    {
        database = storage?.Database;
        if (database is null)
        {
            return;
        }

        if (!database.HasTable(Tables[0].Name))
        {
            throw new InvalidOperationException($"The stored data at '{database.FilePath}' was opened without the level records' table; open it with {nameof(LevelRecords)}.{nameof(Tables)}.");
        }

        Load(database);

        // Another copy of the game may have done better meanwhile: a record only grows, and a stored
        // value that is not one of ours gives way to the new one.
        const string Sound = "typeof(best_speed) = 'integer' AND best_speed BETWEEN 0 AND $max AND typeof(stars) = 'integer' AND stars BETWEEN 0 AND $maxStars";
        upsert = database.Prepare(
            "INSERT INTO level_records (level, best_speed, stars) VALUES ($level, $speed, $stars) ON CONFLICT (level) DO UPDATE SET " +
            $"best_speed = CASE WHEN {Sound} AND best_speed > excluded.best_speed THEN best_speed ELSE excluded.best_speed END, " +
            $"stars = CASE WHEN {Sound} AND stars > excluded.stars THEN stars ELSE excluded.stars END;");
        upsert.Parameters.Add("$level", SqliteType.Text);
        upsert.Parameters.Add("$speed", SqliteType.Integer);
        upsert.Parameters.Add("$stars", SqliteType.Integer);
        upsert.Parameters.AddWithValue("$max", MaxSpeed);
        upsert.Parameters.AddWithValue("$maxStars", MaxStars);
        database.AddWriter(this);
    }

    /// <summary>The records' table, to open the stored data with.</summary>
    public static IReadOnlyList<StoreTable> Tables { get; } =
    [
        new("level_records", "level, best_speed, stars",
            "CREATE TABLE IF NOT EXISTS level_records (level TEXT PRIMARY KEY NOT NULL, best_speed INTEGER NOT NULL, stars INTEGER NOT NULL);"),
    ];

    /// <summary>True when the records are kept in the database.</summary>
    public bool IsPersistent => database is not null;

    /// <summary>Levels with a record.</summary>
    public int Count => records.Count;

    bool IPendingWrites.HasPendingWrites => changed.Count > 0;

    /// <summary>The record of the named level; false when it has none.</summary>
    public bool TryGet(string level, out LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(level);
        return records.TryGetValue(level, out record);
    }

    /// <summary>
    /// Keeps a won slap of <paramref name="speed"/> (whole MPH, as the game shows it) earning
    /// <paramref name="stars"/>: the best speed and the most stars are each kept. True when the speed
    /// beats the level's record (a level without one is beaten by any win).
    /// </summary>
    public bool Record(string level, int speed, int stars)
    {
        ArgumentException.ThrowIfNullOrEmpty(level);
        speed = Math.Clamp(speed, 0, MaxSpeed);
        stars = Math.Clamp(stars, 0, MaxStars);
        var had = records.TryGetValue(level, out var old);
        var best = new LevelRecord(had ? Math.Max(old.BestSpeed, speed) : speed, had ? Math.Max(old.Stars, stars) : stars);
        if (!had || best != old)
        {
            records[level] = best;
            if (database is not null)
            {
                changed.Add(level);
            }
        }

        return !had || speed > old.BestSpeed;
    }

    void IPendingWrites.WritePending()
    {
        foreach (var level in changed)
        {
            var record = records[level];
            upsert!.Parameters[0].Value = level;
            upsert.Parameters[1].Value = record.BestSpeed;
            upsert.Parameters[2].Value = record.Stars;
            upsert.ExecuteNonQuery();
        }
    }

    void IPendingWrites.PendingCommitted() => changed.Clear();

    private void Load(GameDatabase source)
    {
        using var command = source.Prepare("SELECT level, best_speed, stars FROM level_records;");
        using var reader = command.ExecuteReader();
        var skipped = 0;
        string? first = null;
        while (reader.Read())
        {
            // A row is the game's only as a whole: a level with a speed or stars out of place has no record.
            if (StoredValue.Text(reader, 0) is { } level
                && StoredValue.Int32(reader, 1) is { } speed and >= 0 and <= MaxSpeed
                && StoredValue.Int32(reader, 2) is { } stars and >= 0 and <= MaxStars)
            {
                records[level] = new LevelRecord(speed, stars);
            }
            else
            {
                skipped++;
                first ??= StoredValue.Describe(reader, 0);
            }
        }

        if (skipped > 0)
        {
            source.Log.Warning($"{skipped} level record(s) in '{source.FilePath}' were not the game's (the first: {first}); those levels start with no record.");
        }
    }
}

/// <summary>A level's best: the fastest winning slap in whole MPH and the most stars earned.</summary>
public readonly record struct LevelRecord(int BestSpeed, int Stars);
