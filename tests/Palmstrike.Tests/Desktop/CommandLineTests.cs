/*
 * Tests how the game's command line is read and how mistakes are reported. Most tests start the
 * program through DesktopProgram.Run and look at its exit code and streams; two build the parser
 * in process with GameCommandLine.Build, to check that separate builds and separate scene catalogs
 * do not influence each other. Exit code 2 stands for a command line that was refused, 1 for a
 * correct one that could not be carried out, and 0 for success.
 */
using Palmstrike.Desktop;

namespace Palmstrike.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with a piece of the expected message. The rows cover misspelt names
    /// with a suggestion, values just outside a range, numbers too large for their type, options
    /// that contradict each other, and paths of the wrong kind. For example, 9223372036854775808 is
    /// one more than a 64-bit signed integer can hold, so the message must name the limit instead
    /// of reporting an overflow.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "there is no option '--bogus'.")]
    [InlineData(new[] { "--headles", "--frames", "2" }, "there is no option '--headles'; did you mean '--headless'?")]
    [InlineData(new[] { "-headless" }, "'-headless' is not an option: long options start with two dashes, as in '--headless'.")]
    [InlineData(new[] { "--levle", "3" }, "did you mean '--level'?")]
    [InlineData(new[] { "check-level" }, "there is no command or argument 'check-level'; did you mean 'check-levels'?")]
    [InlineData(new[] { "--window", "540by960" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "10x10" }, "64 to 16384")]
    [InlineData(new[] { "--scene", "moon" }, "no scene 'moon'")]
    [InlineData(new[] { "--frames", "0" }, "positive number")]
    [InlineData(new[] { "--frames", "abc" }, "'abc' is not one")]
    [InlineData(new[] { "--frames", "9223372036854775808" }, "at most 9223372036854775807")]
    [InlineData(new[] { "--level", "2147483647" }, "to 1000000")]
    [InlineData(new[] { "--level", "0" }, "counts from 1")]
    [InlineData(new[] { "--antialias", "blur" }, "blur")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "needs a window")]
    [InlineData(new[] { "--headless", "--screenshot-cover", "cover.png" }, "--screenshot-cover needs a window")]
    [InlineData(new[] { "--antialias", "0" }, "--antialias takes fxaa, msaa or off; '0' is not one")]
    [InlineData(new[] { "--antialias", "1" }, "'1' is not one")]
    [InlineData(new[] { "--antialias", "99" }, "'99' is not one")]
    [InlineData(new[] { "--headless", "--record", "" }, "--record: expected a file name, but the name is empty")]
    [InlineData(new[] { "--headless", "--record", "/proc/self/status" }, "--record: /proc/self/status is read-only")]
    [InlineData(new[] { "--headless", "--record", "/" }, "--record: expected a file name, but / names a folder")]
    [InlineData(new[] { "--headless", "--record", "/proc" }, "--record: /proc is a folder")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot: expected a file name, but the name is empty")]
    [InlineData(new[] { "--screenshot-after-slap", " " }, "--screenshot-after-slap: expected a file name")]
    [InlineData(new[] { "--replay", "/dev/zero" }, "--replay needs a recording: expected a regular file, but /dev/zero is a device")]
    [InlineData(new[] { "--replay", "/proc" }, "--replay needs a recording: expected a file, but /proc is a folder")]
    [InlineData(new[] { "--replay", "" }, "--replay needs a recording: expected a file name")]
    [InlineData(new[] { "bench-game", "--frames", "abc" }, "--frames takes the frames to measure, a whole number from 1 to 10,000,000; 'abc' is not one")]
    [InlineData(new[] { "bench-game", "--frames", "" }, "'' is not one")]
    [InlineData(new[] { "bench-game", "--frames", "99999999999999999999" }, "'99999999999999999999' is not one")]
    [InlineData(new[] { "bench-game", "--warmup", "abc" }, "--warmup takes the frames to run first, a whole number from 0 to 10,000,000; 'abc' is not one")]
    [InlineData(new[] { "bench-game", "--warmup", "" }, "'' is not one")]
    [InlineData(new[] { "bench-game", "--warmup", "99999999999999999999" }, "'99999999999999999999' is not one")]
    [InlineData(new[] { "bench-game", "--warmup", "-1" }, "'-1' is not one")]
    [InlineData(new[] { "bench-game", "--warmup-seconds", "3601" }, "--warmup-seconds takes the seconds to play first, a whole number from 0 to 3,600; '3601' is not one")]
    [InlineData(new[] { "check-levels", "--level", "abc" }, "--level takes the level to check, a whole number from 1")]
    [InlineData(new[] { "check-levels", "--level", "0" }, "'0' is not one")]
    [InlineData(new[] { "check-levels", "--level", "-1" }, "'-1' is not one")]
    [InlineData(new[] { "check-levels", "--level", "1000" }, "there is no level 1000")]
    [InlineData(new[] { "art-templates", "" }, "art-templates: expected the folder to write the templates into, but the name is empty")]
    [InlineData(new[] { "art-templates", "/dev/null" }, "but /dev/null is a device")]
    [InlineData(new[] { "art-templates", "/proc/self/status" }, "but /proc/self/status is a regular file")]
    public void BadCommandLine_FailsWithExitCodeTwo_AndSaysWhatIsWrong(string[] arguments, string message)
    {
        // Rows with a path such as /proc or /dev/null depend on Unix special files, so on Windows
        // they pass unchecked.
        if (OperatingSystem.IsWindows() && arguments.Any(a => a.StartsWith('/')))
        {
            return;
        }

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, arguments);

        // The error text goes into the failure message, since the exit code alone would not tell
        // which check refused the arguments.
        Assert.True(exitCode == 2, $"exit code {exitCode}: {errors}");
        Assert.Contains(message, errors, StringComparison.Ordinal);

        // One clear message: never a stack trace, never a .NET type's name.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        // The trailing dots matter: they match namespace prefixes, as in an exception's full type
        // name, and leave ordinary words alone.
        Assert.DoesNotContain("System.", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Palmstrike.", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows lie on both sides of the range 0.0005 to 1: 0.0001 is too short and 2 too long. NaN
    /// is there because every ordered comparison with it is false, so a check for "too small or too
    /// large" alone would let it through. In "0.0167,0" the first value is fine, and the second
    /// must still have the whole list refused.
    /// </summary>
    [Theory]
    [InlineData("1e-45")]
    [InlineData("0.000001")]
    [InlineData("0.0001")]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    [InlineData("2")]
    [InlineData("0.0167,0")]
    public void ReplayFrameTimes_TakeOnlyTheFrameLengthsARecordingHolds(string frameTimes)
    {
        // A frame length of almost nothing would replay a minute of play in more frames than any run can wait for.
        var folder = Directory.CreateTempSubdirectory("palmstrike-frame-times-").FullName;
        try
        {
            var recording = Path.Combine(folder, "run.recording");
            // The recording has to be acceptable in itself, or the program could stop with a
            // complaint about --replay and the frame times would go untested.
            File.WriteAllText(recording, "palmstrike-recording 1\nscreen 540 960\nf 0.016 0 1 1\n");

            var (exitCode, _, errors) = DesktopProgram.Run(window: false, "--headless", "--replay", recording, "--replay-frame-times", frameTimes);

            Assert.True(exitCode == 2, $"exit code {exitCode}: {errors}");
            // The message must state the allowed range, so it changes together with the limits.
            Assert.Contains("--replay-frame-times takes frame lengths in seconds, each from 0.0005 to 1 (as a recording holds)", errors, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Guards against state shared between builds: if Build added its checks to something that
    /// outlives one call, the second parser would run them twice and list the same error twice.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--scene", "moon")]
    [InlineData("--data-dir", " ")]
    public void ASecondBuild_ReportsEachErrorOnce(string option, string value)
    {
        var scenes = SceneCatalog.CreateDefault();
        // The result is dropped on purpose; only what this call might leave behind matters.
        _ = GameCommandLine.Build(scenes, TextWriter.Null);

        var result = GameCommandLine.Build(scenes, TextWriter.Null).Parse([option, value]);

        // Fails for zero errors as well as for two, so it also proves that the value is refused at
        // all.
        Assert.Single(result.Errors);
    }

    [Fact]
    public void SceneOption_OffersTheScenesOfItsOwnCatalog()
    {
        var scenes = new SceneCatalog();
        // The scene's body can be empty because the arguments are only parsed and no scene is
        // started.
        scenes.Register("moon", (_, _) => { });

        // The same arguments go to two parsers that differ only in their catalog: "moon" must be
        // accepted by the one that registered it and refused by the other. A list of scenes shared
        // between builds would break one of the two checks.
        var ofItsOwn = GameCommandLine.Build(scenes, TextWriter.Null).Parse(["--scene", "moon"]);
        var ofTheDefault = GameCommandLine.Build(SceneCatalog.CreateDefault(), TextWriter.Null).Parse(["--scene", "moon"]);

        Assert.Empty(ofItsOwn.Errors);
        // Assert.Single also returns the one error, whose message is then examined.
        Assert.Contains("no scene 'moon'", Assert.Single(ofTheDefault.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WindowWithoutAReachableDisplay_FailsWithAMessage_InsteadOfCrashing()
    {
        // Both variables are replaced, for X11 and for Wayland, so the program does not find the
        // desktop on which the tests themselves are running.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = ":4321", ["WAYLAND_DISPLAY"] = string.Empty };

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, environment, "--frames", "5");

        // Not 2, because the arguments are valid and the failure only appears when the window is
        // opened.
        Assert.Equal(1, exitCode);
        Assert.Contains("cannot open a window", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_RunsTheFrameLoopWithoutAWindow()
    {
        var folder = Directory.CreateTempSubdirectory("palmstrike-headless-").FullName;
        try
        {
            // Size and frame count are passed explicitly so that the summary line can be matched
            // exactly, which shows that both options reached the loop. The separate data folder
            // keeps the run away from a player's stored data.
            var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--scene", "showcase", "--frames", "30", "--window", "300x600", "--data-dir", folder);

            Assert.True(exitCode == 0, errors);
            Assert.Contains("headless 300x600, 30 frames", output, StringComparison.Ordinal);
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
