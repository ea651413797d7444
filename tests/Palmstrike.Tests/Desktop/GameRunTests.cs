/*
 * Runs the built program through DesktopProgram.Run and judges it from outside, by its exit code,
 * its printed text and, for the windowed run, a saved picture. The headless autoplay and the bench
 * run must each print a single JSON line, whose numbers are then checked against the options
 * passed in. Refused options are judged by exit code 2 and the error text. The tests share nothing
 * but the way they start the program: xUnit builds a new instance, and so a new temporary folder,
 * for each case.
 */
using System.Text.Json;

namespace Palmstrike.Tests.Desktop;

/// <summary>The built program playing itself, as a script or a person would start it.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void HeadlessAutoplay_OnAFreshDataFolder_WinsEveryLevel_WithoutErrors()
    {
        // The "data" subfolder does not exist yet, so the run starts with no saved progress and
        // has to reach the later levels by itself.
        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--autoplay", "--frames", "20000", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        // Blank entries are dropped, so the closing newline does not count as a second line. A
        // stray message on standard output would fail here, before the JSON is parsed.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var summary = JsonDocument.Parse(line);
        var root = summary.RootElement;
        Assert.Equal(20000, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(root.GetProperty("differentLevelsWon").GetInt32() >= 12, line);
        Assert.True(root.GetProperty("losses").GetInt32() > 0, "the lazy pushes should lose: " + line);
        // Twelve levels won with the next one opened already makes 13 loads, hence more than 12
        // here and for the level number.
        Assert.True(root.GetProperty("levelsLoaded").GetInt32() > 12, line);
        Assert.True(root.GetProperty("levelNumber").GetInt32() > 12, line);
    }

    [Fact]
    public void BenchGame_PrintsOneLine_WhoseFramesAddUp_AndWhoseStepsFollowTheFixedStep()
    {
        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "bench-game", "--frames", "1500", "--warmup", "60", "--warmup-seconds", "1");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var report = JsonDocument.Parse(line);
        var root = report.RootElement;
        int Read(string name) => root.GetProperty(name).GetInt32();
        // The report gives frames per load as a mean, so the product is rounded back to a whole
        // count: 3 loads at 2.33 give 6.99, which is 7 frames.
        var loadFrames = (int)Math.Round(Read("levelLoads") * root.GetProperty("levelLoadFrames").GetDouble());
        Assert.Equal(1500, Read("steadyFrames") + Read("savingFrames") + loadFrames);
        // Without a load, loadFrames would be 0 and the sum above would prove nothing about
        // loading.
        Assert.True(Read("levelLoads") > 0 && Read("wins") > 0, line);
        Assert.Equal(0, Read("errors"));

        // 1500 frames of 1/60 s are 25 s of play: 1250 steps of 0.02 s, give or take the one in progress.
        Assert.InRange(Read("physicsSteps"), 1249, 1251);

        // The paced second comes first, apart; then the steady frame, split into phases that make up the frame.
        Assert.Equal(60, root.GetProperty("firstSeconds").GetProperty("frames").GetInt32());
        // The 60 paced frames and the 60 asked for with --warmup make 120.
        Assert.True(Read("warmUpFrames") >= 120, line);
        var phases = root.GetProperty("phaseMeanUs").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble());
        // Subset takes the larger set first: the eight names must be among the reported phases,
        // and further phases would pass.
        Assert.Subset(phases.Keys.ToHashSet(), new HashSet<string> { "input", "fixedUpdates", "physicsSteps", "updates", "routines", "tweens", "lateUpdates", "interface" });
        var frameMean = root.GetProperty("frameMeanUs").GetDouble();
        // For a mean of 200 the phases may sum to between 100 and 211; the extra 1 leaves room for
        // rounding when frames are very short.
        Assert.InRange(phases.Values.Sum(), frameMean * 0.5, (frameMean * 1.05) + 1);
        Assert.True(root.GetProperty("frameToStep").GetDouble() > 0, line);
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "first")]
    [InlineData("--screenshot-after-slap", "slap.png")]
    [InlineData("--content", "no-such-folder")]
    [InlineData("--autoplay-plan", "charged,jump")]
    [InlineData("--replay-frame-times", "0.01")]
    [InlineData("--replay", "no-such.recording")]
    public void BadStartUpChoice_IsRefusedWithAMessageNamingTheOption(string option, string value)
    {
        var (exitCode, _, errors) = DesktopProgram.Run(window: false, "--headless", option, value, "--data-dir", folder);

        Assert.Equal(2, exitCode);
        Assert.Contains(option, errors, StringComparison.Ordinal);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void WindowedAutoplay_WinsLevelOne_AndTheSpeedShowsGreenJustAfterTheSlap()
    {
        var screenshot = Path.Combine(folder, "slap.png");

        var (exitCode, _, errors) = DesktopProgram.Run(window: true, "--autoplay", "--data-dir", Path.Combine(folder, "data"), "--frames", "3000", "--screenshot-after-slap", screenshot);

        // Checked before the picture is read, so a failed run shows its own errors and not a
        // missing file.
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var image = PngImage.Read(screenshot);
        Assert.True(GreenTextPixels(image) > 400, "no green speed text in the upper part of the screen");
    }

    // The slap speed sits in the upper half, above the target; pure green is used by nothing else there.
    private static int GreenTextPixels(PngImage image)
    {
        var count = 0;
        for (var y = 0; y < image.Height / 2; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // Four bytes a pixel, row after row from the top: in a picture 540 wide, pixel
                // (10, 2) starts at (2 * 540 + 10) * 4 = 4360.
                var i = ((y * image.Width) + x) * 4;
                // Limits instead of an exact match let blended edges of the letters count: (80,
                // 210, 80) passes, (90, 210, 80) does not.
                if (image.Rgba[i + 1] > 200 && image.Rgba[i] < 90 && image.Rgba[i + 2] < 90)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
