/*
 * Tests the content check, which loads files, wakes the levels and sorts its findings: faults go
 * to the errors, "ok" and "not loaded" lines to the output. One test starts the real program with
 * check-content; the others call ContentCheck.Check directly with two StringWriters. Most work on
 * a temporary copy of the shipped content with one piece of text damaged, so the rest of the game
 * is real. The rule that recurs is that a fault is told once, against the right file, and does not
 * stop the others from being checked.
 */
using Palmstrike.Desktop;
using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Session;
using Palmstrike.Tests.Platform.Files;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Desktop;

public sealed class ContentCommandTests
{
    [Fact]
    public void CheckContent_ReportsEachFaultyFile_AndPassesTheSoundOnes()
    {
        using var folder = new ContentFolder();
        var good = folder.Write("good.json", """{"assets": [{"id": "speed", "type": "FloatVariable", "value": 2}]}""");
        var bad = folder.Write("bad.json", """{"objects": [{"name": "Hand", "components": [{"type": "HandMovment"}]}]}""");

        // One bad file is enough for exit code 1, yet the good one still gets its "ok" line.
        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "check-content", good, bad);

        Assert.Equal(1, exitCode);
        Assert.Contains($"ok {good}", output, StringComparison.Ordinal);
        Assert.Contains($"palmstrike: {bad}: $.objects[0].components[0].type: expected a registered component type, found 'HandMovment' (did you mean 'HandMovement'?)", errors, StringComparison.Ordinal);
    }

    /// <summary>A fault that only shows when a level wakes: the file, the text changed, and what the message names.</summary>
    public static TheoryData<string, string, string, string> WakeFaults => new()
    {
        { "targets/fly.template.json", "\"MeshName\": \"fly.body\"", "\"MeshName\": \"fly.bodyy\"", "template 'level03': Body/MeshFilter: there is no mesh named 'fly.bodyy'" },
        {
            "shared.json", "{\"id\": \"chargeSteps\", \"type\": \"RechargeSettings\", \"RechargeDatas\": [",
            "{\"id\": \"chargeSteps\", \"type\": \"RechargeSettings\", \"RechargeDatas\": []}, {\"id\": \"oldChargeSteps\", \"type\": \"RechargeSettings\", \"RechargeDatas\": [",
            "has no charge steps; the hand cannot charge"
        },
    };

    /// <summary>
    /// The damaged file is a template or the shared assets, never the level named to the check. It
    /// still loads, so the fault appears only once level03 is built from it, and the message is
    /// expected under level03's path.
    /// </summary>
    [Theory]
    [MemberData(nameof(WakeFaults))]
    public void CheckContent_BuildsEveryLevelTemplate_SoAFaultThatShowsOnlyWhenALevelWakesFailsTheCheck(string file, string from, string to, string message)
    {
        using var folder = new ContentFolder();
        CopyContent(folder.Root);
        var path = Path.Combine(folder.Root, file);
        var text = File.ReadAllText(path);
        // If the shipped file no longer holds this text, the replacement would change nothing and
        // the test would fail further down with a misleading message.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        var level = Path.Combine(folder.Root, "levels", "level03.json");
        var other = Path.Combine(folder.Root, "levels", "level04.json");
        var output = new StringWriter();
        var errors = new StringWriter();

        // The order matters: the faulty level and the folder come before level04, so a check that
        // stopped at either would never mention it.
        var exitCode = ContentCheck.Check([level, Path.Combine(folder.Root, "levels"), other], output, errors);

        Assert.Equal(ContentCheck.ContentFaults, exitCode);
        Assert.Contains($"palmstrike: {level}: ", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains(message, errors.ToString(), StringComparison.Ordinal);
        Assert.Contains($"{Path.Combine(folder.Root, "levels")} is a folder; name the files in it", errors.ToString(), StringComparison.Ordinal);

        // The folder and the broken level do not stop the check of the file after them.
        Assert.Contains(other, output.ToString() + errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The main scene is not named to the check, but waking levels depends on it, and it cannot be
    /// had while level02 is broken. So level03 can be loaded and no more.
    /// </summary>
    [Fact]
    public void CheckContent_WithTheMainSceneBroken_BlamesOnlyTheBrokenFile_AndSaysTheOtherLevelsDidNotWake()
    {
        using var folder = new ContentFolder();
        CopyContent(folder.Root);
        var broken = Path.Combine(folder.Root, "levels", "level02.json");
        // Writes the six characters of the escape into the file. The JSON stays well-formed, but a
        // high surrogate with no low one after it is not valid text, so the fault lies in the
        // value and not in the syntax.
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"loseString\": \"", "\"loseString\": \"\\ud800", StringComparison.Ordinal));
        var other = Path.Combine(folder.Root, "levels", "level03.json");
        var output = new StringWriter();
        var errors = new StringWriter();

        var exitCode = ContentCheck.Check([broken, other], output, errors);

        Assert.Equal(ContentCheck.ContentFaults, exitCode);
        // A single line proves that the main scene gets no complaint of its own for what level02
        // broke.
        var error = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{broken}: $.assets[0].loseString: expected valid text, but the string holds a lone UTF-16 surrogate escape", error, StringComparison.Ordinal);
        Assert.Contains($"ok {other} (loaded; its levels were not woken", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A fault in a file others read: the file, the text changed, what the fault line says, files it keeps from loading.</summary>
    public static TheoryData<string, string, string, string, string[]> SharedFaults => new()
    {
        { "levels/level05.json", "\"speedToWin\": ", "\"speedToWin\": ,", "$: expected well-formed JSON", ["main.scene.json"] },
        { "shared.json", "\"assets\": [", "\"assets\": [,", "$: expected well-formed JSON", ["main.scene.json", "levels/level01.json", "targets/fly.template.json"] },
        // Loads, but fails as the main scene wakes the level: the level says so, not the main scene too.
        { "levels/level05.json", "\"assets\": [", "\"assets\": [{\"id\": \"noSteps\", \"type\": \"RechargeSettings\"}, ", "'noSteps' has no charge steps", [] },
    };

    /// <summary>
    /// Runs the check over a whole folder, where one fault makes several files fail. With a stray
    /// comma in shared.json, for example, there must be one error line for shared.json, and "not
    /// loaded" notes for the main scene, level01 and the fly template among others.
    /// </summary>
    [Theory]
    [MemberData(nameof(SharedFaults))]
    public void CheckContent_OfAFolderWithOneFault_SaysItOnce_AndNamesTheFilesItKeptFromLoading(string file, string from, string to, string fault, string[] notLoaded)
    {
        using var folder = new ContentFolder();
        CopyContent(folder.Root);
        var path = Path.Combine(folder.Root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        // Changes the first occurrence only, so the file carries exactly one fault even when the
        // text comes up again later.
        var at = text.IndexOf(from, StringComparison.Ordinal);
        text = string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length));
        // The expected message doubles as the switch: the third case is the only one that mentions
        // noSteps, and it needs an object using that asset besides the asset itself.
        if (fault.Contains("noSteps", StringComparison.Ordinal))
        {
            // The empty steps only fail when something charges with them, as the level wakes.
            text = text.Replace("{\"include\": \"../stage.template.json\"},", "{\"include\": \"../stage.template.json\"}, {\"name\": \"Odd\", \"components\": [{\"type\": \"RechargeHandler\", \"levelSettings\": \"@noSteps\", \"rechargePercentage\": \"@rechargePercentage\", \"rechargeSpeedMultiplier\": \"@rechargeSpeedMultiplier\", \"limitVariableX\": \"@limitX\", \"limitVariableY\": \"@limitY\", \"StartCharge\": \"@startCharge\", \"FullCharge\": \"@fullCharge\"}]},", StringComparison.Ordinal);
        }

        File.WriteAllText(path, text);
        // The faulty file is in this list too, which is why one is taken off the count at the end.
        var files = ContentCheck.EveryFile(folder.Root);
        var output = new StringWriter();
        var errors = new StringWriter();

        // With no files named, the check takes all those of the folder given last.
        var exitCode = ContentCheck.Check([], output, errors, folder.Root);

        Assert.Equal(ContentCheck.ContentFaults, exitCode);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(fault, line, StringComparison.Ordinal);
        Assert.StartsWith($"palmstrike: {path}: ", line, StringComparison.Ordinal);
        var notes = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var kept = notes.Where(n => n.StartsWith("not loaded ", StringComparison.Ordinal)).ToList();
        // Each note must point at the damaged file, so a reader is sent to the one place to mend.
        Assert.All(kept, n => Assert.EndsWith($"(it reads {path}, whose fault is reported)", n, StringComparison.Ordinal));
        // The space after the name ends the match there. The listed files must be among the notes,
        // but others may be too.
        Assert.All(notLoaded, name => Assert.Contains(kept, n => n.StartsWith($"not loaded {Path.Combine(folder.Root, name)} ", StringComparison.Ordinal)));
        // Guards the case with an empty list, where the line above has nothing to compare: a fault
        // on waking must keep no file from loading.
        Assert.Equal(notLoaded.Length == 0, kept.Count == 0);

        // Every file is accounted for once: ok, not loaded because of another, or the one at fault.
        Assert.Equal(files.Count - 1, notes.Length);
    }

    [Fact]
    public void CheckContent_OfTheShippedContent_PassesEveryFile()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Given neither files nor a folder, the check falls back on the program's own content
        // folder, the one counted below.
        var exitCode = ContentCheck.Check([], output, errors);

        Assert.True(exitCode == 0, errors.ToString());
        // One output line for each file shows that none was passed over in silence.
        Assert.Equal(ContentCheck.EveryFile(GameScene.ContentFolder).Count, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// Puts a linked folder, a link to a device and a pipe among the content. Reading /dev/zero
    /// never reaches an end and opening a pipe waits for a writer, so both the check and the hash
    /// must recognise them before reading.
    /// </summary>
    [Fact]
    public async Task CheckContent_AndTheContentHash_RefuseWhatIsNotARegularFileInside_WithoutWaitingOnIt()
    {
        // The device and the pipe exist only on Unix-like systems; on Windows the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new ContentFolder();
        var content = Path.Combine(folder.Root, "content");
        var good = folder.Write("content/good.json", """{"assets": [{"id": "speed", "type": "FloatVariable", "value": 2}]}""");
        // Valid content in itself, so what keeps it out is lying beyond the content folder and not
        // its JSON.
        folder.Write("elsewhere/level.json", """{"assets": [{"id": "away", "type": "FloatVariable", "value": 1}]}""");
        Directory.CreateSymbolicLink(Path.Combine(content, "linked"), Path.Combine(folder.Root, "elsewhere"));
        File.CreateSymbolicLink(Path.Combine(content, "zero.json"), "/dev/zero");
        SystemTool.MakePipe(Path.Combine(content, "stray.json"));

        var output = new StringWriter();
        var errors = new StringWriter();
        // Runs on another thread so that a read that never ends fails the test instead of hanging
        // it. The hash is taken twice to show that such entries do not make it vary.
        var checkAndHash = Task.Run(() => (ContentCheck.Check(ContentCheck.EveryFile(content), output, errors), ContentHash.Of(content), ContentHash.Of(content)));
        // WhenAny gives back whichever task ends first; if that is the delay, the work took over
        // 60 seconds and the assertion fails.
        Assert.Same(checkAndHash, await Task.WhenAny(checkAndHash, Task.Delay(TimeSpan.FromSeconds(60))));

        var (exitCode, hash, again) = await checkAndHash;
        Assert.Equal(ContentCheck.ContentFaults, exitCode);
        Assert.Equal(hash, again);
        Assert.Contains($"ok {good}", output.ToString(), StringComparison.Ordinal);
        // The linked folder was not entered: its file would show up here by name.
        Assert.DoesNotContain("level.json", output.ToString(), StringComparison.Ordinal);
        foreach (var expected in (string[])[
            $"{Path.Combine(content, "linked")} is a link to a folder outside the content folder",
            $"{Path.Combine(content, "stray.json")} is a pipe (FIFO), not a regular file",
            $"{Path.Combine(content, "zero.json")} links to /dev/zero"])
        {
            Assert.Contains(expected, errors.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Rebuilds the shipped folder tree under the target. File.Copy does not overwrite, so the
    /// target must not hold these files yet.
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
