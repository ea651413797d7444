using System.Globalization;
using Palmstrike.Desktop.Window;
using Palmstrike.Tests.Desktop.Content;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// The window's start-up, which makes the first game on another thread while the window opens: what it
/// reports, and that a fault there reaches the player as it did when everything ran one after the other.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    [Trait("Category", "Window")]
    public void TraceStartup_ReportsTheCoverThenTheFirstFrameAfterEveryStepBeforeIt_OnOneLine()
    {
        var cover = Path.Combine(folder, "cover.png");
        var (exitCode, output, errors) = DesktopProgram.Run(window: true, "--frames", "2", "--trace-startup", "--screenshot-cover", cover, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("window 540x960, 2 frames", output, StringComparison.Ordinal);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("startup:", StringComparison.Ordinal));
        var parts = line["startup: ".Length..].Split("; ");
        var pictures = parts[0].Split(", ");
        var shown = Seconds(pictures[0], "first picture ", " s (the cover)");
        var first = Seconds(pictures[1], "first frame ", " s after the process started");

        // Read from the kernel's record of the process start: a misread field gives nonsense, not a small positive figure.
        Assert.InRange(first, 0.001, 120);
        var steps = parts.Skip(1).Select(p => (Name: p[..p.LastIndexOf(' ')], Seconds: Seconds(p, p[..(p.LastIndexOf(' ') + 1)], string.Empty))).ToList();
        Assert.Equal(["engine", "presenter", "scene", "warm", "window"], steps.Select(s => s.Name).Order(StringComparer.Ordinal));
        Assert.All(steps, step => Assert.InRange(step.Seconds, 0.0, first));
        Assert.True(steps.Single(s => s.Name == "scene").Seconds < steps.Single(s => s.Name == "presenter").Seconds, line);

        // The cover is up as soon as the window is, before the game's own frame.
        Assert.InRange(shown, steps.Single(s => s.Name == "window").Seconds, first);

        // The first picture is the main scene's fade fully closed, over the whole window.
        var picture = PngImage.Read(cover);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var expected = (StartupCover.Colour.R, StartupCover.Colour.G, StartupCover.Colour.B, StartupCover.Colour.A);
        for (var y = 0; y < picture.Height; y += 7)
        {
            for (var x = 0; x < picture.Width; x += 7)
            {
                Assert.True(picture[x, y] == expected, $"the cover at {x},{y} is {picture[x, y]}, not {expected}");
            }
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void BrokenContent_EndsTheWindowRunWithTheLoadersMessage_AndKeepsTheSavedProgress()
    {
        var content = Path.Combine(folder, "content");
        LiveContentWindowTests.CopyOfContent(content);
        var level = Path.Combine(content, "levels", "level01.json");
        var data = Path.Combine(folder, "data");

        // Progress saved by an earlier run: level 3 reached.
        var (saved, _, savedErrors) = DesktopProgram.Run(window: false, "--headless", "--level", "3", "--frames", "2", "--data-dir", data);
        Assert.True(saved == 0, savedErrors);
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"speedToWin\": ", "\"speedToWin\": \"fast\", \"unused\": ", StringComparison.Ordinal));

        var (exitCode, output, errors) = DesktopProgram.Run(window: true, "--content", content, "--frames", "2", "--data-dir", data);

        Assert.Equal(1, exitCode);
        Assert.StartsWith("palmstrike: " + level + ":", errors.Trim(), StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("window 540x960", output, StringComparison.Ordinal);

        AssertClosedCleanly_AndNextStartIsAtLevel(data, 3);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void ClosingTheWindow_LeavesTheRestToTheExit_ButClosesTheDatabaseAndKeepsTheProgress()
    {
        var data = Path.Combine(folder, "data");

        var (exitCode, output, errors) = DesktopProgram.Run(window: true, "--level", "4", "--frames", "3", "--data-dir", data);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("window 540x960, 3 frames", output, StringComparison.Ordinal);
        AssertClosedCleanly_AndNextStartIsAtLevel(data, 4);
    }

    // A database closed cleanly has folded its write-ahead log back in and removed it.
    private static void AssertClosedCleanly_AndNextStartIsAtLevel(string data, int level)
    {
        Assert.False(File.Exists(Path.Combine(data, "palmstrike.db-wal")), "the database was left open: its log is still there");
        var (again, shown, againErrors) = DesktopProgram.Run(window: false, "--headless", "--frames", "2", "--data-dir", data, "--autoplay");
        Assert.True(again == 0, againErrors);
        Assert.Contains($"\"levelNumber\":{level}", shown.Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
    }

    private static double Seconds(string text, string before, string after)
    {
        Assert.StartsWith(before, text, StringComparison.Ordinal);
        Assert.EndsWith(after, text, StringComparison.Ordinal);
        return double.Parse(text[before.Length..(text.Length - after.Length)], NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
