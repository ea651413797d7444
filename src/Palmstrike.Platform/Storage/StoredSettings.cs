using Microsoft.Data.Sqlite;
using Palmstrike.Platform.Diagnostics;

namespace Palmstrike.Platform.Storage;

/// <summary>
/// Integers under string keys that persist between runs. Booleans are stored as 1 and 0; only an
/// exact 1 reads as true. Reads come from memory; the writes of a frame are committed together at the
/// end of the frame (<see cref="Commit"/>) and at <see cref="Dispose"/>. Made with <c>new</c>, the
/// settings live in memory only and nothing is saved.
/// </summary>
public sealed class StoredSettings : IDisposable, IPendingWrites
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingValue> pending = new(StringComparer.Ordinal);
    private readonly GameDatabase? database;
    private readonly SqliteCommand? upsertCommand;
    private readonly SqliteParameter? upsertKey;
    private readonly SqliteParameter? upsertValue;
    private readonly SqliteCommand? deleteCommand;
    private readonly SqliteParameter? deleteKey;
    private bool disposed;

    /// <summary>Settings kept in memory only, for tests and for runs without a data folder.</summary>
    public StoredSettings()
    {
    }

    private StoredSettings(GameDatabase database)
    {
        this.database = database;
        Load(database);

        // Last writer wins per key when two copies of the game share the folder.
        upsertCommand = database.Prepare("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;");
        upsertKey = upsertCommand.Parameters.Add("$key", SqliteType.Text);
        upsertValue = upsertCommand.Parameters.Add("$value", SqliteType.Integer);
        deleteCommand = database.Prepare("DELETE FROM settings WHERE key = $key;");
        deleteKey = deleteCommand.Parameters.Add("$key", SqliteType.Text);
        database.AddWriter(this);
    }

    /// <summary>True when the settings are backed by a database file.</summary>
    public bool IsPersistent => database is not null;

    /// <summary>The database file, or null in memory.</summary>
    public string? DatabasePath => database?.FilePath;

    bool IPendingWrites.HasPendingWrites => pending.Count > 0;

    /// <summary>The database the settings are saved in, for stores that keep their tables beside them; null in memory.</summary>
    public GameDatabase? Database => database;

    /// <summary>
    /// The data folder a player expects: <c>$XDG_DATA_HOME/palmstrike</c> when that variable holds an
    /// absolute path, else the platform's local application-data folder followed by <c>palmstrike</c>.
    /// </summary>
    public static string DefaultDataFolder() => DefaultDataFolder(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// Opens the stored settings in <paramref name="folder"/>, with the <paramref name="tables"/> other
    /// stores keep in the same database. A damaged database is moved aside and the game starts from
    /// defaults; one that can only be read gives its saved values, and nothing is saved this run; when
    /// no database can be used, the settings live in memory for this run. Either way the log says what
    /// happened, once.
    /// </summary>
    public static StoredSettings Open(string folder, Log log, IReadOnlyList<StoreTable>? tables = null)
    {
        var database = GameDatabase.Open(folder, log, tables);
        if (database is null)
        {
            return new StoredSettings();
        }

        if (database.IsReadOnly)
        {
            var snapshot = new StoredSettings();
            try
            {
                snapshot.Load(database);
            }
            catch (SqliteException exception)
            {
                log.Warning($"The saved progress in '{database.FilePath}' could not be read ({exception.Message}); the game starts from defaults.");
            }
            finally
            {
                database.Abandon();
            }

            return snapshot;
        }

        try
        {
            return new StoredSettings(database);
        }
        catch
        {
            database.Abandon();
            throw;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        values[key] = value;
        if (database is not null)
        {
            pending[key] = new PendingValue(value, Deleted: false);
        }
    }

    /// <summary>True only when the key holds exactly 1; a missing key gives <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string key, bool defaultValue = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value == 1 : defaultValue;
    }

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        values.Remove(key);
        if (database is not null)
        {
            pending[key] = new PendingValue(0, Deleted: true);
        }
    }

    /// <summary>
    /// Writes this frame's changes, and the analytics events of the frame, in one transaction. The
    /// engine calls it at the end of every frame; a frame without writes costs nothing.
    /// </summary>
    public void Commit() => database?.Commit();

    /// <summary>True while what the game saves is kept in memory because the disk is full; it is saved when there is room.</summary>
    public bool DiskFull => database?.DiskFull ?? false;

    /// <summary>Transactions written to the database so far (0 in memory).</summary>
    public long CommitCount => database?.CommitCount ?? 0;

    /// <summary>
    /// Commits what is pending and closes the database. Settings in memory stay usable, so a later engine
    /// can be handed the same ones, as it would reopen the same folder.
    /// </summary>
    public void Dispose()
    {
        if (disposed || database is null)
        {
            return;
        }

        disposed = true;
        database?.Dispose();
    }

    /// <summary>Closes the database without committing, as a killed process would.</summary>
    internal void DisposeWithoutCommit()
    {
        disposed = true;
        database?.Abandon();
    }

    internal static string DefaultDataFolder(Func<string, string?> environment, string localApplicationData)
    {
        var xdg = environment("XDG_DATA_HOME");

        // Relative values are invalid for this variable and are ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "palmstrike");
        }

        // Without a home folder there is no local data folder; keep the data beside the program.
        var local = string.IsNullOrEmpty(localApplicationData) ? Path.Combine(AppContext.BaseDirectory, "data") : localApplicationData;
        return Path.Combine(local, "palmstrike");
    }

    void IPendingWrites.WritePending()
    {
        foreach (var (key, change) in pending)
        {
            if (change.Deleted)
            {
                deleteKey!.Value = key;
                deleteCommand!.ExecuteNonQuery();
            }
            else
            {
                upsertKey!.Value = key;
                upsertValue!.Value = change.Value;
                upsertCommand!.ExecuteNonQuery();
            }
        }
    }

    void IPendingWrites.PendingCommitted() => pending.Clear();

    private void Load(GameDatabase source)
    {
        if (!source.HasTable("settings"))
        {
            return;
        }

        using var command = source.Connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM settings;";
        using var reader = command.ExecuteReader();
        var skipped = 0;
        string? firstSkipped = null;
        while (reader.Read())
        {
            // A key or value that is not one of ours (edited by hand, a NULL, out of the 32-bit range)
            // reads as absent; the next write of that key replaces it.
            if (StoredValue.Text(reader, 0) is { } key && StoredValue.Int32(reader, 1) is { } value)
            {
                values[key] = value;
            }
            else
            {
                skipped++;
                firstSkipped ??= StoredValue.Describe(reader, 0);
            }
        }

        if (skipped > 0)
        {
            source.Log.Warning($"{skipped} stored setting(s) in '{source.FilePath}' hold no 32-bit whole number (the first: {firstSkipped}); they read as not set.");
        }
    }

    private readonly record struct PendingValue(int Value, bool Deleted);
}
