/*
 * Damages one value in a temporary copy of the shipped content and expects the loader to refuse it
 * with a single message. The table of cases goes through ContentCheck.Check in this process; two
 * of the faults are then tried on the real program, which must end with the same kind of message.
 * Both paths share CopyContent and ReplaceFirst, and both count the lines of the errors, so a
 * second complaint about the same fault fails the test.
 */
using Palmstrike.Desktop;
using Palmstrike.Session;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// Values that are well-formed JSON of the right kind but would break the physics, the drawing or the
/// game's own code once played: each is refused by the loader with its one message (file, JSON path,
/// what was expected), in <c>check-content</c> and at start-up alike.
/// </summary>
public sealed class ContentValueTests
{
    // Every level places the hand with an object include; the damage goes in beside it.
    private const string Hand = "{\"include\": \"../hand.template.json\", ";

    // Each: the shipped file, the text to change and what to write instead; the file and the JSON path the message names, and what it says.
    public static TheoryData<string, string, string, string, string, string> Damage => new()
    {
        { "feedback.json", "\"BurstCount\": 30", "\"BurstCount\": -1", "feedback.json", "].components[0].BurstCount", "expected a number from 0 to 10000, found -1" },
        { "feedback.json", "\"BurstCount\": 30", "\"BurstCount\": 2147483647", "feedback.json", "].components[0].BurstCount", "from 0 to 10000" },
        { "feedback.json", "\"StartSize\": 0.3", "\"StartSize\": 1e-45", "feedback.json", ".StartSize", "too small to compute with" },
        { "levels/level02.json", Hand, Hand + "\"scale\": 1e38, ", "level02.json", ".scale", "expected a number from -1e9 to 1e9, found the number 1e38" },
        { "levels/level02.json", Hand, Hand + "\"scale\": [1, 5000, 1], ", "level02.json", ".scale[1]", "expected a number from -1000 to 1000, found 5000" },
        { "levels/level02.json", Hand, "{\"include\": \"../walls.template.json\", \"position\": [0, 1e-40, 0]}, " + Hand, "level02.json", ".position[1]", "too small to compute with" },
        { "shared.json", "{\"id\": \"handWeight\", \"type\": \"FloatVariable\", \"value\": 1}", "{\"id\": \"handWeight\", \"type\": \"FloatVariable\", \"value\": 1e-45}", "shared.json", ".value", "too small to compute with" },
        { "shared.json", "{\"id\": \"handWeight\", \"type\": \"FloatVariable\", \"value\": 1}", "{\"id\": \"handWeight\", \"type\": \"FloatVariable\", \"value\": 0}", "shared.json", ".value", "expected a number from 0.001 to 1000, found 0 for the start value of 'handWeight'" },
        { "hand.template.json", "{\"type\": \"Rigidbody\", ", "{\"type\": \"Rigidbody\", \"Mass\": 0, ", "hand.template.json", ".Mass", "expected a number from 0.001 to 1000000, found 0" },
        { "walls.template.json", "\"Size\": [1, 13.94, 4]", "\"Size\": [1, -13.94, 4]", "walls.template.json", ".Size[1]", "expected a number from 0 to 10000" },
        { "main.scene.json", "{\"include\": \"interface.template.json\"},", string.Empty, "main.scene.json", "$", "expected a scene object with the id 'nextButton'" },
        { "levels/level02.json", Hand, string.Concat(Enumerable.Range(0, 260).Select(static i => $"{{\"include\": \"../bumper.template.json\", \"id\": \"extra{i}\"}}, ")) + Hand, "bumper.template.json", "components[2]", "colliders in play at once" },
    };

    /// <summary>
    /// The limits have two sides. A negative burst count is refused, but so is 2147483647, which
    /// fits an int; 1e-45 is above zero yet too small to compute with. The last case has no bad
    /// number at all: 260 added bumpers together exceed the colliders allowed in play, and the
    /// blame falls on the bumper's template.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void AValueThatWouldBreakThePlay_IsRefusedByTheLoader_WithOneMessage(string file, string from, string to, string blamed, string path, string says)
    {
        using var folder = new ContentFolder();
        CopyContent(folder.Root);
        var changed = Path.Combine(folder.Root, file);
        var text = File.ReadAllText(changed);
        // Says plainly that the shipped text has changed; without it ReplaceFirst would throw on
        // the missing text.
        Assert.Contains(from, text, StringComparison.Ordinal);
        // The cases that insert beside the hand write the matched text back as well. A scale of
        // 1e38, for instance, gives an object that starts with the hand's include and then the
        // scale, leaving the rest of the object as it was.
        File.WriteAllText(changed, ReplaceFirst(text, from, to));
        var main = Path.Combine(folder.Root, GameScene.MainSceneFile);
        var output = new StringWriter();
        var errors = new StringWriter();

        // Only the main scene is named, so damage in a level, a template or the shared assets must
        // be found by way of what the main scene reads.
        var exitCode = ContentCheck.Check([main], output, errors);

        Assert.Equal(ContentCheck.ContentFaults, exitCode);
        // Several levels may read the damaged file, yet the fault is told once.
        var message = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // File, path and wording must stand in the same line. Many of the paths are only the tail,
        // such as "].components[0].BurstCount", so moving an object within its list does not break
        // the case.
        Assert.True(message.Contains(blamed, StringComparison.Ordinal) && message.Contains(path, StringComparison.Ordinal) && message.Contains(says, StringComparison.Ordinal), message);
    }

    // Each: what a run would have met first, and an option that starts the game on it.
    [Theory]
    [InlineData("feedback.json", "\"BurstCount\": 30", "\"BurstCount\": -1", "--autoplay")]
    [InlineData("main.scene.json", "{\"include\": \"interface.template.json\"},", "", "--autoplay")]
    public void AtStartUp_TheSameValueEndsTheRunWithTheMessage_AndExitCode1(string file, string from, string to, string option)
    {
        using var folder = new ContentFolder();
        CopyContent(folder.Root);
        var changed = Path.Combine(folder.Root, file);
        File.WriteAllText(changed, ReplaceFirst(File.ReadAllText(changed), from, to));

        // The 600 frames put an end to the run should the fault go unnoticed, and the data folder
        // lies inside the temporary one, so it goes the same way as the copy.
        var (exitCode, _, errors) = DesktopProgram.Run(window: false, "--headless", option, "--frames", "600", "--content", folder.Root, "--data-dir", Path.Combine(folder.Root, "data"));

        Assert.Equal(1, exitCode);
        var message = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message is searched for the bare file name: what follows the last slash, or the
        // whole name when there is none.
        Assert.Contains(file.Split('/')[^1], message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces the first occurrence and leaves later ones: "a b a" with "a" turned into "c" gives
    /// "c b a". The text must be present, as IndexOf otherwise gives -1 and the slice throws.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length));
    }

    /// <summary>
    /// Copies the shipped files with their subfolders, because includes such as
    /// "../hand.template.json" are relative and need the same layout.
    /// </summary>
    private static void CopyContent(string target)
    {
        foreach (var file in Directory.GetFiles(GameScene.ContentFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(GameScene.ContentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
