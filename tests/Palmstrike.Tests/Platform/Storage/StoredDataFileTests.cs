/*
 * Puts something unexpected where the SQLite database or one of its companion files belongs, opens
 * settings on that folder, and checks both the log and the files afterwards. In the theory each
 * row names a setup, Make builds it, and a snapshot taken before the open is compared with one
 * taken after the commit. The read-only test does the same with a real database and a changed file
 * mode. xUnit creates a new instance for each case, so the files and the captured log start fresh
 * each time.
 */
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;
using Palmstrike.Tests.Platform.Files;

namespace Palmstrike.Tests.Platform.Storage;

/// <summary>
/// The database and its companions are opened only as regular files of the game's own: a pipe, a device,
/// a folder or a link in their place is reported once and left exactly as it was, and the game runs
/// from memory; a database its owner made read-only is read and never written or opened up.
/// </summary>
public sealed class StoredDataFileTests : IDisposable
{
    private readonly OddFiles files = new();
    private readonly Log log = new() { Capture = true, WriteToConsole = false };

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Each row holds a label for failure messages, the setup key that Make switches on, and a
    /// fragment the single warning must contain.
    /// </summary>
    public static TheoryData<string, string, string> OddDatabases => new()
    {
        { "the database a pipe", "pipe", "palmstrike.db' is a pipe (FIFO), not a regular file" },
        { "the database a device", "device", "palmstrike.db' is a device, not a regular file" },
        { "the database a folder", "folder", "palmstrike.db' is a folder, not a regular file" },
        { "the database a link to another database", "link to database", "palmstrike.db' is a link, and stored data is never followed through a link" },
        { "the database a link to a device", "link to device", "palmstrike.db' is a link" },
        { "its log a link", "log link", "palmstrike.db-wal' is a link" },
        { "its lock file a pipe", "shm pipe", "palmstrike.db-shm' is a pipe (FIFO)" },
    };

    [Theory]
    [MemberData(nameof(OddDatabases))]
    public async Task ADatabaseThatIsNotARegularFile_IsReportedOnce_LeftAsItWas_AndTheGameRunsFromMemory(string fault, string setup, string message)
    {
        var data = files.PathOf("data");
        Directory.CreateDirectory(data);
        var database = Path.Combine(data, GameDatabase.FileName);
        // Where this machine cannot create the odd file, Make returns false and the case ends
        // without checking anything.
        if (!Make(setup, database))
        {
            return;
        }

        // Taken after the setup and before the open, so any difference later comes from the
        // settings code.
        var before = files.Snapshot();

        // A pipe opened by the database would wait for a writer for ever.
        var run = Task.Run(() =>
        {
            using var settings = StoredSettings.Open(data, log);
            settings.SetInt("LevelIndex", 4);
            settings.Commit();
            return (settings.IsPersistent, settings.GetInt("LevelIndex"));
        });
        // WhenAny returns whichever task ends first. If the open blocks, the 20 second delay wins
        // and the test fails here instead of hanging.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))));

        // Not persistent, yet the 4 set before the commit is still read back, so it came from
        // memory.
        Assert.Equal((false, 4), await run);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.True(warning.Message.Contains(message, StringComparison.Ordinal), $"{fault}: {warning.Message}");
        Assert.Equal(before, files.Snapshot());
    }

    [Fact]
    public void AReadOnlyDatabase_GivesItsProgress_AndIsNeitherWrittenNorOpenedUp()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var data = files.PathOf("data");
        // No Commit is called here: disposing the settings is what puts the 5 on disk before the
        // file becomes read-only.
        using (var first = StoredSettings.Open(data, log))
        {
            first.SetInt("LevelIndex", 5);
        }

        var database = Path.Combine(data, GameDatabase.FileName);
        File.SetUnixFileMode(database, UnixFileMode.UserRead);
        var before = OddFiles.Describe(database);

        using (var settings = StoredSettings.Open(data, log))
        {
            Assert.Equal(5, settings.GetInt("LevelIndex"));
            Assert.False(settings.IsPersistent);
            // The 6 stays in memory. If the commit wrote it, or the mode were widened to allow
            // that, the description compared below would differ.
            settings.SetInt("LevelIndex", 6);
            settings.Commit();
        }

        // Whoever runs the game (root may write any file), the owner's choice stands.
        Assert.Equal(before, OddFiles.Describe(database));
        Assert.Contains("is read-only; the game goes on from the saved progress", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
    }

    private bool Make(string setup, string database)
    {
        // OddFiles.Make takes a name relative to its root, whereas the symbolic links below need
        // the full path.
        var name = Path.GetRelativePath(files.Root, database);
        switch (setup)
        {
            case "pipe":
            case "device":
            case "folder":
                return files.Make(setup, name);
            case "link to database":
                {
                    // The target is a real database holding 9, closed before the link is made. It
                    // gets a log of its own, so nothing it reports can count against the single
                    // warning the test expects.
                    using (var elsewhere = StoredSettings.Open(files.PathOf("elsewhere"), new Log { WriteToConsole = false }))
                    {
                        elsewhere.SetInt("LevelIndex", 9);
                    }

                    File.CreateSymbolicLink(database, files.PathOf("elsewhere/" + GameDatabase.FileName));
                    return true;
                }

            case "link to device":
                if (!files.Make("device", "null-device"))
                {
                    return false;
                }

                File.CreateSymbolicLink(database, files.PathOf("null-device"));
                return true;
            case "log link":
                // Here the database itself does not exist, just a link where its log would go. The
                // target's text shows up in the snapshot if anything writes through the link.
                File.WriteAllText(files.PathOf("elsewhere.txt"), "not a log");
                File.CreateSymbolicLink(database + "-wal", files.PathOf("elsewhere.txt"));
                return true;
            case "shm pipe":
                return files.Make("pipe", name + "-shm");
            default:
                throw new ArgumentOutOfRangeException(nameof(setup), setup, null);
        }
    }
}
