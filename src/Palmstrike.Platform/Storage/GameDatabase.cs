using System.Globalization;
using Microsoft.Data.Sqlite;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Files;

namespace Palmstrike.Platform.Storage;

/// <summary>
/// The one SQLite file in the data folder that holds the stored settings and the tables other stores
/// bring (<see cref="StoreTable"/>). Everything written during a frame goes to disk in one transaction
/// at the end of that frame, so a crash loses at most that frame and never leaves half of it behind.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "palmstrike.db";

    private const int SchemaVersion = 1;

    // Another copy of the game holds the write lock only for the moment of its own commit.
    private const int BusyTimeoutMilliseconds = 2000;

    // After a failed commit, frames to let pass before trying again, so a full disk does not stall every frame.
    private const int CommitsBetweenRetries = 30;

    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private static readonly StoreTable SettingsTable =
        new("settings", "key, value", "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL);");

    // Only the player may read the stored data: the folder is made 0700 and the files are 0600.
    private const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly SqliteConnection connection;
    private readonly Log log;
    private readonly List<IPendingWrites> writers = [];
    private readonly SqliteCommand beginCommand;
    private readonly SqliteCommand commitCommand;
    private readonly SqliteCommand rollbackCommand;
    private readonly SqliteCommand checkpointCommand;
    private readonly HashSet<string> tableNames;
    private bool failing;
    private bool diskWasFull;
    private int retryCountdown;
    private bool disposed;

    private GameDatabase(SqliteConnection connection, string path, Log log, IEnumerable<StoreTable> tables, bool readOnly)
    {
        this.connection = connection;
        this.log = log;
        FilePath = path;
        IsReadOnly = readOnly;
        tableNames = new HashSet<string>(tables.Select(static t => t.Name), StringComparer.Ordinal);

        // Taking the write lock at BEGIN makes a second copy of the game wait there, not fail halfway.
        beginCommand = Prepare("BEGIN IMMEDIATE;");
        commitCommand = Prepare("COMMIT;");
        rollbackCommand = Prepare("ROLLBACK;");
        checkpointCommand = Prepare("PRAGMA wal_checkpoint(TRUNCATE);");
    }

    private enum OpenFailure
    {
        None,

        /// <summary>Not a database, or a damaged one: moved aside and replaced.</summary>
        Unreadable,

        /// <summary>Locked, read-only, missing permissions, or written by a newer game: left alone.</summary>
        Unavailable,
    }

    public string FilePath { get; }

    /// <summary>
    /// True when the file could only be read (read-only file or folder, or another program holding its
    /// lock): what was saved can be read, but nothing is written this run.
    /// </summary>
    public bool IsReadOnly { get; }

    /// <summary>Where a store reports a stored value it cannot use.</summary>
    public Log Log => log;

    internal SqliteConnection Connection => connection;

    /// <summary>True from a save that failed for want of room on the disk until the next save that succeeds.</summary>
    public bool DiskFull { get; private set; }

    /// <summary>Transactions written so far; a frame that saved nothing leaves it unchanged.</summary>
    public long CommitCount { get; private set; }

    /// <summary>
    /// Opens the database in <paramref name="folder"/>, creating folder and file when missing, with the
    /// stored settings' table and the <paramref name="tables"/> other stores bring. An unreadable file
    /// is moved aside (reported once) and a fresh one started. A file that can be read but not written
    /// is opened read-only (<see cref="IsReadOnly"/>), with one warning. When no database can be used at
    /// all the warning says so and null is returned, and the game runs from memory.
    /// </summary>
    public static GameDatabase? Open(string folder, Log log, IReadOnlyList<StoreTable>? tables = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        StoreTable[] all = [SettingsTable, .. tables ?? []];

        string path;
        try
        {
            var fullFolder = Path.GetFullPath(folder);
            if (!Directory.Exists(fullFolder))
            {
                Directory.CreateDirectory(fullFolder);
                MakePrivate(fullFolder, PrivateFolder);
            }

            path = Path.Combine(fullFolder, FileName);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The data folder '{folder}' cannot be used ({exception.Message}); progress and settings will not be saved this run.");
            return null;
        }

        // The database and its companions are opened only as regular files of their own, never through
        // a link and never a pipe (whose open would wait for ever) or a device.
        if (NotOurs(path) is { } refusal)
        {
            log.Warning($"Stored data at '{path}' cannot be used: {refusal}; progress and settings will not be saved this run.");
            return null;
        }

        if (RegularFile.KindOf(path) == FileKind.Regular && !RegularFile.OwnerMayWrite(path))
        {
            // The player made it read-only: read what it holds and write nothing, whoever runs the game.
            if (TryOpenReadOnly(path, log, all) is { } kept)
            {
                log.Warning($"Stored data at '{path}' is read-only; the game goes on from the saved progress, but nothing will be saved this run.");
                return kept;
            }

            log.Warning($"Stored data at '{path}' is read-only and cannot be read; progress and settings will not be saved this run.");
            return null;
        }

        var database = TryOpen(path, log, all, out var failure, out var reason);
        if (database is not null)
        {
            return database;
        }

        if (failure == OpenFailure.Unreadable)
        {
            if (!TryMoveAside(path, out var asidePath, out var moveError))
            {
                log.Warning($"Stored data at '{path}' is unreadable ({reason}) and could not be moved aside ({moveError}); progress and settings will not be saved this run.");
                return null;
            }

            log.Warning($"Stored data at '{path}' was unreadable ({reason}); it was moved to '{asidePath}' and the game starts from defaults.");
            database = TryOpen(path, log, all, out _, out reason);
            if (database is not null)
            {
                return database;
            }
        }
        else if (failure == OpenFailure.Unavailable && TryOpenReadOnly(path, log, all) is { } readable)
        {
            log.Warning($"Stored data at '{path}' cannot be written ({reason}); the game goes on from the saved progress, but nothing will be saved this run.");
            return readable;
        }

        log.Warning($"Stored data at '{path}' cannot be opened ({reason}); progress and settings will not be saved this run.");
        return null;
    }

    /// <summary>
    /// Opens the database at <paramref name="path"/> for reading only, as a tool that studies it does:
    /// nothing is created, moved, checkpointed or given other permissions, and the file is read as it lies
    /// (a lock another program holds, a read-only file or folder and a newer format do not stop it; tables
    /// another version changed are left out). Null, with <paramref name="problem"/> saying why, when it
    /// is missing, not a regular file, not a database or damaged.
    /// </summary>
    public static GameDatabase? OpenForReading(string path, Log log, IReadOnlyList<StoreTable>? tables, out string problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        StoreTable[] all = [SettingsTable, .. tables ?? []];
        // The same rule as the game's own open: a regular file and companions of the game's, never a
        // link, a pipe (whose open would wait for ever) or a device.
        if (RegularFile.KindOf(path) == FileKind.Missing)
        {
            problem = "there is no such file";
            return null;
        }

        if (NotOurs(path) is { } refusal)
        {
            problem = refusal;
            return null;
        }

        if (new FileInfo(path).Length == 0)
        {
            problem = "it is empty";
            return null;
        }

        // Without a write-ahead log the file is all there is, and it is read as it lies: SQLite then makes
        // no companion files. A log left by a killed game, or by one that is running, holds the last frames
        // committed, and reading it needs its index beside it; a log without its index cannot be read
        // without making one, so then the file alone is read.
        problem = "it cannot be read";
        var hasLog = HasContent(path + "-wal");
        var hasIndex = File.Exists(path + "-shm");
        if (hasLog && !hasIndex)
        {
            log.Warning($"Stored data at '{path}' has a write-ahead log without its index; the events of its last frames are not read.");
        }

        foreach (var source in hasLog && hasIndex ? (string[])[path, ImmutableUri(path)] : [ImmutableUri(path)])
        {
            SqliteConnection? connection = null;
            try
            {
                connection = OpenConnection(source, SqliteOpenMode.ReadOnly);
                Execute(connection, "PRAGMA query_only = ON;");
                var integrity = Convert.ToString(Scalar(connection, "PRAGMA quick_check;"), CultureInfo.InvariantCulture);
                if (!string.Equals(integrity, "ok", StringComparison.Ordinal))
                {
                    connection.Dispose();
                    problem = $"it is damaged: {integrity?.Split('\n')[0]}";
                    return null;
                }

                var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
                if (version > SchemaVersion)
                {
                    log.Warning($"Stored data at '{path}' was written by a newer version of the game (format {version}); what this version knows of it is read.");
                }

                var present = all.Where(t => TableExists(connection, t.Name) && ForeignTable(connection, [t]) is null);
                problem = string.Empty;
                return new GameDatabase(connection, path, log, [.. present], readOnly: true);
            }
            catch (SqliteException exception)
            {
                connection?.Dispose();
                problem = exception.Message;
                if (exception.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
                {
                    return null;
                }
            }
        }

        return null;
    }

    /// <summary>Closes a database opened with <see cref="OpenForReading"/>, writing nothing.</summary>
    public void CloseWithoutSaving() => Close();

    /// <summary>True when the database was opened with a table of this name.</summary>
    public bool HasTable(string name) => tableNames.Contains(name);

    /// <summary>Has <paramref name="writer"/> write its pending changes inside every frame's transaction.</summary>
    public void AddWriter(IPendingWrites writer)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"The stored data at '{FilePath}' is open read-only; nothing can be written to it.");
        }

        writers.Add(writer);
    }

    /// <summary>A command on the database's connection, for a store's own statements.</summary>
    public SqliteCommand Prepare(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Writes every pending write in one transaction. Nothing pending costs nothing. A failure keeps the
    /// writes pending for a later try and warns once until a commit succeeds again.
    /// </summary>
    public bool Commit(bool force = false)
    {
        if (disposed || !AnyPending())
        {
            return true;
        }

        if (failing && !force && --retryCountdown > 0)
        {
            return false;
        }

        try
        {
            beginCommand.ExecuteNonQuery();
            try
            {
                for (var i = 0; i < writers.Count; i++)
                {
                    if (writers[i].HasPendingWrites)
                    {
                        writers[i].WritePending();
                    }
                }

                commitCommand.ExecuteNonQuery();
            }
            catch
            {
                TryRollback();
                throw;
            }
        }
        catch (SqliteException exception)
        {
            // A full disk is tried again at the very next frame, so what was kept is saved as soon as
            // there is room; the log hands back the space it holds meanwhile. A lock held elsewhere is
            // waited out for a while (each try waits for it).
            var full = exception.SqliteErrorCode == SqliteFull;
            retryCountdown = full ? 1 : CommitsBetweenRetries;
            if (full)
            {
                DiskFull = true;
                diskWasFull = true;
                TryShrinkLog();
            }

            if (!failing)
            {
                failing = true;
                log.Warning($"Could not save stored data to '{FilePath}' ({exception.Message}); the changes are kept and saving will be tried again.");
            }

            return false;
        }

        CommitCount++;
        DiskFull = false;
        if (diskWasFull)
        {
            // Once the disk has been full, the log is emptied after every save instead of growing to its
            // usual few megabytes: the room that came back stays for the game's data.
            TryShrinkLog();
        }

        for (var i = 0; i < writers.Count; i++)
        {
            writers[i].PendingCommitted();
        }

        if (failing)
        {
            failing = false;
            log.Info($"Stored data saved to '{FilePath}' again.");
        }

        return true;
    }

    /// <summary>Closes the file after a last commit.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        if (!Commit(force: true))
        {
            log.Warning($"Changes to stored data at '{FilePath}' could not be saved before closing and are lost.");
        }

        Close();
    }

    /// <summary>Closes the file without committing, as a killed process would.</summary>
    internal void Abandon() => Close();

    private static GameDatabase? TryOpen(string path, Log log, StoreTable[] tables, out OpenFailure failure, out string reason)
    {
        try
        {
            // SQLite makes its log files with the database's own permissions, so a file the game makes
            // private keeps them private. A file that was there already keeps the permissions its owner gave it.
            if (RegularFile.KindOf(path) == FileKind.Missing)
            {
                RegularFile.CreateNew(path, PrivateFile);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A folder the game may not write: SQLite's own open says what can still be done.
        }

        SqliteConnection? connection = null;
        try
        {
            connection = OpenConnection(path, SqliteOpenMode.ReadWriteCreate);
            var integrity = Convert.ToString(Scalar(connection, "PRAGMA integrity_check;"), CultureInfo.InvariantCulture);
            if (!string.Equals(integrity, "ok", StringComparison.Ordinal))
            {
                connection.Dispose();
                failure = OpenFailure.Unreadable;
                reason = $"integrity check failed: {integrity}";
                return null;
            }

            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                connection.Dispose();
                failure = OpenFailure.Unavailable;
                reason = $"it was written by a newer version of the game (format {version})";
                return null;
            }

            // Tables of the same names but other columns make a file this game cannot use; look before
            // changing anything in it, so that what is moved aside is the file as it was.
            if (ForeignTable(connection, tables) is { } foreign)
            {
                connection.Dispose();
                failure = OpenFailure.Unreadable;
                reason = foreign;
                return null;
            }

            Execute(connection, "PRAGMA journal_mode = WAL;");

            // With the write-ahead log, NORMAL never corrupts the file; a power cut may drop the last frames.
            Execute(connection, "PRAGMA synchronous = NORMAL;");
            foreach (var table in tables)
            {
                Execute(connection, table.Create);
            }

            Execute(connection, $"PRAGMA user_version = {SchemaVersion.ToString(CultureInfo.InvariantCulture)};");

            failure = OpenFailure.None;
            reason = string.Empty;
            return new GameDatabase(connection, path, log, tables, readOnly: false);
        }
        catch (SqliteException exception)
        {
            connection?.Dispose();
            failure = exception.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase ? OpenFailure.Unreadable : OpenFailure.Unavailable;
            reason = exception.Message;
            return null;
        }
    }

    /// <summary>Reads what can be read of a file that cannot be written; null when even that fails.</summary>
    private static GameDatabase? TryOpenReadOnly(string path, Log log, StoreTable[] tables)
    {
        // In a read-only folder SQLite cannot make the log's index file beside the database, and a
        // plain read-only open fails; opened as immutable it reads the file as it lies.
        foreach (var source in (string[])[path, ImmutableUri(path)])
        {
            SqliteConnection? connection = null;
            try
            {
                connection = OpenConnection(source, SqliteOpenMode.ReadOnly);
                if (ForeignTable(connection, tables) is not null)
                {
                    connection.Dispose();
                    return null;
                }

                // Only the tables that are there can be read; a store finds the others missing.
                var present = tables.Where(t => TableExists(connection, t.Name));
                return new GameDatabase(connection, path, log, [.. present], readOnly: true);
            }
            catch (SqliteException)
            {
                connection?.Dispose();
            }
        }

        return null;
    }

    private static bool HasContent(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length > 0;
    }

    /// <summary>An open connection to <paramref name="source"/> (a path or a file URI) that waits out another copy's write lock.</summary>
    private static SqliteConnection OpenConnection(string source, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,

            // No pooling: a closed connection must release the file so that it can be moved aside.
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture)};");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool TableExists(SqliteConnection connection, string name) =>
        Convert.ToInt64(Scalar(connection, $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{name}';"), CultureInfo.InvariantCulture) > 0;

    private static string ImmutableUri(string path) =>
        "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";

    private static string? ForeignTable(SqliteConnection connection, StoreTable[] tables)
    {
        foreach (var table in tables)
        {
            if (!TableExists(connection, table.Name))
            {
                continue;
            }

            try
            {
                Execute(connection, $"SELECT {table.Columns} FROM {table.Name} LIMIT 0;");
            }
            catch (SqliteException exception)
            {
                return $"its table '{table.Name}' is not the game's: {exception.Message}";
            }
        }

        return null;
    }

    /// <summary>Why the database or one of its companions is not a regular file the game may open; null when all are.</summary>
    private static string? NotOurs(string path)
    {
        foreach (var file in (string[])[path, .. CompanionSuffixes.Select(suffix => path + suffix)])
        {
            var kind = RegularFile.KindOf(file);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                return kind == FileKind.Link
                    ? $"'{file}' is a link, and stored data is never followed through a link"
                    : $"'{file}' is {RegularFile.Describe(kind)}, not a regular file";
            }
        }

        return null;
    }

    private static void MakePrivate(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    private static bool TryMoveAside(string path, out string asidePath, out string error)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        asidePath = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(asidePath); n++)
        {
            asidePath = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(path, asidePath);

            // A stale log next to a fresh file would be replayed into it: it travels with its database.
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, asidePath + suffix);
                }
            }

            error = string.Empty;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error = exception.Message;
            return false;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private bool AnyPending()
    {
        for (var i = 0; i < writers.Count; i++)
        {
            if (writers[i].HasPendingWrites)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Copies the log into the database and cuts it to nothing, when it can, so the log never keeps a full disk full.</summary>
    private void TryShrinkLog()
    {
        try
        {
            checkpointCommand.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Still no room even for that: the next try does it again.
        }
    }

    private void TryRollback()
    {
        try
        {
            rollbackCommand.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled the transaction back by itself.
        }
    }

    private void Close()
    {
        disposed = true;
        beginCommand.Dispose();
        commitCommand.Dispose();
        rollbackCommand.Dispose();
        checkpointCommand.Dispose();
        connection.Dispose();
    }
}
