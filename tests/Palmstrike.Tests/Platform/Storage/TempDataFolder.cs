/*
 * Gives a test its own folder under the system's temp path, named by a new GUID, created in the
 * constructor and deleted with its contents by Dispose. The unpooled connections it opens let a
 * test inspect committed rows, or hold a lock, apart from the store under test.
 */
using Microsoft.Data.Sqlite;

namespace Palmstrike.Tests.Platform.Storage;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "palmstrike-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string DatabasePath => System.IO.Path.Combine(Path, "palmstrike.db");

    /// <summary>A connection of its own, as another process would have.</summary>
    public SqliteConnection OpenSecondConnection()
    {
        // With pooling, a disposed connection could keep the file open and get in the way of
        // deleting the folder.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Opens a new connection for each call, so it sees committed rows only.
    /// </summary>
    public long Count(string sql)
    {
        using var connection = OpenSecondConnection();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
