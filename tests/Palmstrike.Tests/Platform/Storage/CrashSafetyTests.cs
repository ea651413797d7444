using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Corvane;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;
using Xunit.Abstractions;

namespace Palmstrike.Tests.Platform.Storage;

/// <summary>
/// A child process writes settings and events frame after frame and is killed at a random moment,
/// again and again on the same data folder. After every kill the database must open cleanly, hold
/// every key at the last committed frame or the one after (never half a frame, never an older one),
/// and hold every event of every committed frame. <c>PALMSTRIKE_CRASH_KILLS=200</c> runs it longer.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private const int DefaultKills = 10;

    private static readonly string Probe = Path.Combine(AppContext.BaseDirectory, "Palmstrike.CrashProbe.dll");

    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void KillingTheGameMidWrite_LosesNoCommittedFrame_AndLeavesEveryKeyOldOrNew()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("PALMSTRIKE_CRASH_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultKills;
        var random = new Random(1224);
        var stored = -1;
        var events = 0L;
        var cleanReopens = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var (from, printed) = RunAndKill(random.Next(20, 400));

            var log = new Log { Capture = true, WriteToConsole = false };
            using (var settings = StoredSettings.Open(folder.Path, log, PublisherServices.Tables))
            {
                var frame = settings.GetInt("frame", -1);
                Assert.True(frame == printed || frame == printed + 1, $"kill {kill}: frame {frame} after the child reported {printed} committed");
                Assert.True(frame >= stored, $"kill {kill}: progress went back from frame {stored} to {frame}");
                for (var key = 0; key < 8; key++)
                {
                    Assert.Equal(frame, settings.GetInt(string.Create(CultureInfo.InvariantCulture, $"key{key}"), -1));
                }

                // One event a frame, committed with its frame: as many as the frames this child got to disk.
                var queued = new PublisherServices(settings, log: log).ReadEvents();
                Assert.Equal(events + (frame - from + 1), queued.Count);
                events = queued.Count;
                stored = frame;
                Assert.Empty(log.Entries);
            }

            using (var check = folder.OpenSecondConnection())
            using (var integrity = check.CreateCommand())
            {
                integrity.CommandText = "PRAGMA integrity_check;";
                Assert.Equal("ok", integrity.ExecuteScalar());
            }

            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
            cleanReopens++;
        }

        output.WriteLine($"{{\"kills\":{kills},\"cleanReopens\":{cleanReopens},\"framesCommitted\":{stored + 1},\"events\":{events},\"lost\":0}}");
    }

    /// <summary>Starts the child, lets it write for a while once it is under way, and kills it; returns its first frame and the last it reported committed.</summary>
    private (int From, int Printed) RunAndKill(int milliseconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Probe);
        start.ArgumentList.Add(folder.Path);
        var lines = new ConcurrentQueue<string>();
        using var started = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lines.Enqueue(line);
                started.Set();
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the child never started");
        Thread.Sleep(milliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();

        var all = lines.ToArray();
        var header = all[0].Split(' ');
        Assert.Equal("session", header[0]);
        var from = int.Parse(header[3], CultureInfo.InvariantCulture);
        var printed = all.Length > 1 ? int.Parse(all[^1], CultureInfo.InvariantCulture) : from - 1;
        return (from, printed);
    }
}
