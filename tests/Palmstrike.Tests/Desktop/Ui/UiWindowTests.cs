/*
 * Runs the real program on its showcase scene and compares the screenshot with where a second copy
 * of the page, built inside the test, says its widgets lie. The copy's screen takes the picture's
 * size before the page is built, so both layouts share one set of pixels. Screen rectangles count
 * y up from the bottom while picture rows count down from the top, so each pixel lookup flips y.
 */
using System.Numerics;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Desktop.Ui;

[Collection(WindowCollection.Name)]
public sealed class UiWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-ui-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    [Trait("Category", "Window")]
    public void Showcase_DrawsItsWidgetsWhereTheLayoutPutsThem_InTheirColours()
    {
        var screenshot = Path.Combine(folder, "ui.png");
        var (exitCode, _, errors) = DesktopProgram.Run(window: true, "--scene", "showcase", "--window", "540x960", "--frames", "20", "--screenshot", screenshot);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var image = PngImage.Read(screenshot);

        // Where the same page lays its pieces out on a screen of the same size.
        using var engine = new Engine();
        engine.Screen.Width = image.Width;
        engine.Screen.Height = image.Height;
        var page = UiShowcase.Build(engine);
        UiRect Rect2(string path) => page.Transform.Find(path)!.SceneObject.GetComponent<Image>()!.RectTransform.ScreenRect;

        var circle = Rect2("IconBoard/Icon circle").Center;
        AssertColour(image, circle, page.Transform.Find("IconBoard/Icon circle")!.SceneObject.GetComponent<Image>()!.Color);

        // The button's left end, clear of its caption.
        var play = Rect2("PlayButton");
        AssertColour(image, new Vector2(play.X + 25, play.Center.Y), page.Transform.Find("PlayButton")!.SceneObject.GetComponent<Image>()!.Color);

        // The outlined title has white letters and dark outline pixels inside its box.
        var title = page.Transform.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.RectTransform.ScreenRect;
        var (white, dark) = (0, 0);
        for (var y = (int)title.Y; y < (int)(title.Y + title.Height); y++)
        {
            for (var x = (int)title.X; x < (int)(title.X + title.Width); x++)
            {
                // In a 960-high picture, screen y 0 is row 959 and y 959 is row 0.
                var (r, g, b, _) = image[x, image.Height - 1 - y];
                white += r > 240 && g > 240 && b > 240 ? 1 : 0;
                // The blue limit is looser than the other two, so a dark pixel with a blue tint
                // such as (20, 20, 80) still counts as outline.
                dark += r < 60 && g < 60 && b < 90 ? 1 : 0;
            }
        }

        Assert.True(white > 500, $"{white} white title pixels");
        Assert.True(dark > 500, $"{dark} outline pixels");
    }

    private static void AssertColour(PngImage image, Vector2 point, Color expected)
    {
        var (r, g, b, _) = image[(int)point.X, image.Height - 1 - (int)point.Y];
        // Expected channels run from 0 to 1 and are scaled to the picture's 0 to 255. Each may be
        // off by less than 20, so an expected 0.5 (127.5) accepts 108 to 147.
        var close = Math.Abs(r - (expected.R * 255)) < 20 && Math.Abs(g - (expected.G * 255)) < 20 && Math.Abs(b - (expected.B * 255)) < 20;
        Assert.True(close, $"pixel at {point} is ({r}, {g}, {b}), expected about {expected}");
    }
}
