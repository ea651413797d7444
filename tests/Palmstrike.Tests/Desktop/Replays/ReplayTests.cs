/*
 * Plays recordings back through the built desktop program and compares what it prints with what
 * the recording file stores. Some tests replay the golden recording from the repository; others
 * first record a run into the test's own temporary folder and then replay that file, so the
 * recording run must finish first. Recording.Read supplies the expected verdicts and final state,
 * DesktopProgram.Run the exit code and output, and Verdicts turns the JSON summary line in that
 * output into tuples that can be compared.
 */
using System.Text.Json;
using Palmstrike.Session.Replays;

namespace Palmstrike.Tests.Desktop.Replays;

/// <summary>Recordings of the built program, played back by it as a script or a person would.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    /// <summary>Where the golden recording lives in the repository, and the command that makes it again.</summary>
    public const string GoldenPath = "tests/Palmstrike.Tests/Desktop/Replays/first-three-levels.recording";

    /// <summary>
    /// The three plans line up with the three outcomes the golden test demands: plain wins level 1,
    /// charged wins level 2, lazy loses level 3. The output path is relative, so the command works
    /// only from the repository's root. The temporary data folder keeps the run apart from progress
    /// saved by earlier ones.
    /// </summary>
    public const string ReRecord =
        "dotnet run --project src/Palmstrike.Desktop -- --headless --level 1 --autoplay-plan plain,charged,lazy --frames 5000 " +
        "--data-dir \"$(mktemp -d)\" --record " + GoldenPath;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share recordings, data or
    /// copied content.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Golden => Path.Combine(RepositoryRoot(), GoldenPath);

    // When this fails after a change to the game's rules, content or physics, and the change is meant,
    // make the recording again (from the repository's root) with the command in the message and commit it.
    [Fact]
    public void GoldenRecording_OfTheFirstThreeLevels_ReplaysToItsStoredVerdictsSpeedsAndState()
    {
        var stored = Palmstrike.Session.Replays.Recording.Read(Golden);

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", Golden);

        // Checked before the output is parsed: Verdicts throws when there is no summary line,
        // which would hide the program's own errors and the command for recording again.
        Assert.True(
            exitCode == 0,
            $"The golden replay no longer comes out as recorded:\n{errors}\nIf the change that did this is meant, record it again from the repository's root:\n    {ReRecord}\nand commit {GoldenPath}.");
        var replayed = Verdicts(output);
        // Compares count, order and exact float values with no tolerance, so a speed that differs
        // only in its last bit fails.
        Assert.Equal(stored.Verdicts.Select(v => (v.Frame, v.Level, v.Won, v.Speed, v.Multiplier)), replayed);
        // Matches raw text, so it also relies on the summary being written without a space after
        // the colon.
        Assert.Contains($"\"state\":\"{stored.FinalState}\"", output, StringComparison.Ordinal);

        // What the recording is for: a plain win, a charged win and a loss on the first three levels.
        Assert.True(
            replayed is [(_, 1, true, _, 1f), (_, 2, true, _, > 1f), (_, 3, false, _, _)],
            $"The golden recording should win level 1 without a charge, win level 2 with one and lose level 3; it has {string.Join("; ", replayed)}. Record it again:\n    {ReRecord}");
    }

    /// <summary>
    /// The rows give one short frame time, one nearly five times as long, and a list of four uneven
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("0.006944444")]
    [InlineData("0.033333335")]
    [InlineData("0.0125,0.02,0.0083,0.017")]
    public void GoldenRecording_ReplayedWithOtherFrameTimes_GivesTheSameVerdicts(string frameTimes)
    {
        var stored = Palmstrike.Session.Replays.Recording.Read(Golden);

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", Golden, "--replay-frame-times", frameTimes);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}\nWhen the content changed on purpose, record the golden run again from the repository's root:\n    {ReRecord}");
        // Only level and outcome are compared here. Frame, speed and multiplier are left out, so
        // this test does not require them to stay the same under other frame times.
        Assert.Equal(stored.Verdicts.Select(v => (v.Level, v.Won)), Verdicts(output).Select(v => (v.Level, v.Won)));
    }

    [Fact]
    public void AutoplayRecordedHeadless_ReplaysBitIdentically_InAnotherProcess()
    {
        var file = Path.Combine(folder, "run.recording");

        var (recorded, recordOutput, recordErrors) = DesktopProgram.Run(
            window: false, "--headless", "--autoplay", "--frames", "1500", "--data-dir", Path.Combine(folder, "data"), "--record", file);
        // Runs even if the recording run failed, but that run's exit code is asserted first below,
        // so the earlier failure is the one reported.
        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", file);

        Assert.True(recorded == 0, $"exit code {recorded}: {recordErrors}");
        Assert.Contains("recorded 1500 frames", recordOutput, StringComparison.Ordinal);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var stored = Palmstrike.Session.Replays.Recording.Read(file);
        // Without a minimum, a run that never reached a verdict would pass, because two empty
        // lists are equal.
        Assert.True(stored.Verdicts.Count >= 3, "the run should have slapped a few times");
        Assert.Equal(stored.Verdicts.Select(v => (v.Frame, v.Level, v.Won, v.Speed, v.Multiplier)), Verdicts(output));
        Assert.Contains($"\"state\":\"{stored.FinalState}\"", output, StringComparison.Ordinal);
    }

    [Fact]
    public void RecordingMadeWithOtherContent_SaysSo_AndPlaysNothing()
    {
        var content = Path.Combine(folder, "content");
        Content.LiveContentWindowTests.CopyOfContent(content);

        var level = Path.Combine(content, "levels", "level01.json");
        // The added line is only a comment, so no value in the level changes; a difference in the
        // file's text must be enough for the replay to be refused.
        File.AppendAllText(level, "\n// Retuned by hand.\n");

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", Golden, "--content", content);

        Assert.Equal(1, exitCode);
        Assert.Contains("was recorded with other content", errors, StringComparison.Ordinal);
        // Empty output shows that the refusal came before any summary was printed.
        Assert.Equal(string.Empty, output.Trim());
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void GoldenRecording_ReplayedInTheWindow_ComesOutTheSame()
    {
        var stored = Palmstrike.Session.Replays.Recording.Read(Golden);

        var (exitCode, output, errors) = DesktopProgram.Run(window: true, "--replay", Golden, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}\nWhen the content changed on purpose, record the golden run again from the repository's root:\n    {ReRecord}");
        // The window run is held to the same exact frames, speeds and multipliers as the headless
        // one, not just to the outcomes.
        Assert.Equal(stored.Verdicts.Select(v => (v.Frame, v.Level, v.Won, v.Speed, v.Multiplier)), Verdicts(output));
        Assert.Contains($"\"state\":\"{stored.FinalState}\"", output, StringComparison.Ordinal);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void RecordedInTheWindow_WithItsRealFrameTimes_ReplaysHeadlessBitIdentically()
    {
        var file = Path.Combine(folder, "window.recording");

        // Real frame times vary from run to run, so the expected values can't be fixed in the
        // test; they are read from the recording this run writes.
        var (recorded, _, recordErrors) = DesktopProgram.Run(
            window: true, "--autoplay", "--level", "2", "--frames", "420", "--data-dir", Path.Combine(folder, "data"), "--record", file);
        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", file);

        Assert.True(recorded == 0, $"exit code {recorded}: {recordErrors}");
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var stored = Palmstrike.Session.Replays.Recording.Read(file);
        // Guards the comparison below, which two empty lists would also satisfy.
        Assert.NotEmpty(stored.Verdicts);
        Assert.Equal(stored.Verdicts.Select(v => (v.Frame, v.Level, v.Won, v.Speed, v.Multiplier)), Verdicts(output));
        Assert.Contains($"\"state\":\"{stored.FinalState}\"", output, StringComparison.Ordinal);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void AfterALoss_R_PlaysTheLastAttemptAgainAtHalfSpeed_AsItWas()
    {
        // The lazy attempt is lost by frame 362; R is pressed a little after.
        var input = Path.Combine(folder, "r.input");
        // The script line starts with the frame on which the key is pressed. Frame 400 falls after
        // the loss, and the run's 900 frames leave 500 for the slowed playback to reach its
        // closing message.
        File.WriteAllText(input, "400 key r\n");
        var (exitCode, output, errors) = DesktopProgram.Run(
            window: true, "--input-script", input, "--level", "3", "--autoplay-plan", "lazy", "--frames", "900", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("playing the last attempt again", output, StringComparison.Ordinal);
        Assert.Contains("at half speed", output, StringComparison.Ordinal);
        // Speed and frame may be any number, but the level, the loss, the x1 multiplier and the
        // closing "as it was" are fixed.
        Assert.Matches(@"the last attempt played again: level 3 lost at [\d.]+ MPH \(x1\) on frame \d+, as it was", output);
    }

    /// <summary>
    /// The tuple's order matches the Select calls in the tests, which lets the sequences be
    /// compared directly.
    /// </summary>
    private static List<(long Frame, int Level, bool Won, float Speed, float Multiplier)> Verdicts(string output)
    {
        // Single throws unless exactly one line starts this way, so a missing or repeated summary
        // fails the test; other output lines are ignored.
        var line = output.Split('\n').Single(l => l.StartsWith("{\"frames\"", StringComparison.Ordinal));
        using var summary = JsonDocument.Parse(line);
        // ToList has to read everything now, since the elements belong to the document, which is
        // disposed on return.
        return summary.RootElement.GetProperty("verdicts").EnumerateArray()
            .Select(v => (v.GetProperty("frame").GetInt64(), v.GetProperty("level").GetInt32(), v.GetProperty("won").GetBoolean(), v.GetProperty("speed").GetSingle(), v.GetProperty("multiplier").GetSingle()))
            .ToList();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file. Parent is
        // null above the file system's root, which ends the loop and leads to the exception.
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Palmstrike.slnx")))
            {
                return directory.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository; the golden recording cannot be found.");
    }
}
