namespace Palmstrike.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class EdgeSmoothingWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-smoothing-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The same still scene with and without smoothing: the smoothing must show the whole picture the
    /// right way up, soften the edges, and leave every pixel away from an edge exactly as it was drawn.
    /// </summary>
    [WindowFact]
    [Trait("Category", "Window")]
    public void Smoothing_ChangesEdgePixelsOnly()
    {
        var plain = Shot("off");
        var smoothed = Shot("fxaa");

        Assert.Equal((plain.Width, plain.Height), (smoothed.Width, smoothed.Height));
        var changed = 0;
        var awayFromEdges = 0;
        for (var y = 1; y < plain.Height - 1; y++)
        {
            for (var x = 1; x < plain.Width - 1; x++)
            {
                var a = plain[x, y];
                var b = smoothed[x, y];
                var difference = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (difference <= 1)
                {
                    continue;
                }

                changed++;
                if (LumaRange(plain, x, y) < 0.03)
                {
                    awayFromEdges++;
                }
            }
        }

        Assert.Equal(0, awayFromEdges);
        Assert.InRange(changed, 200, plain.Width * plain.Height / 10);
    }

    private PngImage Shot(string mode)
    {
        var path = Path.Combine(folder, mode + ".png");
        var (exitCode, _, errors) = DesktopProgram.Run(window: true, "--scene", "gallery-tv-before", "--window", "360x640", "--antialias", mode, "--frames", "20", "--screenshot", path, "--data-dir", folder);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        return PngImage.Read(path);
    }

    /// <summary>The spread of brightness over a pixel and its eight neighbours, 0 to 1.</summary>
    private static double LumaRange(PngImage image, int x, int y)
    {
        var lowest = double.MaxValue;
        var highest = double.MinValue;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var (r, g, b, _) = image[x + dx, y + dy];
                var luma = ((0.299 * r) + (0.587 * g) + (0.114 * b)) / 255;
                lowest = Math.Min(lowest, luma);
                highest = Math.Max(highest, luma);
            }
        }

        return highest - lowest;
    }
}
