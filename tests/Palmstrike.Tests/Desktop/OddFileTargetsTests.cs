/*
 * Runs the desktop program on paths it must turn down or do without, and checks the exit code, the
 * messages and what is left on disk. OddFiles builds the odd target and, through Snapshot or
 * Describe, gives a picture from before the run to compare with one taken after it. Three outcomes
 * are told apart: 2 for a target refused by its kind, 1 for a recording refused for its contents
 * or size, and 0 for a game that plays on without its database.
 */
using Palmstrike.Tests.Platform.Files;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// The program pointed at what is not a regular file, through each option that names a file: one message,
/// a clean exit code, nothing waited on, and nothing changed (no file beside left behind either).
/// </summary>
public sealed class OddFileTargetsTests : IDisposable
{
    private readonly OddFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The messages are fragments, matched by Contains. The last row expects 'is a regular file' of
    /// a read-only one: art-templates turns down even a regular file, so being read-only is not the
    /// reason it gives.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // option, what stands at the path, and what the message says of it
        { "--record", "pipe", "is a pipe (FIFO); the game writes only over a regular file or where there is nothing" },
        { "--record", "device", "is a device; the game writes only over" },
        { "--record", "folder", "is a folder; the game writes only over" },
        { "--record", "socket", "is a socket" },
        { "--record", "link", "is a link" },
        { "--record", "read-only", "is read-only" },
        { "--screenshot", "pipe", "is a pipe (FIFO)" },
        { "--screenshot", "link", "is a link" },
        { "--replay", "pipe", "is a pipe (FIFO), not a regular file" },
        { "--replay", "device", "is a device, not a regular file" },
        { "--replay", "folder", "is a folder" },
        { "art-templates", "pipe", "is a pipe (FIFO)" },
        { "art-templates", "read-only", "is a regular file" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFileOptionOnWhatIsNotAWritableRegularFile_IsRefusedBeforeAnythingRuns_AndNothingChanges(string option, string kind, string message)
    {
        // Make answers false when this kind of target could not be made; the case then passes with
        // nothing checked.
        if (!files.Make(kind, "target"))
        {
            return;
        }

        var before = files.Snapshot();
        var target = files.PathOf("target");
        // art-templates is a command that takes the path as its argument, while the others are
        // options. The limit of three frames bounds the run should a target be accepted after all.
        string[] arguments = option switch
        {
            "art-templates" => ["art-templates", target],
            "--screenshot" => ["--screenshot", target, "--frames", "3"],
            _ => ["--headless", "--frames", "3", "--data-dir", files.PathOf("data"), option, target],
        };

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, arguments);

        Assert.True(exitCode == 2, $"exit code {exitCode}: {errors}");
        Assert.Contains(message, errors, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so this catches an exception printed in
        // place of a message.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Equal(before, files.Snapshot());
    }

    public static TheoryData<string, string> BadRecordings => new()
    {
        { "frame length -1", "f -1 0 1 1" },
        { "frame length NaN", "f NaN 0 1 1" },
        { "frame length -Infinity", "f -Infinity 0 1 1" },
        { "an unknown attempt", "autoplay punch" },
        { "an empty attempt", "autoplay " },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void ARecordingWithABadLine_IsRefusedWithItsLine_AndPlaysNothing(string fault, string line)
    {
        var path = files.PathOf("bad.recording");
        File.WriteAllText(path, $"palmstrike-recording 1\nseed 1\nscene main\nscreen 540 960\nf 0.016 0 1 1\n{line}\nf 0.016 0 1 1\n");

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", path);

        Assert.True(exitCode == 1, $"{fault}: exit code {exitCode}: {errors}");
        Assert.Contains($"palmstrike: {path}: line 6: ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Empty(output);
    }

    [Fact]
    public void ARecordingPastTheSizeBudget_IsRefusedWithoutReadingIt()
    {
        var path = files.PathOf("huge.recording");
        // The length comes to 104,857,600 bytes, past the 67,108,864 the message names. The block
        // closes the file before the program opens it.
        using (var stream = File.Create(path))
        {
            // Sparse: no disk is filled, and a read of it would take 100 MB of memory.
            stream.SetLength(100L * 1024 * 1024);
        }

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", path);

        Assert.True(exitCode == 1, $"exit code {exitCode}: {errors}");
        Assert.Contains("a recording is at most 67,108,864 bytes", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void ADatabaseThatIsAPipe_IsReported_AndTheGameRunsWithoutSaving_AndTheExportReadsNothing()
    {
        if (!files.Make("pipe", "data/palmstrike.db"))
        {
            return;
        }

        var before = OddFiles.Describe(files.PathOf("data/palmstrike.db"));

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--autoplay", "--frames", "200", "--data-dir", files.PathOf("data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("palmstrike.db' is a pipe (FIFO), not a regular file; progress and settings will not be saved this run", errors + output, StringComparison.Ordinal);
        Assert.Equal(before, OddFiles.Describe(files.PathOf("data/palmstrike.db")));
        // The pattern finds companions named after the database, such as palmstrike.db-wal, which
        // an attempt to open it could leave behind.
        Assert.Empty(Directory.GetFiles(files.PathOf("data"), "palmstrike.db-*"));

        // The export reads by the same rule: it says what is there and waits on nothing.
        (exitCode, _, errors) = DesktopProgram.Run(window: false, "analytics", "export", "--data-dir", files.PathOf("data"));
        // Any failing code will do here; the message is what is pinned down.
        Assert.True(exitCode != 0, errors);
        Assert.Contains("palmstrike.db' is a pipe (FIFO), not a regular file); it is left as it is", errors, StringComparison.Ordinal);
        Assert.Equal(before, OddFiles.Describe(files.PathOf("data/palmstrike.db")));
    }
}
