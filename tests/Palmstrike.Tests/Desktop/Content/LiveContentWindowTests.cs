using System.Text.RegularExpressions;

namespace Palmstrike.Tests.Desktop.Content;

/// <summary>The game in its window while someone edits its content: a copy of it, never the repository's own.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class LiveContentWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-live-").FullName;
    private readonly string content;
    private readonly string level;

    public LiveContentWindowTests()
    {
        // xUnit builds a new instance for every test, so an edit made by one test does not reach
        // another.
        content = Path.Combine(folder, "content");
        CopyOfContent(content);
        level = Path.Combine(content, "levels", "level01.json");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseFact]
    [Trait("Category", "Window")]
    public void LevelFileEditedOnDisk_RestartsTheLevelWithTheNewFigure()
    {
        // Edited once the game shows its first frame (its watcher is on by then), ended once it has reloaded.
        var (exitCode, output, errors) = DesktopProgram.RunWithMouse(
            $"await_line 'startup: ' && sed -i 's/\"speedToWin\": [0-9.]*,/\"speedToWin\": 77,/' {level} && await_line 'content reloaded'; end_game",
            "--content", content, "--level", "1", "--trace-startup", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("content reloaded: level 1 restarts (beat 77 MPH)", output, StringComparison.Ordinal);
        Assert.Matches(EndLine(), output);

        // A machine without a sound device hears of it once, at the start, not again at the reload.
        Assert.True(errors.Split("no sound device").Length <= 2, errors);
    }

    [MouseFact]
    [Trait("Category", "Window")]
    public void BrokenFile_PutsUpTheBanner_TheGameGoesOn_AndTheFixIsLoaded()
    {
        var shot = Path.Combine(folder, "banner.png");
        var original = File.ReadAllText(level);
        var broken = $"sed -i 's/\"speedToWin\": [0-9.]*,/\"speedToWin\": \"fast\",/' {level}";
        var fixedAgain = $"sed -i 's/\"speedToWin\": \"fast\",/\"speedToWin\": 55,/' {level}";
        var (exitCode, output, errors) = DesktopProgram.RunWithMouse(
            $"await_line 'startup: ' && {broken} && await_line 'content not reloaded'; end_game",
            "--content", content, "--level", "1", "--trace-startup", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("content not reloaded: " + level + ": $.assets[0].speedToWin: expected a number", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("content reloaded", output, StringComparison.Ordinal);
        Assert.Matches(EndLine(), output);
        Assert.True(BannerShare(PngImage.Read(shot)) > 0.5, "no red banner across the top of the last frame");

        // The same run again, mended half-way: the banner goes and the mended level loads.
        File.WriteAllText(level, original);
        var (again, mendedOutput, mendedErrors) = DesktopProgram.RunWithMouse(
            $"await_line 'startup: ' && {broken} && await_line 'content not reloaded' && {fixedAgain} && await_line 'content reloaded'; end_game",
            "--content", content, "--level", "1", "--trace-startup", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(again == 0, $"exit code {again}: {mendedErrors}");
        Assert.Contains("content reloaded: level 1 restarts (beat 55 MPH)", mendedOutput, StringComparison.Ordinal);
    }

    // The game ran on to the end of the run, in its window of the default size.
    [GeneratedRegex(@"window 540x960, [1-9][0-9]* frames")]
    private static partial Regex EndLine();

    // The banner's red over the top strip of the picture (the top 8 %).
    private static double BannerShare(PngImage image)
    {
        var red = 0;
        // Whole rows only: a picture 960 high gives 960 * 8 / 100 = 76. At 540 wide that is 41040
        // pixels, so the caller's limit of 0.5 needs more than 20520 red ones.
        var rows = image.Height * 8 / 100;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 170 && g < 80 && b < 80)
                {
                    red++;
                }
            }
        }

        return (double)red / (rows * image.Width);
    }

    /// <summary>Copies the content the program ships with to a folder of the test's own, to be edited there.</summary>
    internal static void CopyOfContent(string to)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Subfolders are kept, so levels/level01.json lands where the constructor looks for
            // it.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
