/*
 * Checks NewLevel, which writes a new level file for a kind of target and adds the level to the
 * main scene's list. The first test makes one level of each kind in a copy of the shipped content,
 * then passes them through the content check, the running game and the level checker. The second
 * uses a tiny hand-written folder to pin down the exact text and the choice of name. Both write to
 * temporary folders, and both compare the main scene's text before and after.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Game.Editor;

public sealed class NewLevelTests
{
    [Fact]
    public void NewLevels_OfEveryKind_LoadAppearInTheListPassTheContentCheck_AndAreWinnable()
    {
        using var folder = new ContentFolder();
        ShippedContent.CopyTo(folder.Root);
        var mainScene = Path.Combine(folder.Root, GameScene.MainSceneFile);
        var before = File.ReadAllText(mainScene);
        var count = MainSceneFixture.LevelCount;
        var kinds = NewLevel.TargetKinds(folder.Root);
        Assert.Contains("television", kinds);
        Assert.Contains("tower", kinds);

        // ToList matters: Create writes files, and a lazy query would make the levels anew each
        // time made is read below.
        var made = kinds.Select(kind => NewLevel.Create(folder.Root, kind)).ToList();

        // Numbered on from the last level, each file new, and the list grown by exactly their entries.
        Assert.Equal(Enumerable.Range(count + 1, kinds.Count), made.Select(m => m.Number));
        Assert.Equal(made.Select(m => Path.Combine(folder.Root, "levels", $"level{m.Number:00}.json")), made.Select(m => m.File));
        var after = File.ReadAllText(mainScene);
        var entries = new Regex(",\\s*\"#(level\\d+)\"");
        // The pattern needs a comma before the entry, so the first level does not match. The
        // shipped levels give count - 1 matches, and what follows them must be the new ones.
        Assert.Equal(made.Select(m => m.TemplateId), entries.Matches(after).Skip(count - 1).Select(m => m.Groups[1].Value));
        // Cutting the new entries out again must leave the old text exactly, so nothing else in
        // the scene was touched.
        Assert.Equal(before, entries.Replace(after, e => made.Any(m => m.TemplateId == e.Groups[1].Value) ? string.Empty : e.Value));
        // New entries have to wrap onto further lines instead of stretching one past the longest
        // already there.
        Assert.True(after.Split('\n').Max(l => l.Length) <= before.Split('\n').Max(l => l.Length), after);

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(ContentCheck.Check([mainScene, .. made.Select(m => m.File)], output, errors) == 0, errors.ToString());

        // The game lists and starts them, each with its kind of target, as a newly made file the editor can open.
        foreach (var (level, kind) in made.Zip(kinds))
        {
            using var game = new MainSceneFixture(new GameStart { ContentFolder = folder.Root, Level = level.Number });
            Assert.Equal(count + kinds.Count, game.Engine.Assets.Get(GameAssetIds.LevelSet).Count);
            game.TickUntil(() => game.Level is not null);
            Assert.Equal($"Level {level.Number}", game.Level!.Name);
            Assert.Equal($"Target ({kind})", LevelDocument.Load(level.File).Parts.Single(p => p.Kind == LevelPartKind.Target).Name);
        }

        // The checker plays the new level on its whole grid, as the editor does, and some strokes win it.
        var report = EditedLevelCheck.Run(made[0].File, File.ReadAllBytes(made[0].File), (GameScene.DefaultWidth, GameScene.DefaultHeight));
        Assert.Equal(made[0].Number, report.Level.Number);
        Assert.Equal(LevelCheck.Strokes().Count, report.Strokes);
        Assert.False(report.Unwinnable);
    }

    // A main scene that loads its levels by the pattern keeps its includes; one that names them names the new one too.
    [Theory]
    [InlineData("\"levels/*.json\"", "\"levels/*.json\"")]
    [InlineData("\"shared.json\",\n    \"levels/level01.json\"", "\"shared.json\",\n    \"levels/level01.json\",\n    \"levels/level03.json\"")]
    public void ANewLevel_TakesTheNextFreeName_NeverWritesOverAFile_AndRefusesAnUnknownKind(string include, string includeAfter)
    {
        using var folder = new ContentFolder();
        // A format string, hence the doubled braces: {0} takes the includes and {1} the entries
        // added to the list.
        const string Scene = "// the game\n{{\"include\": [\n    {0}],\n  \"assets\": [\n  {{\"id\": \"levelSet\", \"type\": \"SceneObjectValueList\", \"value\": [\"#level01\"{1}]}}\n]}}\n";
        var mainScene = folder.Write(GameScene.MainSceneFile, string.Format(CultureInfo.InvariantCulture, Scene, include, string.Empty));
        folder.Write("targets/fly.template.json", "{}");
        // A file that is in the way but not in the list. The new level is therefore number 2,
        // counted from the list, while its file and id skip to level03.
        var stray = folder.Write("levels/level02.json", "keep me");

        // Fails before anything is written; the exact comparisons of scene and folder below would
        // show any trace of it.
        Assert.Throws<ArgumentException>(() => NewLevel.Create(folder.Root, "piano"));
        var made = NewLevel.Create(folder.Root, "fly");

        Assert.Equal((2, "level03"), (made.Number, made.TemplateId));
        Assert.Equal(Path.Combine(folder.Root, "levels", "level03.json"), made.File);
        Assert.Equal("keep me", File.ReadAllText(stray));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Scene, includeAfter, ", \"#level03\""), File.ReadAllText(mainScene));
        Assert.Equal(["level02.json", "level03.json"], Directory.GetFiles(Path.Combine(folder.Root, "levels")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("\"include\": \"../targets/fly.template.json\"", File.ReadAllText(made.File), StringComparison.Ordinal);
        // Line ends must not follow the platform, so the file comes out alike on Windows.
        Assert.DoesNotContain("\r", File.ReadAllText(made.File), StringComparison.Ordinal);
    }
}
