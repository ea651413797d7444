/*
 * Checks LevelDocument, which edits a level's JSON as text, so what an edit does not touch keeps
 * its bytes: comments, spacing and line ends included. Tests parse a shipped level or a small
 * inline one, look up a value's path in Paths or a part in Parts, edit through these, and compare
 * ToBytes with the text expected. Undo and Redo walk a shared history of steps, and BeginChange
 * folds several edits into one step. Removing an element shifts the paths after it, so the tests
 * read Parts afresh after a removal. Tests that save do so in a temporary copy of the content.
 */
using System.Text;
using Palmstrike.Session;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Game.Editor;

public sealed class LevelDocumentTests
{
    /// <summary>
    /// Points into the shipped content itself, so tests read from here and copy a file elsewhere
    /// before they save it.
    /// </summary>
    private static string Levels => Path.Combine(GameScene.ContentFolder, "levels");

    /// <summary>
    /// Gives one row per level file, so a level added to the folder is tested with no change here.
    /// Rows hold the bare file name, which keeps test names short and leaves the test to join it to
    /// Levels.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the names are sorted by code unit to keep the rows alike
        // on every machine.
        foreach (var file in Directory.GetFiles(Levels, "level*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    /// <summary>
    /// Runs one document through reading, editing, undoing, removing and redoing. Each stage ends
    /// back at the file's own bytes, and the next stage relies on that as its starting point.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevel_SavesByteIdenticalUnchanged_AndOffersItsEditableValues(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Levels, file));
        var document = LevelDocument.Parse(bytes);

        // Comparing bytes and not parsed values catches changes in spacing, comments, line ends or
        // number spelling too.
        Assert.Equal(bytes, document.ToBytes());
        Assert.False(document.Changed);
        // These names are keys of Paths, not paths themselves: the value found under each is the
        // place in that file's JSON, such as template.children[0].position for the target in
        // level01.json.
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
        // Parsing the output again proves the number reached the text, and not just some value
        // held in memory.
        Assert.Equal(9.5, LevelDocument.Parse(document.ToBytes()).Number(x));
        document.Undo();
        Assert.Equal(bytes, document.ToBytes());

        // One each of what every level needs, none of them removable; the shared stage offers nothing to move.
        foreach (var kind in new[] { LevelPartKind.Target, LevelPartKind.WinArea, LevelPartKind.Hand, LevelPartKind.Stage })
        {
            // Assert.Single fails on two matches as well as on none, so this also rules out
            // duplicates.
            var part = Assert.Single(document.Parts, p => p.Kind == kind);
            Assert.False(part.Deletable, $"{file}: {part.Name}");
            // Asserts both ways at once: the stage must have a null PositionPath, and the other
            // three kinds must have one.
            Assert.Equal(kind != LevelPartKind.Stage, part.PositionPath is not null);
        }

        Assert.Equal(document.Paths["target.position"], document.Parts.Single(p => p.Kind == LevelPartKind.Target).PositionPath);
        Assert.Contains(document.Parts, p => p.Kind == LevelPartKind.Scenery && p.Deletable && p.SeedPath == document.Paths["scenery.seed"]);

        // Every removable part comes out leaving a level that still reads, with the others where they were, and goes back exactly.
        foreach (var part in document.Parts.Where(p => p.Deletable).ToList())
        {
            // Notes the other parts by kind, name and the written text of their coordinates, not
            // by path: when element 2 goes, element 3 becomes element 2, so paths differ though
            // nothing moved. Place is null for a part with no position.
            var others = document.Parts.Where(p => p != part).Select(p => (p.Kind, p.Name, Place: p.PositionPath is { } at ? document.Text(at + "[0]") + document.Text(at + "[1]") : null)).ToList();
            document.Remove(part);
            var removed = LevelDocument.Parse(document.ToBytes());
            Assert.Equal(others, removed.Parts.Select(p => (p.Kind, p.Name, Place: p.PositionPath is { } at ? removed.Text(at + "[0]") + removed.Text(at + "[1]") : null)).ToList());
            document.Undo();
            Assert.Equal(bytes, document.ToBytes());
            // Redo has to give the very bytes the removal gave the first time, not merely an
            // equivalent level.
            document.Redo();
            Assert.Equal(removed.ToBytes(), document.ToBytes());
            // Puts the element back before the next turn. The parts looped over were listed before
            // the first removal, so their paths hold good just while the document is whole.
            document.Undo();
        }

        Assert.False(document.Changed);
    }

    /// <summary>
    /// Makes three edits, each its own step, and compares the whole file with the original text in
    /// which two values were swapped by hand.
    /// </summary>
    [Fact]
    public void MovingTheTarget_ChangesOnlyThatValuesText_AndUndoRedoRoundTrips()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Levels, "level01.json"));
        var original = Encoding.UTF8.GetString(bytes);
        var document = LevelDocument.Parse(bytes);
        var target = document.Paths["target.position"];
        // Pins where level01.json keeps its target, which also shows that Paths gives a plain path
        // that takes an index such as [0] at its end.
        Assert.Equal("template.children[0].position", target);

        document.SetNumber(target + "[0]", 1.25);
        document.SetNumber(target + "[1]", -0.5);
        document.SetString(document.Paths["settings.loseString"], "Too \"soft\"");

        // The closing brace in the pattern narrows the match to a position that ends its object.
        // Both patterns quote level01.json literally, so changing those values there means
        // changing them here.
        var expected = original
            .Replace("\"position\": [0, 2.6, 0]}", "\"position\": [1.25, -0.5, 0]}", StringComparison.Ordinal)
            .Replace("\"Is that a slap or a pat?\"", "\"Too \\\"soft\\\"\"", StringComparison.Ordinal);
        // Guards the test itself: if neither pattern matched the file, expected would equal
        // original and prove nothing.
        Assert.NotEqual(original, expected);
        Assert.Equal(expected, Encoding.UTF8.GetString(document.ToBytes()));
        Assert.Equal(1.25, document.Number(target + "[0]"));
        // Words gives the string with its escapes resolved, while the file holds a backslash
        // before each quote.
        Assert.Equal("Too \"soft\"", document.Words(document.Paths["settings.loseString"]));

        // One undo for each of the three setter calls above; a fourth step would leave CanUndo
        // true.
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
        // The undo just before left the string edit waiting to be redone, and this edit must
        // discard it.
        document.SetNumber(document.Paths["settings.speedToWin"], 18);
        Assert.False(document.CanRedo);
    }

    /// <summary>
    /// Opens two objects and stops before the list, so a test adds the list and then "}}" to close
    /// both. The list's elements then sit at template.children[0], [1] and so on.
    /// </summary>
    private const string Head = "{\"template\": {\"children\": ";

    // The cut takes the element with the comma that joins it to the list; comments and layout around stay.
    [Theory]
    [InlineData("[{\"include\": \"t\"}, {\"include\": \"a\"}, {\"include\": \"b\"}]", 1, "[{\"include\": \"t\"}, {\"include\": \"b\"}]")]
    [InlineData("[{\"include\": \"t\"}, {\"include\": \"a\"}]", 1, "[{\"include\": \"t\"}]")]
    [InlineData("[{\"include\": \"a\"}, {\"include\": \"t\"}]", 0, "[{\"include\": \"t\"}]")]
    [InlineData("[{\"include\": \"a\"}]", 0, "[]")]
    [InlineData("[\n  {\"include\": \"t\"},\n  {\"include\": \"a\"},\n  {\"include\": \"b\"}\n]", 1, "[\n  {\"include\": \"t\"},\n  {\"include\": \"b\"}\n]")]
    [InlineData("[\n  {\"include\": \"t\"},\n  {\"include\": \"a\"}\n]", 1, "[\n  {\"include\": \"t\"}\n]")]
    [InlineData("[\n  {\"include\": \"t\"},\n  {\"include\": \"a\"},\n]", 1, "[\n  {\"include\": \"t\"},\n]")]
    [InlineData("[\n  {\"include\": \"a\"}, // the first\n  // the second\n  {\"include\": \"t\"}\n]", 0, "[\n  // the first\n  // the second\n  {\"include\": \"t\"}\n]")]
    [InlineData("[\n  {\"include\": \"t\"} /* keep */ ,\n  {\"include\": \"a\"}\n]", 1, "[\n  {\"include\": \"t\"} /* keep */ \n]")]
    public void RemovingAPart_CutsItsElementAndOneComma_AndUndoPutsItBack(string children, int index, string expected)
    {
        var before = Encoding.UTF8.GetBytes(Head + children + "}}");
        var document = LevelDocument.Parse(before);
        // With this flat list the parts come in the order of the elements, so the index picks the
        // same entry in both.
        var part = document.Parts[index];
        Assert.Equal($"template.children[{index}]", part.Path);

        document.Remove(part);

        Assert.Equal(Head + expected + "}}", Encoding.UTF8.GetString(document.ToBytes()));
        Assert.True(document.Changed);
        document.Undo();
        Assert.Equal(before, document.ToBytes());
        Assert.False(document.Changed);
    }

    // A new element is laid out like the one before it.
    [Theory]
    [InlineData("[1, 2]", "3", "[1, 2, 3]")]
    [InlineData("[]", "3", "[3]")]
    [InlineData("[\n  {\"x\": 1},\n  {\"x\": 2}\n]", "{\"x\": 3}", "[\n  {\"x\": 1},\n  {\"x\": 2},\n  {\"x\": 3}\n]")]
    [InlineData("[\n  1,\n]", "2", "[\n  1,\n  2,\n]")]
    [InlineData("[\r\n\t1 // one\r\n]", "2", "[\r\n\t1,\r\n\t2 // one\r\n]")]
    [InlineData("[\n  10, 20,\n  30]", "40", "[\n  10, 20,\n  30, 40]")]
    [InlineData("[\n  10, 20,\n  30, 40]", "50", "[\n  10, 20,\n  30, 40,\n  50]")]
    public void Appending_LaysTheElementOutLikeTheOneBefore_AndUndoes(string list, string element, string expected)
    {
        var before = Encoding.UTF8.GetBytes("{\"a\": " + list + "}");
        var document = LevelDocument.Parse(before);

        // Follows the list's own rows. In "10, 20," then "30", the first row holds two, so 40
        // joins 30 on its line; with 30, 40 filled, 50 starts a new line. Line ends and indent are
        // copied, a trailing comma is kept, and a comment behind the old last element ends up
        // behind the new one.
        document.Append("a", element);

        Assert.Equal("{\"a\": " + expected + "}", Encoding.UTF8.GetString(document.ToBytes()));
        document.Undo();
        Assert.Equal(before, document.ToBytes());
        // A fragment that is not complete JSON is refused before the text is touched, so the
        // undone document still counts as unchanged.
        Assert.Throws<ArgumentException>(() => document.Append("a", "{\"x\":"));
        Assert.False(document.Changed);
    }

    /// <summary>
    /// Builds a history of three steps (the drag, the hand, the resize), checks the texts they
    /// wrote, then undoes them one at a time. The second half checks that parts read before a
    /// removal are refused.
    /// </summary>
    [Fact]
    public void ADrag_IsOneStepOfUndo_AndResizingTheWinAreaCarriesItsMarker()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Levels, "level01.json"));
        var document = LevelDocument.Parse(bytes);
        var target = document.Parts.Single(p => p.Kind == LevelPartKind.Target);
        var winArea = document.Parts.Single(p => p.Kind == LevelPartKind.WinArea);
        var hand = document.Parts.Single(p => p.Kind == LevelPartKind.Hand);

        // Disposing this scope closes the step, so all the moves inside it are undone by a single
        // Undo, as for one drag of the mouse.
        using (document.BeginChange())
        {
            for (var x = 0.1; x < 1; x += 0.1)
            {
                document.Move(target, x, 2.6 - x);
            }

            // Ends on exact numbers: adding 0.1 repeatedly drifts, so x last stood just off a
            // round value, and the asserts below compare text.
            document.Move(target, 1, 1.5);
        }

        // One Move writes both coordinates yet counts as one step; otherwise the three undos below
        // would not reach the original bytes.
        document.Move(hand, 0.5, -3);
        document.Resize(winArea, 3.2, 1.1);

        Assert.Equal(("1", "1.5"), (document.Text(target.PositionPath + "[0]"), document.Text(target.PositionPath + "[1]")));
        // Resize takes width and height, so the third number of the size keeps its old text.
        Assert.Equal(("3.2", "1.1", "3"), (document.Text(winArea.SizePath + "[0]"), document.Text(winArea.SizePath + "[1]"), document.Text(winArea.SizePath + "[2]")));
        // The marker's scale is half the size: 3.2 gives 1.6 and 1.1 gives 0.55, just as the 2.6
        // in the file goes with 1.3.
        Assert.Equal(("1.6", "0.55"), (document.Text(winArea.ScalePath + "[0]"), document.Text(winArea.ScalePath + "[1]")));
        // The target is a part whose Deletable is false, and Remove enforces that itself instead
        // of leaving it to the caller.
        Assert.Throws<InvalidOperationException>(() => document.Remove(target));
        Assert.Throws<ArgumentOutOfRangeException>(() => document.Resize(winArea, 0, 1));

        // Takes back the resize first, and with it both size and scale, since they were written as
        // one step.
        document.Undo();
        Assert.Equal("2.6", document.Text(winArea.SizePath + "[0]"));
        Assert.Equal("1.3", document.Text(winArea.ScalePath + "[0]"));
        document.Undo();
        Assert.Equal("-3.2", document.Text(hand.PositionPath + "[1]"));
        document.Undo();
        Assert.Equal(bytes, document.ToBytes());
        Assert.False(document.CanUndo);

        // A part read before a removal names another element now: it is refused, not applied to that one.
        var arc = document.Parts.Single(p => p.Kind == LevelPartKind.Guide);
        document.Remove(document.Parts.Single(p => p.Kind == LevelPartKind.Scenery));
        Assert.Throws<InvalidOperationException>(() => document.Remove(arc));
        // This copy carries a path that still names a real element, and is refused even so: a good
        // path alone does not make an outdated part usable.
        Assert.Throws<InvalidOperationException>(() => document.Move(arc with { PositionPath = target.PositionPath }, 0, 0));
        // The same guide is removable once it is read again from the current Parts.
        document.Remove(document.Parts.Single(p => p.Kind == LevelPartKind.Guide));
        Assert.DoesNotContain(document.Parts, p => p.Deletable);
    }

    // A windbreak that slides is the carrier with its mover: moving the part moves where the slide starts.
    [Theory]
    [InlineData("level20.json", "Windbreak 2 (sliding)", 7)]
    [InlineData("level25.json", "Windbreak 3 (sliding)", 7)]
    [InlineData("level30.json", "Windbreak 2 (sliding)", 6)]
    public void ASlidingWindbreak_IsAnObstaclePart_PlacedByItsCarrier(string file, string name, int child)
    {
        var document = LevelDocument.Parse(File.ReadAllBytes(Path.Combine(Levels, file)));

        // The name tells the sliding ones from the still ones, and must belong to exactly one
        // part, so the mover is not listed a second time.
        var part = Assert.Single(document.Parts, p => p.Name == name);
        // Path and PositionPath both name the direct child of the template, so an edit moves the
        // carrier and whatever it holds.
        Assert.Equal((LevelPartKind.Obstacle, $"template.children[{child}]", $"template.children[{child}].position", true), (part.Kind, part.Path, part.PositionPath, part.Deletable));
        Assert.Null(part.ScalePath);
        Assert.DoesNotContain(document.Parts, p => p.Kind == LevelPartKind.Other);
    }

    /// <summary>
    /// The group has a position but no mover. The part takes its position path from the group and
    /// its name from the included child's id, windbreak4 becoming "Windbreak 4", and not from the
    /// group's own name.
    /// </summary>
    [Fact]
    public void AWindbreakHeldStillInAGroup_IsAnObstacleToo_NotCalledSliding()
    {
        var document = LevelDocument.Parse(Encoding.UTF8.GetBytes(
            Head + "[{\"name\": \"Group\", \"position\": [1, 2, 0], \"children\": [{\"include\": \"../bumper.template.json\", \"id\": \"windbreak4\"}]}]}}"));

        var part = Assert.Single(document.Parts);
        Assert.Equal((LevelPartKind.Obstacle, "Windbreak 4", "template.children[0].position"), (part.Kind, part.Name, part.PositionPath));
    }

    /// <summary>
    /// A note is any object handed to BeginChange; Undo and Redo return the note of the step they
    /// walk over. The history here is a speed edit without a note, then a removal with one.
    /// </summary>
    [Fact]
    public void AStepsNote_ComesBackFromItsUndoAndRedo_AndGoesWithTheRedoANewEditDrops()
    {
        var document = LevelDocument.Parse(File.ReadAllBytes(Path.Combine(Levels, "level01.json")));
        var speed = document.Paths["settings.speedToWin"];
        var removal = new object();

        document.SetNumber(speed, 30);
        using (document.BeginChange(removal))
        {
            // A nested change's own note does not replace the outer one's.
            using (document.BeginChange("inner"))
            {
                document.Remove(document.Parts.Single(p => p.Kind == LevelPartKind.Scenery));
            }
        }

        // A note on a change that changed nothing is no step at all.
        using (document.BeginChange("nothing"))
        {
            // The speed is already 30, so this scope closes with no difference and must leave no
            // step behind.
            document.SetNumber(speed, 30);
        }

        Assert.Same(removal, document.Undo());
        // Null here means a step without a note: the speed edit was undone all the same, as
        // CanUndo shows next.
        Assert.Null(document.Undo());
        Assert.False(document.CanUndo);
        // With nothing left, Undo returns null and does not throw. A caller that has to tell this
        // from a step without a note must ask CanUndo.
        Assert.Null(document.Undo());
        Assert.Null(document.Redo());
        Assert.Same(removal, document.Redo());
        // Leaves the removal waiting to be redone, so that the edit below has a step with a note
        // to drop.
        Assert.Same(removal, document.Undo());

        document.SetNumber(speed, 31);
        Assert.False(document.CanRedo);
        Assert.Null(document.Redo());
    }

    /// <summary>
    /// Changed compares with the text last written or loaded, not with the start of the history, so
    /// saving resets it while the undo steps live on.
    /// </summary>
    [Fact]
    public void Saving_TakesTheWrittenTextAsTheFile_AndKeepsTheHistory()
    {
        using var folder = new ContentFolder();
        var file = Path.Combine(folder.Root, "level01.json");
        File.Copy(Path.Combine(Levels, "level01.json"), file);
        var original = File.ReadAllBytes(file);
        // Load remembers the file, which is what lets Save be called without a path below.
        var document = LevelDocument.Load(file);
        var speed = document.Paths["settings.speedToWin"];

        document.SetNumber(speed, 21);
        document.Remove(document.Parts.Single(p => p.Kind == LevelPartKind.Guide));
        document.Save();
        var edited = File.ReadAllBytes(file);

        Assert.False(document.Changed);
        Assert.Equal(edited, document.ToBytes());
        Assert.True(document.CanUndo);

        // Undone past the save, the document differs from the file again; saving that writes the old text back.
        document.Undo();
        // Two undos take back the removal and the speed, both made before the save, and so reach
        // the text as first loaded.
        document.Undo();
        Assert.True(document.Changed);
        document.Save();
        Assert.Equal(original, File.ReadAllBytes(file));
        document.Redo();
        Assert.True(document.Changed);
        // The redo works across two saves: the first step redone is the speed, written as 21.
        Assert.Equal(21, document.Number(speed));
    }

    /// <summary>
    /// Digits are written out in full: 1e38 becomes a 1 and 38 zeros, although the double is not
    /// exactly that number, so its shortest digits are padded, not its exact value printed.
    /// Negative zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(16.0, "16")]
    [InlineData(-0.5, "-0.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e38, "100000000000000000000000000000000000000")]
    [InlineData(1e-7, "0.0000001")]
    [InlineData(-0.0, "0")]
    public void Numbers_AreWrittenCompactlyWithoutExponent(double value, string text) => Assert.Equal(text, LevelDocument.FormatNumber(value));

    /// <summary>
    /// Setters keep a value's kind and do not create what is missing. The exception type tells the
    /// cases apart: wrong kind, unknown path, or a number that JSON cannot hold.
    /// </summary>
    [Fact]
    public void WrongKindsAndMissingPaths_AreRefused_AndLeaveTheDocumentUnchanged()
    {
        // Also shows that a comment and a trailing comma are accepted on reading.
        var document = LevelDocument.Parse(Encoding.UTF8.GetBytes("// a level\n{\"a\": [1, \"x\"], \"b\": 2,}"));

        Assert.Throws<InvalidOperationException>(() => document.SetNumber("a[1]", 3));
        Assert.Throws<InvalidOperationException>(() => document.SetString("a[0]", "y"));
        Assert.Throws<KeyNotFoundException>(() => document.SetNumber("c", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => document.SetNumber("b", double.NaN));
        Assert.False(document.Changed);
        // ThrowsAny, because the JSON reader throws a type derived from JsonException, which
        // Throws would not accept.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelDocument.Parse(Encoding.UTF8.GetBytes("{\"a\": [1,")));
    }

    [Fact]
    public void AnEditedLevel_SavedThroughTheSafeWrite_StillPassesTheContentCheck()
    {
        using var folder = new ContentFolder();
        // The whole tree is copied, not just the level, because levels include other files by
        // relative path and the check has to find them.
        ShippedContent.CopyTo(folder.Root);
        var file = Path.Combine(folder.Root, "levels", "level01.json");
        var document = LevelDocument.Load(file);
        document.SetNumber(document.Paths["target.position"] + "[0]", 0.75);
        document.SetNumber(document.Paths["winArea.size"] + "[0]", 3.1);
        document.SetNumber(document.Paths["hand.position"] + "[1]", -3.4);
        document.SetNumber(document.Paths["settings.speedToWin"], 17.5);
        document.SetString(document.Paths["settings.loseStringColor"], "#00FF00");
        document.Remove(document.Parts.Single(p => p.Kind == LevelPartKind.Scenery));
        // Looks in Parts again, since a guide read before the removal above would be refused.
        document.Remove(document.Parts.Single(p => p.Kind == LevelPartKind.Guide));

        document.Save(file);

        Assert.Equal(document.ToBytes(), File.ReadAllBytes(file));
        // The level must be the one file of that name, so no temporary or backup file beginning
        // with level01 stays beside it.
        Assert.Equal([Path.GetFileName(file)], Directory.GetFiles(Path.GetDirectoryName(file)!, "level01*").Select(Path.GetFileName));
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(ContentCheck.Check([file], output, errors) == 0, errors.ToString());
        // Reads the value by its plain path, showing that settings.speedToWin stands for
        // assets[0].speedToWin in this level.
        Assert.Equal(17.5, LevelDocument.Load(file).Number("assets[0].speedToWin"));
    }
}
