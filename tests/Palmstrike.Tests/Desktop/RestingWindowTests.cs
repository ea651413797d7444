using System.Globalization;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// The window that keeps frames in which nothing changed and draws only what moved: the picture it shows
/// is the one a window drawing every frame whole shows, on the same scripted frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RestingWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-resting-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string, int> Moments() => new()
    {
        // The hand idling under the tutorial's hint.
        { "idle", "# no input\n", 200 },
        // A swipe under way, the hand flying, and the target hit.
        { "stroke", "100 move 270 700\n102 down\n110 move 270 680\n115 move 270 600\n120 move 270 450\n124 move 270 300\n126 up\n", 140 },
        { "after-the-slap", "100 move 270 700\n102 down\n110 move 270 680\n115 move 270 600\n120 move 270 450\n124 move 270 300\n126 up\n", 200 },
        // The pause menu opened by its button, the scene stopped behind it.
        { "paused", "90 move 485 61\n92 down\n98 up\n100 move 20 940\n", 260 },
    };

    [WindowTheory]
    [MemberData(nameof(Moments))]
    [Trait("Category", "Window")]
    public void TheKeptAndPartlyDrawnFrame_IsTheWholeFrame(string name, string script, int frames)
    {
        var resting = Shot(name + "-resting", script, frames);
        var whole = Shot(name + "-whole", script, frames, "--always-draw");

        // The two ways round a picture (drawn into a kept copy first, or straight onto the window) may
        // round a channel apart by one; a stale or missing object differs by far more.
        Assert.Equal(whole.Rgba.Length, resting.Rgba.Length);
        var worst = 0;
        var differing = 0;
        for (var i = 0; i < whole.Rgba.Length; i++)
        {
            var difference = Math.Abs(whole.Rgba[i] - resting.Rgba[i]);
            worst = Math.Max(worst, difference);
            differing += difference > 2 ? 1 : 0;
        }

        Assert.True(differing <= 16, $"{differing} channels differ by more than 2 (at most {worst})");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void TheIdleBenchmark_MeasuresEachStretch_BesideTheBareWindow()
    {
        var (exitCode, output, errors) = DesktopProgram.Run(window: true, "--bench-idle", "1", "--data-dir", Path.Combine(folder, "bench"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}\n{output}");
        foreach (var phase in new[] { "in-play", "paused", "minimised", "bare-shown", "bare-minimised" })
        {
            Assert.Matches($"(?m)^idle {phase}: [0-9.]+ cores \\([0-9.]+ s cpu in [0-9.]+ s, [0-9]+ frames drawn\\)", output);
        }

        Assert.Matches("(?m)^ratio in-play: [0-9.]+x the bare window", output);
        Assert.Matches("(?m)^ratio minimised: [0-9.]+x the bare window minimised", output);
        Assert.DoesNotContain("nothing paused it", output, StringComparison.Ordinal);
    }

    private PngImage Shot(string name, string script, int frames, params string[] more)
    {
        var path = Path.Combine(folder, name + ".png");
        var input = Path.Combine(folder, name + ".input");
        File.WriteAllText(input, script);
        var (exitCode, _, errors) = DesktopProgram.Run(window: true, ["--input-script", input, "--data-dir", Path.Combine(folder, name), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", path, .. more]);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        return PngImage.Read(path);
    }
}
