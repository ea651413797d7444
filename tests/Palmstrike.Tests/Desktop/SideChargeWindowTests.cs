using System.Globalization;
using System.Text;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// The side charge in a wide window, played with the real mouse: pressed on the hand, dragged into the
/// right band and held, the hand charges there, and the band shows it by glowing bright; so too in a
/// portrait window widened in play.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SideChargeWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-side-charge-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseFact]
    [Trait("Category", "Window")]
    public void HandHeldInTheRightBand_OfA1280x720Window_Charges() => AssertChargesOnTheRight("1280x720", resizeTo: null);

    [MouseFact]
    [Trait("Category", "Window")]
    public void HandHeldInTheRightBand_AfterA540x960WindowIsWidenedTo1280x720InPlay_Charges() => AssertChargesOnTheRight("540x960", resizeTo: "1280 720");

    private void AssertChargesOnTheRight(string window, string? resizeTo)
    {
        var screenshot = Path.Combine(folder, "held.png");
        var (x, y) = HandInA1280x720Window();
        // In the virtual screen's corner, so none of it lies past the screen's edge, once the game shows its
        // first frame.
        var script = new StringBuilder("xdotool windowmove $W 0 0; await_line 'startup: '; ");
        if (resizeTo is not null)
        {
            script.Append(CultureInfo.InvariantCulture, $"xdotool windowsize $W {resizeTo}; ");
        }

        // Pressed on the hand and dragged to the window's right edge in steps a person's hand makes, then
        // held there until the game says the charge has climbed a step (its charge-step haptic); a drag
        // that came too early (the game still loading, or not yet widened) is let go and made again. The
        // game is then ended with the button still down (its last frame is the picture), and the button
        // is let go on the shared screen.
        script.Append("seen() { n=$(cat \"$HOME/output.txt\" \"$HOME/errors.txt\" 2>/dev/null | grep -c 'Haptic Selection'); echo ${n:-0}; }; tries=0; ");
        script.Append("until [ $tries -ge 6 ]; do before=$(seen); ");
        script.Append(CultureInfo.InvariantCulture, $"xdotool mousemove --window $W {x} {y} mousedown 1 sleep 0.1");
        for (var at = x + 12; at < 1272; at += 12)
        {
            script.Append(CultureInfo.InvariantCulture, $" mousemove --window $W {at} {y} sleep 0.012");
        }

        script.Append("; i=0; while [ $(seen) -le $before ] && [ $i -lt 100 ] && kill -0 $game 2>/dev/null; do sleep 0.1; i=$((i+1)); done; ");
        script.Append("[ $(seen) -gt $before ] && break; xdotool mouseup 1; tries=$((tries+1)); done; ");
        script.Append("[ $tries -ge 6 ] && echo 'the hand never charged in the right band' >&2; end_game; ");
        script.Append("while kill -0 $game 2>/dev/null; do sleep 0.1; done; xdotool mouseup 1");

        // The haptic lines are the log's debug lines.
        var (exitCode, output, errors) = DesktopProgram.RunWithMouse(
            script.ToString(), "--window", window, "--level", "1", "--log-level", "debug", "--trace-startup", "--screenshot", screenshot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("window 1280x720", output, StringComparison.Ordinal);
        var image = PngImage.Read(screenshot);

        // The scene is the same at both edges; only the glow tells them apart: bright where the hand
        // charges, faint at the other side while the hand is held.
        var right = Glow(image, image.Width - 8);
        var left = Glow(image, 4);
        Assert.True(right > left + 40f, $"the right edge is {right:0} yellow, the left {left:0}: the hand is not charging in the right band");
    }

    /// <summary>Where level 1's hand stands in a 1280x720 window, in pixels from the top left.</summary>
    private static (int X, int Y) HandInA1280x720Window()
    {
        using var game = new MainSceneFixture(screen: (1280, 720));
        game.Tick(120);
        var at = game.OnScreen(game.Hand.Transform.Position);
        return ((int)MathF.Round(at.X), (int)MathF.Round(720f - at.Y));
    }

    /// <summary>How yellow a strip four pixels wide is, on average, from a quarter to three quarters down: red and green over blue.</summary>
    private static float Glow(PngImage image, int fromX)
    {
        var sum = 0f;
        var count = 0;
        for (var y = image.Height / 4; y < image.Height * 3 / 4; y++)
        {
            for (var x = fromX; x < fromX + 4; x++)
            {
                var (r, g, b, _) = image[x, y];
                sum += ((r + g) / 2f) - b;
                count++;
            }
        }

        return sum / count;
    }
}
