/*
 * Checks the analytics export in two ways: through DesktopProgram.Run, which yields an exit code
 * and both output streams, and by calling AnalyticsCommand.Export directly with string writers.
 * Where stored events are needed, an Engine with publisher services records them into a temporary
 * folder and is disposed before the export reads it. The theory then brings the database into one
 * named state, photographs the folder, exports, and photographs it again. The two pictures must
 * match, because the export may read but never write.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Corvane;
using Microsoft.Data.Sqlite;
using Palmstrike.Desktop;
using Palmstrike.Platform;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Desktop;

public sealed class AnalyticsExportTests
{
    [Fact]
    public void Export_PrintsTheRecordedEventsOfTheDataFolder_AsJsonLinesOldestFirst()
    {
        using var folder = new TempDataFolder();
        // The inner block ends before the export runs, so the engine has been disposed and no
        // longer holds the data folder.
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path }.WithPublisherServices()))
        {
            var services = engine.GetService<PublisherServices>()!;
            services.TrackProgression(ProgressionStatus.Start, "Level 007", 0);
            // A tick after each event puts the two into separate frames, which gives them a
            // definite order to test.
            engine.Tick(0.02f);
            services.TrackProgression(ProgressionStatus.Fail, "Level 007", 0);
            engine.Tick(0.02f);
        }

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "analytics", "export", "--data-dir", folder.Path);

        Assert.True(exitCode == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        var events = lines.Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        // Start was tracked first, so this sequence fails if the export lists the newest event
        // first.
        Assert.Equal(["Start", "Fail"], events.Select(e => e.GetProperty("status").GetString()));
        Assert.All(events, e => Assert.Equal(("Level 007", 0), (e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32())));
    }

    [Fact]
    public void Export_OfAFolderThatIsNotThere_SaysSo_AndCreatesNothing()
    {
        // The random name keeps an earlier run's leftovers from making the folder exist.
        var missing = Path.Combine(Path.GetTempPath(), "palmstrike-tests", "no-such-" + Guid.NewGuid().ToString("N"));

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "analytics", "export", "--data-dir", missing);

        Assert.Equal(1, exitCode);
        Assert.Empty(output);
        Assert.Contains("no data folder", errors, StringComparison.Ordinal);
        // Opening a database can create files as a side effect, so the refusal must come before
        // anything touches the disk.
        Assert.False(Directory.Exists(missing));
    }

    // Each: what is done to a data folder holding two recorded events; the exit code and the events the
    // export prints; a word of what it says on the error stream (empty: says nothing).
    public static TheoryData<string, int, int, string> Databases => new()
    {
        { "good", 0, 2, "" },
        { "read-only file", 0, 2, "" },
        { "read-only folder", 0, 2, "" },
        { "locked by a running game that has committed one more event", 0, 3, "" },
        { "held exclusively by another program", 0, 2, "" },
        { "newer format", 0, 2, "newer version" },
        { "not a database", 1, 0, "cannot be read" },
        { "damaged", 1, 0, "cannot be read" },
        { "empty", 1, 0, "cannot be read" },
        { "a folder", 1, 0, "cannot be read" },
        { "missing", 1, 0, "no stored data" },
    };

    /// <summary>
    /// Each row goes through the same steps: record two events, apply the state, export, then
    /// compare exit code, event count, message and folder. A state that still allows reading gives
    /// exit code 0 even when a warning is printed; an unreadable one gives 1 and no events.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases))]
    public void Export_OnlyReads_WhateverStateTheDatabaseIsIn(string state, int exitCode, int events, string says)
    {
        // Unix file modes throw on Windows, so there the rows pass without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempDataFolder();
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path }.WithPublisherServices()))
        {
            var services = engine.GetService<PublisherServices>()!;
            services.TrackProgression(ProgressionStatus.Start, "Level 007", 0);
            services.TrackProgression(ProgressionStatus.Fail, "Level 007", 0);
            engine.Tick(0.02f);
        }

        // Stays open across the export, since closing the connection would end the lock that the
        // state is about.
        SqliteConnection? holder = null;
        // "good" has no case: the folder stays as the engine left it.
        switch (state)
        {
            case "read-only file":
                File.SetUnixFileMode(folder.DatabasePath, UnixFileMode.UserRead);
                break;
            case "read-only folder":
                // Without the write bit entries can be listed and opened but none created, so the
                // export cannot rely on SQLite adding side files next to the database.
                File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "locked by a running game that has committed one more event":
                // The committed event is in the write-ahead log the running game holds open.
                holder = folder.OpenSecondConnection();
                // Copies one of the stored rows as attempt 2 and commits at once, so the export
                // must find 2 + 1 = 3 events. The copy keeps the name, which the check on every
                // line needs.
                Execute(holder, "INSERT INTO analytics_events (status, name, score, timestamp, session, attempt) SELECT status, name, score, timestamp, session, 2 FROM analytics_events LIMIT 1;");
                // Takes the write lock and leaves the transaction open, so the export has to read
                // beside an active writer.
                Execute(holder, "BEGIN IMMEDIATE; INSERT INTO settings (key, value) VALUES ('other', 1);");
                break;
            case "held exclusively by another program":
                holder = folder.OpenSecondConnection();
                // The locking mode is set before the transaction so that its locks are taken in
                // that mode. The insert is never committed, so the expected count stays at two
                // events.
                Execute(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO settings (key, value) VALUES ('other', 1);");
                break;
            case "newer format":
                using (var connection = folder.OpenSecondConnection())
                {
                    // A higher version number and an unknown table must only cause a warning: the
                    // row still expects both events and exit code 0.
                    Execute(connection, "CREATE TABLE future (x); PRAGMA user_version = 99;");
                }

                break;
            case "not a database":
                File.WriteAllText(folder.DatabasePath, "a note the player keeps here, not a database at all, long enough to be read as one");
                break;
            case "damaged":
                var bytes = File.ReadAllBytes(folder.DatabasePath);
                // The first 4096 bytes stay whole, including SQLite's 100-byte file header, so the
                // file still looks like a database until later pages are read. The count would be
                // negative, and Fill would throw, for a file shorter than that.
                Array.Fill(bytes, (byte)0x5A, 4096, bytes.Length - 4096);
                File.WriteAllBytes(folder.DatabasePath, bytes);
                break;
            case "empty":
                // SQLite accepts a file of zero bytes as a new, empty database, so merely opening
                // it does not reveal this state.
                File.WriteAllBytes(folder.DatabasePath, []);
                break;
            case "a folder":
                // The file has to go first, because a directory cannot be created under a name
                // that a file holds.
                File.Delete(folder.DatabasePath);
                Directory.CreateDirectory(folder.DatabasePath);
                break;
            case "missing":
                // The folder itself remains, which is why the expected message differs from the
                // one for a missing data folder.
                File.Delete(folder.DatabasePath);
                break;
        }

        // Taken after the state is set up, so a difference can only come from what happens during
        // the export.
        var before = Snapshot(folder.Path);
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = AnalyticsCommand.Export(folder.Path, output, errors);

            Assert.True(code == exitCode, $"exit {code}: {errors}");
            Assert.Equal(events, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            // Passes on an empty list, so the rows that expect no events need no branch of their
            // own.
            Assert.All(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Equal("Level 007", JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()));
            if (says.Length == 0)
            {
                Assert.Empty(errors.ToString());
            }
            else
            {
                Assert.Contains(says, errors.ToString(), StringComparison.Ordinal);
                // Exactly one line: a failure or warning must not be reported twice or trail a
                // stack trace.
                Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }

            Assert.Equal(before, Snapshot(folder.Path));
        }
        finally
        {
            holder?.Dispose();
            // Gives the owner write access back, without which the entries of the read-only folder
            // could not be deleted.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        // One command may hold several statements separated by semicolons; they run in order.
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Every entry of the folder with its kind, permissions, time and content.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Snapshot(string path) => string.Join(
        '\n',
        Directory.EnumerateFileSystemEntries(path).Order(StringComparer.Ordinal).Select(entry =>
        {
            // Also serves for a directory entry, as only the last write time is read from it.
            var info = new FileInfo(entry);
            // The log's index is shared memory among the programs that read the log: readers mark it.
            var content = Directory.Exists(entry) ? "folder" : entry.EndsWith("-shm", StringComparison.Ordinal) ? "index" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
            // The index's time is left blank for the same reason as its content; its name and
            // permissions are still compared. The other times keep full precision, so even a
            // rewrite with identical bytes shows.
            var time = content == "index" ? string.Empty : info.LastWriteTimeUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
            return $"{Path.GetFileName(entry)} {File.GetUnixFileMode(entry)} {time} {content}";
        }));
}
