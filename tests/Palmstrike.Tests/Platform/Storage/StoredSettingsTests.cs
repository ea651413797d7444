/*
 * Exercises stored settings against a real SQLite database in a temporary folder, mostly by
 * writing through one instance, closing it, and reading through a newly opened one. Writes are
 * held in memory until a commit, which comes from Commit, from an engine's Tick or from disposal,
 * and the tests rely on which of these has happened. Some open a second connection beside the
 * settings, to see what other readers see or to hold the write lock. The captured log is shared by
 * all opens within one test, so its entry count covers the whole sequence.
 */
using Corvane;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Tests.Platform.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly Log log = new() { Capture = true, WriteToConsole = false };

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Settings_SurviveANewEngine_OnTheSameFolder()
    {
        using (var first = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }))
        {
            first.Settings.SetInt("LevelIndex", 3);
            first.Settings.SetBool("audioON", false);
            first.Settings.SetInt("Doomed", 9);
            // Ticking ends the frame, and that commits the three values together.
            first.Tick(0.02f);
        }

        using (var second = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }))
        {
            Assert.True(second.Settings.IsPersistent);
            Assert.Equal(3, second.Settings.GetInt("LevelIndex"));
            Assert.True(second.Settings.HasKey("audioON"));
            Assert.False(second.Settings.GetBool("audioON", defaultValue: true));
            // No Tick follows, so this deletion reaches the disk through the engine's disposal.
            // The third engine proves it did.
            second.Settings.DeleteKey("Doomed");
        }

        using var third = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log });
        Assert.False(third.Settings.HasKey("Doomed"));
        // A deleted key gives the caller's default, here -1, and not the 9 it once held.
        Assert.Equal(-1, third.Settings.GetInt("Doomed", -1));
        Assert.Equal(3, third.Settings.GetInt("LevelIndex"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FrameWrites_BecomeVisibleTogether_AtTheEndOfTheFrame_AndACrashLosesOnlyThatFrame()
    {
        // Passing the publisher's tables puts events in the same database as the settings, so one
        // commit can cover both.
        var settings = StoredSettings.Open(folder.Path, log, PublisherServices.Tables);
        var services = new PublisherServices(settings);
        using (var engine = new Engine(new EngineOptions { Settings = settings, Log = log }))
        {
            engine.Settings.SetInt("LevelIndex", 1);
            engine.Settings.SetInt("LevelIndexPlayed", 1);
            services.TrackProgression(ProgressionStatus.Start, "Level 001", 0);

            // Until the frame ends, another reader sees none of it; then it sees all of it.
            Assert.Equal(0, folder.Count("SELECT count(*) FROM settings"));
            Assert.Equal(0, folder.Count("SELECT count(*) FROM analytics_events"));
            engine.Tick(0.02f);
            Assert.Equal(2, folder.Count("SELECT count(*) FROM settings"));
            Assert.Equal(1, folder.Count("SELECT count(*) FROM analytics_events"));

            // A second frame begins here and is never ticked, so its two settings and its event
            // are still pending when the store goes away.
            engine.Settings.SetInt("LevelIndex", 2);
            engine.Settings.SetInt("IsEveryLevelPlayed", 1);
            services.TrackProgression(ProgressionStatus.Complete, "Level 001", 0);
            // Stands in for the crash by dropping the pending frame. It runs before the engine's
            // own disposal, which would otherwise have a chance to commit it.
            settings.DisposeWithoutCommit();
        }

        using var reopened = StoredSettings.Open(folder.Path, log, PublisherServices.Tables);
        // What remains is the first frame alone: LevelIndex is 1 and not 2, and one event is
        // stored instead of two.
        Assert.Equal(1, reopened.GetInt("LevelIndex"));
        Assert.False(reopened.HasKey("IsEveryLevelPlayed"));
        Assert.Single(new PublisherServices(reopened).ReadEvents());
        Assert.Empty(log.Entries);
    }

    public static TheoryData<string> Damage => ["garbage", "damaged pages", "truncated", "foreign tables"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void UnreadableDatabase_IsMovedAside_ReportedOnce_AndTheGameStartsFromDefaults(string damage)
    {
        // Holds exactly the bytes on disk before the engine opens them, for comparison with the
        // file moved aside.
        byte[] original;
        if (damage == "garbage")
        {
            // The fixed seed gives the same noise in each run.
            original = new byte[8192];
            new Random(7).NextBytes(original);
        }
        else if (damage == "foreign tables")
        {
            using (var connection = folder.OpenSecondConnection())
            using (var command = connection.CreateCommand())
            {
                // A sound SQLite file whose settings table has unsuitable columns. It has to be
                // treated like a damaged one, although nothing in it is corrupt.
                command.CommandText = "CREATE TABLE settings (key TEXT, note TEXT);";
                command.ExecuteNonQuery();
            }

            original = File.ReadAllBytes(folder.DatabasePath);
        }
        else
        {
            using (var settings = StoredSettings.Open(folder.Path, log))
            {
                // Each key is 49 characters long, so 500 of them take at least 24,500 bytes,
                // comfortably past the three 4096-byte blocks required below.
                for (var i = 0; i < 500; i++)
                {
                    settings.SetInt($"key-{i:D4}-{new string('x', 40)}", i);
                }
            }

            // Keep the header intact and scribble over the pages after it, or cut the file short.
            original = File.ReadAllBytes(folder.DatabasePath);
            Assert.True(original.Length > 4096 * 3, "the fixture needs several pages");
            if (damage == "truncated")
            {
                // Keeps the first 8192 bytes, so the header is intact but later content it refers
                // to is gone.
                original = original[..(4096 * 2)];
            }
            else
            {
                // Overwrites bytes 4096 to 12287 and leaves the first 4096 alone.
                new Random(7).NextBytes(original.AsSpan(4096, 4096 * 2));
            }
        }

        File.WriteAllBytes(folder.DatabasePath, original);

        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log }))
        {
            Assert.True(engine.Settings.IsPersistent);
            // Nothing is salvaged from the damaged file: a key stored in it earlier is absent and
            // the fresh database starts empty.
            Assert.False(engine.Settings.HasKey("key-0001-" + new string('x', 40)));
            Assert.Equal(0, engine.Settings.GetInt("LevelIndex"));
            engine.Settings.SetInt("LevelIndex", 4);
            engine.Tick(0.02f);
        }

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("moved", warning.Message, StringComparison.Ordinal);

        // The player's old file is kept byte for byte, beside the fresh one.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "palmstrike.db.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        using var next = StoredSettings.Open(folder.Path, log);
        Assert.Equal(4, next.GetInt("LevelIndex"));
        // Still the one warning from before: the replacement database opens without a new report
        // and keeps the 4.
        Assert.Single(log.Entries);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void GetBool_IsTrueOnlyForAnExactOne_AfterARestart(int stored, bool expected)
    {
        // The default passed below is true, so a stored 0, 2 or -1 reading as false shows that the
        // default applies to missing keys and not to odd values. GetInt still returns the number
        // unchanged.
        using (var settings = StoredSettings.Open(folder.Path, log))
        {
            settings.SetInt("vibrationON", stored);
        }

        using var reopened = StoredSettings.Open(folder.Path, log);
        Assert.Equal(expected, reopened.GetBool("vibrationON", defaultValue: true));
        Assert.Equal(stored, reopened.GetInt("vibrationON"));
    }

    [Fact]
    public async Task TwoCopiesOnOneFolder_InterleavingCommits_KeepAValidDatabase_AndTheLastWriterWinsPerKey()
    {
        using (var a = StoredSettings.Open(folder.Path, log))
        using (var b = StoredSettings.Open(folder.Path, log))
        {
            // This 1 is set first but stays pending while the other copy commits its 2. It is
            // committed afterwards and so replaces the 2: the order of commits decides, not the
            // order of SetInt calls.
            a.SetInt("shared", 1);
            b.SetInt("shared", 2);
            b.Commit();
            a.SetInt("onlyA", 10);
            a.Commit();

            // Both copies commit at their own pace: waits on the other's lock must not lose writes.
            const int Frames = 150;
            // The index n is 0 for the first copy and 1 for the second. It keeps their per-frame
            // keys apart, so a missing row means a lost write and not an overwritten one.
            var writers = new[] { a, b }.Select((settings, n) => Task.Run(() =>
            {
                for (var frame = 0; frame < Frames; frame++)
                {
                    settings.SetInt($"copy{n}-frame{frame}", frame);
                    // Both copies write this same key, the first with 0 to 149 and the second with
                    // 1000 to 1149, so the final value tells which one committed last.
                    settings.SetInt("contended", (n * 1000) + frame);
                    settings.Commit();
                }
            })).ToArray();
            await Task.WhenAll(writers);

            // Two copies times 150 frames gives 300 rows. The pattern leaves out shared, onlyA and
            // contended.
            Assert.Equal(2 * Frames, folder.Count("SELECT count(*) FROM settings WHERE key LIKE 'copy%'"));
        }

        using var check = folder.OpenSecondConnection();
        using (var integrity = check.CreateCommand())
        {
            integrity.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", integrity.ExecuteScalar());
        }

        using var reopened = StoredSettings.Open(folder.Path, log);
        Assert.Equal(1, reopened.GetInt("shared"));
        Assert.Equal(10, reopened.GetInt("onlyA"));
        // Whichever copy finished last left its final frame's value, 149 or 1149. Any other number
        // would mean an older write had overtaken a newer one.
        Assert.Contains(reopened.GetInt("contended"), new[] { 149, 1149 });
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Commit_WhileAnotherCopyHoldsTheLock_KeepsTheWrites_AndSavesThemLater()
    {
        // Not in a using statement, because it must be disposed after the other connection has let
        // go of the lock.
        var settings = StoredSettings.Open(folder.Path, log);
        using (var other = folder.OpenSecondConnection())
        {
            using var lockIt = other.CreateCommand();
            // Takes SQLite's write lock at once, without writing anything. Closing the connection
            // ends the transaction and frees the lock.
            lockIt.CommandText = "BEGIN IMMEDIATE;";
            lockIt.ExecuteNonQuery();

            settings.SetInt("LevelIndex", 6);
            settings.Commit();
            // The blocked commit returns without throwing. It logs a warning, and the 6 stays
            // readable and pending.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("tried again", StringComparison.Ordinal));
            Assert.Equal(6, settings.GetInt("LevelIndex"));
        }

        // The lock is free by now, so the commit made on disposal stores the 6 that failed
        // earlier.
        settings.Dispose();
        using var reopened = StoredSettings.Open(folder.Path, log);
        Assert.Equal(6, reopened.GetInt("LevelIndex"));
    }

    [Fact]
    public void UnusableStore_RunsFromMemory_AndLeavesTheFilesAlone()
    {
        // A file where the folder should be, and a database from a newer version of the game.
        var blocked = System.IO.Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocked, "keep me");
        using (var connection = folder.OpenSecondConnection())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "CREATE TABLE future (x); PRAGMA user_version = 99;";
            command.ExecuteNonQuery();
        }

        var newer = File.ReadAllBytes(folder.DatabasePath);

        // Each path should cost one warning, which gives the two counted below. The commit on a
        // store that runs from memory adds none.
        foreach (var path in new[] { blocked, folder.Path })
        {
            using var settings = StoredSettings.Open(path, log);
            Assert.False(settings.IsPersistent);
            settings.SetInt("LevelIndex", 2);
            settings.Commit();
            Assert.Equal(2, settings.GetInt("LevelIndex"));
        }

        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal("keep me", File.ReadAllText(blocked));
        Assert.Equal(newer, File.ReadAllBytes(folder.DatabasePath));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void ALockHeldFromBeforeStart_ReadsTheSavedProgress_AndGoesOnWithoutSaving()
    {
        // Saved and closed before the lock is taken, so there is progress to read.
        using (var settings = StoredSettings.Open(folder.Path, log))
        {
            settings.SetInt("LevelIndex", 7);
        }

        using (var other = folder.OpenSecondConnection())
        {
            using var lockIt = other.CreateCommand();
            lockIt.CommandText = "BEGIN IMMEDIATE;";
            // Unlike the previous lock test, the lock is already held when the settings open, so
            // the store gives up saving for the whole session instead of trying again later.
            lockIt.ExecuteNonQuery();

            // Declared after the lock's connection and so disposed before it: the engine shuts
            // down while the lock is still held.
            using var engine = new Engine(new EngineOptions { DataFolder = folder.Path, Log = log });
            Assert.Equal(7, engine.Settings.GetInt("LevelIndex"));
            Assert.False(engine.Settings.IsPersistent);
            engine.Settings.SetInt("LevelIndex", 8);
            engine.Tick(0.02f);
            Assert.Equal(8, engine.Settings.GetInt("LevelIndex"));
        }

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("nothing will be saved", warning.Message, StringComparison.Ordinal);
        using var reopened = StoredSettings.Open(folder.Path, log);
        // The 8 lived in memory only, and the 7 on disk is untouched.
        Assert.Equal(7, reopened.GetInt("LevelIndex"));
    }

    [Fact]
    public void DataFolderAndDatabaseFiles_AreThePlayersAlone_WhateverTheUmask()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A file made by the test process under the widest umask would be world-readable.
        var data = System.IO.Path.Combine(folder.Path, "fresh", "palmstrike");
        // Neither "fresh" nor "palmstrike" exists yet, so opening has to create the folder, and
        // the modes checked are the ones the game sets.
        using (var settings = StoredSettings.Open(data, log))
        {
            settings.SetInt("LevelIndex", 1);
            // Commits while the settings stay open, so that the -wal file exists when the folder
            // is listed.
            settings.Commit();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            foreach (var file in Directory.GetFiles(data))
            {
                Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file} is {File.GetUnixFileMode(file)}");
            }

            Assert.True(File.Exists(System.IO.Path.Combine(data, "palmstrike.db-wal")), "the log file is among those checked");
        }

        // A database whose owner opened it up keeps what its owner chose: the game changes only what it made.
        File.SetUnixFileMode(System.IO.Path.Combine(data, "palmstrike.db"), (UnixFileMode)0b110_100_100);
        using (StoredSettings.Open(data, log))
        {
            Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(System.IO.Path.Combine(data, "palmstrike.db")));
        }

        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("/home/p/.data", "/home/p/.local/share", "/home/p/.data/palmstrike")]
    [InlineData("relative/data", "/home/p/.local/share", "/home/p/.local/share/palmstrike")]
    [InlineData("", "/home/p/.local/share", "/home/p/.local/share/palmstrike")]
    [InlineData(null, "/home/p/.local/share", "/home/p/.local/share/palmstrike")]
    public void DefaultDataFolder_PrefersAnAbsoluteXdgDataHome(string? xdg, string local, string expected)
    {
        // The environment is passed in as a lookup function, so the cases do not depend on the
        // machine's real variables. An empty, missing or relative value falls back to the local
        // folder, and "palmstrike" is appended either way.
        var folderPath = StoredSettings.DefaultDataFolder(name => name == "XDG_DATA_HOME" ? xdg : null, local);
        Assert.Equal(expected, folderPath);
    }

    [Fact]
    public void WritesAfterDispose_AreRefused_NotSilentlyLost()
    {
        var settings = StoredSettings.Open(folder.Path, log);
        settings.SetInt("LevelIndex", 1);
        settings.Dispose();
        Assert.Throws<ObjectDisposedException>(() => settings.SetInt("LevelIndex", 2));
        // Reading still works after disposal, and gives 1 because the refused write did not change
        // the value in memory.
        Assert.Equal(1, settings.GetInt("LevelIndex"));
    }
}
