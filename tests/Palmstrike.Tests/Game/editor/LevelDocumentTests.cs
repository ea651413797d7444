using System.Text;
using Palmstrike.Session;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Game.Editor;

public sealed class LevelDocumentTests
{
    private static string Levels => Path.Combine(GameScene.ContentFolder, "levels");

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Levels, "level*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevel_SavesByteIdenticalUnchanged_AndOffersItsEditableValues(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Levels, file));
        var document = LevelDocument.Parse(bytes);

        Assert.Equal(bytes, document.ToBytes());
        Assert.False(document.Changed);
        foreach (var name in new[] { "target.position", "winArea.position", "winArea.size", "hand.position", "settings.speedToWin", "settings.loseString", "settings.loseStringColor", "settings.initialZoom", "settings.maxZoom" })
        {
            Assert.True(document.Paths.ContainsKey(name), $"{file} offers no {name}");
        }

        // Setting a value to what it already is is no change at all.
        var x = document.Paths["target.position"] + "[0]";
        document.SetNumber(x, document.Number(x));
        Assert.False(document.CanUndo);
        Assert.Equal(bytes, document.ToBytes());

        // A change reads back from the saved text, and undoing it gives the file back exactly.
        document.SetNumber(x, 9.5);
        Assert.Equal(9.5, LevelDocument.Parse(document.ToBytes()).Number(x));
        document.Undo();
        Assert.Equal(bytes, document.ToBytes());
    }

    [Fact]
    public void MovingTheTarget_ChangesOnlyThatValuesText_AndUndoRedoRoundTrips()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Levels, "level01.json"));
        var original = Encoding.UTF8.GetString(bytes);
        var document = LevelDocument.Parse(bytes);
        var target = document.Paths["target.position"];
        Assert.Equal("template.children[0].position", target);

        document.SetNumber(target + "[0]", 1.25);
        document.SetNumber(target + "[1]", -0.5);
        document.SetString(document.Paths["settings.loseString"], "Too \"soft\"");

        var expected = original
            .Replace("\"position\": [0, 2.6, 0]}", "\"position\": [1.25, -0.5, 0]}", StringComparison.Ordinal)
            .Replace("\"Is that a slap or a pat?\"", "\"Too \\\"soft\\\"\"", StringComparison.Ordinal);
        Assert.NotEqual(original, expected);
        Assert.Equal(expected, Encoding.UTF8.GetString(document.ToBytes()));
        Assert.Equal(1.25, document.Number(target + "[0]"));
        Assert.Equal("Too \"soft\"", document.Words(document.Paths["settings.loseString"]));

        document.Undo();
        document.Undo();
        document.Undo();
        Assert.False(document.CanUndo);
        Assert.Equal(bytes, document.ToBytes());

        document.Redo();
        document.Redo();
        document.Redo();
        Assert.False(document.CanRedo);
        Assert.Equal(expected, Encoding.UTF8.GetString(document.ToBytes()));

        // A new change after an undo drops what could have been redone.
        document.Undo();
        document.SetNumber(document.Paths["settings.speedToWin"], 18);
        Assert.False(document.CanRedo);
    }

    [Theory]
    [InlineData(16.0, "16")]
    [InlineData(-0.5, "-0.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e38, "100000000000000000000000000000000000000")]
    [InlineData(1e-7, "0.0000001")]
    [InlineData(-0.0, "0")]
    public void Numbers_AreWrittenCompactlyWithoutExponent(double value, string text) => Assert.Equal(text, LevelDocument.FormatNumber(value));

    [Fact]
    public void WrongKindsAndMissingPaths_AreRefused_AndLeaveTheDocumentUnchanged()
    {
        var document = LevelDocument.Parse(Encoding.UTF8.GetBytes("// a level\n{\"a\": [1, \"x\"], \"b\": 2,}"));

        Assert.Throws<InvalidOperationException>(() => document.SetNumber("a[1]", 3));
        Assert.Throws<InvalidOperationException>(() => document.SetString("a[0]", "y"));
        Assert.Throws<KeyNotFoundException>(() => document.SetNumber("c", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => document.SetNumber("b", double.NaN));
        Assert.False(document.Changed);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelDocument.Parse(Encoding.UTF8.GetBytes("{\"a\": [1,")));
    }

    [Fact]
    public void AnEditedLevel_SavedThroughTheSafeWrite_StillPassesTheContentCheck()
    {
        using var folder = new ContentFolder();
        CopyTree(GameScene.ContentFolder, folder.Root);
        var file = Path.Combine(folder.Root, "levels", "level01.json");
        var document = LevelDocument.Load(file);
        document.SetNumber(document.Paths["target.position"] + "[0]", 0.75);
        document.SetNumber(document.Paths["winArea.size"] + "[0]", 3.1);
        document.SetNumber(document.Paths["hand.position"] + "[1]", -3.4);
        document.SetNumber(document.Paths["settings.speedToWin"], 17.5);
        document.SetString(document.Paths["settings.loseStringColor"], "#00FF00");

        document.Save(file);

        Assert.Equal(document.ToBytes(), File.ReadAllBytes(file));
        Assert.Equal([Path.GetFileName(file)], Directory.GetFiles(Path.GetDirectoryName(file)!, "level01*").Select(Path.GetFileName));
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(ContentCheck.Check([file], output, errors) == 0, errors.ToString());
        Assert.Equal(17.5, LevelDocument.Load(file).Number("assets[0].speedToWin"));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
