using System.Globalization;
using System.Text.RegularExpressions;
using Palmstrike.Session;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Desktop.Editor;

/// <summary>
/// The editor with the real mouse over the real window, on a copy of the content: F2, a drag of the
/// target, a play-test, the way back, a save; the file and the reloaded level then have the target
/// where it was dropped. The script waits for the program's own lines, not for fixed times.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class EditorWindowTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly string data = Directory.CreateTempSubdirectory("palmstrike-editor-data-").FullName;

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [MouseFact]
    [Trait("Category", "Window")]
    public void DraggedTarget_PlayTested_AndSaved_IsWhereItWasDropped_InTheFileAndTheReloadedLevel()
    {
        foreach (var directory in Directory.GetDirectories(GameScene.ContentFolder, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(content.Root, Path.GetRelativePath(GameScene.ContentFolder, directory)));
        }

        foreach (var file in Directory.GetFiles(GameScene.ContentFolder, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(content.Root, Path.GetRelativePath(GameScene.ContentFolder, file)));
        }

        var level = Path.Combine(content.Root, "levels", "level03.json");
        var before = File.ReadAllText(level);

        // Each step waits for the line that says the one before it happened (at most a minute each);
        // the game's lines go to output.txt in the run's own home.
        var script = $$"""
            OUT="$HOME/output.txt"
            seen() { n=$(grep -c "$1" "$OUT" 2>/dev/null); echo ${n:-0}; }
            wait_for() { i=0; while [ "$(seen "$1")" -lt "$2" ]; do sleep 0.2; i=$((i+1)); [ $i -gt 300 ] && { echo "gave up waiting for $1" >&2; end_game; exit 1; }; done; }
            at() { grep "$1" "$OUT" | tail -1 | sed 's/.*screen (\([0-9-]*\), \([0-9-]*\)).*/\1 \2/'; }
            click() { set -- $(at "$1"); xdotool mousemove --window $W $1 $2 mousedown 1 sleep 0.12 mouseup 1; }
            xdotool windowfocus $W
            # The pointer's first entry into the window takes no press: it comes in before the editor is there.
            xdotool mousemove --window $W 10 10
            tries=0
            while [ "$(seen 'level 3 open')" -lt 1 ]; do
              xdotool keydown F2 sleep 0.1 keyup F2; tries=$((tries+1)); [ $tries -gt 20 ] && { end_game; exit 1; }
              i=0; while [ "$(seen 'level 3 open')" -lt 1 ] && [ $i -lt 40 ]; do sleep 0.2; i=$((i+1)); done
            done
            set -- $(at "part Target")
            # Held a moment at each end: on a loaded machine one frame can outlast the whole drag, and a press
            # let go within its frame is a click, not a drag.
            xdotool mousemove --window $W $1 $2 mousedown 1 sleep 0.4
            for s in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove --window $W $(($1 + s * 6)) $(($2 - s * 4)) sleep 0.03; done
            xdotool sleep 0.4 mouseup 1
            wait_for "dropped at" 1
            click "button PLAY-TEST"
            wait_for "play-test of level 3" 1
            sleep 1
            xdotool keydown F2 sleep 0.1 keyup F2
            wait_for "level 3 open" 2
            click "button SAVE"
            wait_for "content reloaded" 1
            wait_for "level 3 open" 3
            end_game
            """;
        var (_, output, errors) = DesktopProgram.RunWithMouse(
            script,
            "--content", content.Root, "--data-dir", data, "--level", "3", "--window", "540x960");

        var dropped = PlaceAfter(output, "dropped at");
        var shown = output.Split('\n').Where(l => l.Contains("part Target", StringComparison.Ordinal)).Select(l => PlaceAfter(l, "part Target")).ToList();
        Assert.True(shown.Count == 3, $"the editor did not open three times (first, after the play-test, after the reload):\n{output}\n{errors}");
        Assert.NotEqual(shown[0], dropped);
        Assert.Equal(dropped, shown[1]);
        Assert.Equal(dropped, shown[2]);
        Assert.Contains("content reloaded: level 3 restarts", output, StringComparison.Ordinal);

        var old = PlaceIn(before);
        var saved = File.ReadAllText(level);
        Assert.Equal(dropped, PlaceIn(saved).Numbers);
        Assert.Equal(before.Replace(old.Text, PlaceIn(saved).Text, StringComparison.Ordinal), saved);
    }

    private static (string X, string Y) PlaceAfter(string text, string marker)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no '{marker}' in:\n{text}");
        var match = Place().Match(text, at);
        return (match.Groups[1].Value, match.Groups[2].Value);
    }

    /// <summary>The target include's position in a level file's text: the numbers, and the text that holds them.</summary>
    private static ((string X, string Y) Numbers, string Text) PlaceIn(string level)
    {
        var match = TargetPlace().Match(level);
        Assert.True(match.Success, level);
        return ((match.Groups[2].Value, match.Groups[3].Value), match.Groups[1].Value);
    }

    [GeneratedRegex(@"\((-?[0-9.]+), (-?[0-9.]+)\)")]
    private static partial Regex Place();

    [GeneratedRegex(@"targets/[a-z-]+\.template\.json"", (""position"": \[(-?[0-9.]+), (-?[0-9.]+), [^\]]*\])")]
    private static partial Regex TargetPlace();
}
