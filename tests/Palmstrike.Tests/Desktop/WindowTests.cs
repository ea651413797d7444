/*
 * Starts the desktop program in a real window and checks what it prints against what it drew or
 * received. Its output gives the window size, the point where the camera projects the marker, and
 * a tally of pointer presses and releases. Generated patterns pick out those lines, and the tests
 * compare the numbers with the pixels of a screenshot or with the mouse steps they sent. A
 * temporary folder holds the program's data and pictures and is deleted after each test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed partial class WindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    [Trait("Category", "Window")]
    public void TestScene_DrawsAWindowSizedPicture_WithTheMarkerWhereTheCameraProjectsIt()
    {
        var screenshot = Path.Combine(folder, "test.png");

        var (exitCode, output, errors) = DesktopProgram.Run(window: true, "--scene", "test", "--frames", "120", "--screenshot", screenshot, "--data-dir", folder);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var image = PngImage.Read(screenshot);
        var window = WindowLine().Match(output);
        Assert.True(window.Success, output);
        Assert.Equal(int.Parse(window.Groups[1].Value, CultureInfo.InvariantCulture), image.Width);
        Assert.Equal(int.Parse(window.Groups[2].Value, CultureInfo.InvariantCulture), image.Height);
        // A window that was only cleared would still have the right size, so the picture must also
        // hold more than 50 colours.
        Assert.True(CountDistinctColours(image) > 50, "the picture is (nearly) one colour");

        var probe = ProbeLine().Match(output);
        Assert.True(probe.Success, output);
        var expectedX = double.Parse(probe.Groups[1].Value, CultureInfo.InvariantCulture);
        var expectedY = double.Parse(probe.Groups[2].Value, CultureInfo.InvariantCulture);
        // The expected point comes from the program's own projection and this one from the drawn
        // pixels, so their agreement within 2 pixels ties the camera's arithmetic to the
        // rendering.
        var (x, y) = MarkerCentre(image, Color.FromHex(TestScene.MarkerHex));
        Assert.InRange(x, expectedX - 2, expectedX + 2);
        Assert.InRange(y, expectedY - 2, expectedY + 2);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void RequestedWindowSize_IsTheSizeOfTheScreenshot()
    {
        var screenshot = Path.Combine(folder, "small.png");

        var (exitCode, output, errors) = DesktopProgram.Run(window: true, "--scene", "showcase", "--window", "360x640", "--frames", "5", "--screenshot", screenshot, "--data-dir", folder);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("window 360x640", output, StringComparison.Ordinal);
        var image = PngImage.Read(screenshot);
        Assert.Equal((360, 640), (image.Width, image.Height));
    }

    [MouseFact]
    [Trait("Category", "Window")]
    public void MouseClick_IsOnePressAndOneRelease_MeasuredFromTheBottomLeft()
    {
        var (exitCode, output, errors) = DesktopProgram.RunWithMouse(
            // Held for half a second: a press and release that both fall between two frames of a busy
            // machine cannot be seen.
            "await_line 'startup: ' && xdotool mousemove --window $W 120 300 && sleep 0.3 && xdotool mousedown 1 && sleep 0.5 && xdotool mouseup 1",
            "--scene", "test", "--frames", "300", "--trace-startup", "--data-dir", folder);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var pointer = PointerLine().Match(output);
        Assert.True(pointer.Success, output);
        Assert.Equal("1", pointer.Groups[1].Value);
        Assert.Equal("1", pointer.Groups[2].Value);
        Assert.Equal("120", pointer.Groups[3].Value);
        // xdotool counts y down from the top of the window and the program counts it up from the
        // bottom, so 300 down in a window 960 high is reported as 660.
        Assert.Equal((960 - 300).ToString(CultureInfo.InvariantCulture), pointer.Groups[4].Value);
    }

    private static int CountDistinctColours(PngImage image)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            // Packs red, green and blue into one number and leaves alpha out, so pixels that
            // differ only in alpha count once: (1, 2, 3) becomes 1 + 512 + 196608 = 197121.
            colours.Add(image.Rgba[i] | (image.Rgba[i + 1] << 8) | (image.Rgba[i + 2] << 16));
        }

        return colours.Count;
    }

    /// <summary>The centre of the pixels close to the marker colour, in pixels from the bottom-left.</summary>
    private static (double X, double Y) MarkerCentre(PngImage image, Color marker)
    {
        double sumX = 0, sumY = 0;
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                // Any pixel within the tolerance counts, wherever it lies, so another object of
                // nearly this colour in the scene would pull the centre away from the marker.
                if (Math.Abs(r - (marker.R * 255)) < 40 && Math.Abs(g - (marker.G * 255)) < 40 && Math.Abs(b - (marker.B * 255)) < 40)
                {
                    sumX += x + 0.5;
                    // Half a pixel is added to measure from pixel centres, and y is flipped: row 0
                    // of a 960-high picture lies at 959.5.
                    sumY += image.Height - (y + 0.5);
                    count++;
                }
            }
        }

        // This also keeps the averages below from dividing by zero.
        Assert.True(count > 4, "the marker is not in the picture");
        return (sumX / count, sumY / count);
    }

    [GeneratedRegex(@"^window (\d+)x(\d+)", RegexOptions.Multiline)]
    private static partial Regex WindowLine();

    /// <summary>
    /// The position may be negative, since a pointer can lie left of or below the window's origin,
    /// but it has to be in whole pixels; the probe's pattern allows fractions as well.
    /// </summary>
    [GeneratedRegex(@"^pointer presses (\d+) releases (\d+) last ([-\d]+) ([-\d]+)", RegexOptions.Multiline)]
    private static partial Regex PointerLine();

    [GeneratedRegex(@"^probe Marker ([-\d.]+) ([-\d.]+)", RegexOptions.Multiline)]
    private static partial Regex ProbeLine();
}
