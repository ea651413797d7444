using Corvane;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Tests.Platform.Storage;

public sealed class FullDiskTests
{
    [SmallDiskFact]
    public void AfterAFullDisk_WhatCouldNotBeWrittenIsSavedWhenSpaceReturns_ThePlayerIsToldOnce_AndTheLogDoesNotRefillTheDisk()
    {
        using var disk = new SmallDisk(768 * 1024);
        var log = new Log { Capture = true, WriteToConsole = false };
        var data = Path.Combine(disk.Root, "palmstrike");
        var settings = StoredSettings.Open(data, log, PublisherServices.Tables);
        var services = new PublisherServices(settings);
        var frame = 0;
        bool Frame()
        {
            frame++;
            settings.SetInt("LevelIndex", frame);
            services.TrackProgression(ProgressionStatus.Start, "Level " + frame.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), 0);
            var before = settings.CommitCount;
            settings.Commit();
            return settings.CommitCount > before;
        }

        Assert.True(Frame());
        var filler = disk.Fill();

        // Full: every frame's changes stay in memory; the player hears of it once.
        var failed = 0;
        for (var i = 0; i < 400; i++)
        {
            failed += Frame() ? 0 : 1;
        }

        Assert.True(failed > 0, "the disk never filled");
        Assert.Equal(frame, settings.GetInt("LevelIndex"));
        Assert.True(settings.DiskFull);
        var warning = Assert.Single(log.Entries);
        Assert.Contains("could not save", warning.Message, StringComparison.OrdinalIgnoreCase);

        // Space returns: the next frame saves everything kept, and the game's own log files give back what they took.
        File.Delete(filler);
        Assert.True(Frame());
        Assert.False(settings.DiskFull);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved", StringComparison.Ordinal));
        // Left to grow as usual, the log would take the room back (about four megabytes before its first
        // checkpoint) and fill this disk again within a few hundred frames.
        var wal = new FileInfo(Path.Combine(data, GameDatabase.FileName + "-wal"));
        long largestLog = 0;
        for (var i = 0; i < 1500; i++)
        {
            Assert.True(Frame(), $"frame {frame} could not be saved: {log.Entries[^1].Message}");
            wal.Refresh();
            largestLog = Math.Max(largestLog, wal.Exists ? wal.Length : 0);
        }

        Assert.True(largestLog <= 64 * 1024, $"the log grew to {largestLog} bytes");
        settings.Dispose();
        Assert.Equal(2, log.Entries.Count);

        using var reopened = StoredSettings.Open(data, log, PublisherServices.Tables);
        Assert.Equal(frame, reopened.GetInt("LevelIndex"));
    }
}
