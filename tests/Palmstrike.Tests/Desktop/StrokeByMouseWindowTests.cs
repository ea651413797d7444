using System.Globalization;
using System.Text;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Session;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// The built-in player's stroke, played with the real mouse over the real window: a person's hand can
/// do what the checker says wins, at the window's own frame rate and with the button held throughout.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StrokeByMouseWindowTests : IDisposable
{
    private const int WindowHeight = 960;

    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-stroke-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseFact]
    [Trait("Category", "Window")]
    public void FullChargeSwingFromTheBottomBand_PlayedWithTheMouse_WinsLevels1_4And7()
    {
        var failures = new List<string>();
        foreach (var level in new[] { 1, 4, 7 })
        {
            var stroke = new StrokePlan(StrokeBand.Bottom, 1.3f, 0.18f);
            var path = new List<PointerSample>();
            Assert.True(LevelStroke.Play(level, stroke, path).Won, $"level {level}: the stroke does not even win headless");

            var data = Path.Combine(folder, "level" + level.ToString(CultureInfo.InvariantCulture));
            // Pressed as the checker presses: a little after the level's first frame, once it has measured its play area.
            // The game ends once it has given its verdict (the win's or the loss's haptic, a debug line of the log),
            // however slowly the machine runs it.
            var (exitCode, _, errors) = DesktopProgram.RunWithMouse(
                "await_line 'startup: ' && sleep 2 && " + Xdotool(path) + " && " + AwaitVerdict + "; end_game",
                "--level", level.ToString(CultureInfo.InvariantCulture), "--log-level", "debug", "--trace-startup", "--data-dir", data);
            Assert.True(exitCode == 0, $"level {level}: exit code {exitCode}: {errors}");

            var (_, events, _) = DesktopProgram.Run(window: false, "analytics", "export", "--data-dir", data);
            var name = $"\"name\":\"Level {level:000}\"";
            if (!events.Split('\n').Any(line => line.Contains("\"status\":\"Complete\"", StringComparison.Ordinal) && line.Contains(name, StringComparison.Ordinal)))
            {
                failures.Add($"level {level} was not won by the mouse; its events: {events}");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    // Waits (two minutes at most) for the line of either verdict.
    private const string AwaitVerdict =
        "i=0; until grep -qE 'Haptic (Success|Failure)' \"$HOME/output.txt\" \"$HOME/errors.txt\" 2>/dev/null; do [ $i -gt 1200 ] && break; i=$((i+1)); sleep 0.1; done";

    /// <summary>One xdotool run for the whole stroke, so the steps keep their spacing: press, the path a frame at a time, release.</summary>
    private static string Xdotool(IReadOnlyList<PointerSample> path)
    {
        var script = new StringBuilder("xdotool");
        for (var i = 0; i < path.Count; i++)
        {
            if (i > 0)
            {
                script.Append(CultureInfo.InvariantCulture, $" sleep {path[i].Seconds - path[i - 1].Seconds:0.000}");
            }

            var (x, y) = ((int)MathF.Round(path[i].Position.X), (int)MathF.Round(WindowHeight - path[i].Position.Y));
            script.Append(CultureInfo.InvariantCulture, $" mousemove --window $W {x} {y}");
            if (i == 0)
            {
                script.Append(" mousedown 1");
            }
        }

        return script.Append(" mouseup 1").ToString();
    }
}
