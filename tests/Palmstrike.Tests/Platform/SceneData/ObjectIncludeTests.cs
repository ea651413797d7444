using System.Numerics;
using System.Text;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.SceneData;

/// <summary>One template file placed by several objects: each copy keeps the file's parts and takes its own settings.</summary>
public sealed class ObjectIncludeTests
{
    private const string Assets = """{"assets": [{"id": "speed", "type": "FloatVariable", "value": 4}]}""";

    // A piece with its own self-reference ("#hand/Palm") and a listener, like the game's hand.
    private const string HandPiece = """
        {"include": ["assets.json"],
         "template": {"id": "hand", "name": "Hand", "tag": "Hand", "position": [9, 9, 9],
           "components": [{"type": "Probe", "speedVariable": "@speed", "otherTransform": "#hand/Palm"}],
           "children": [{"name": "Palm", "position": [0, 0, 0.5]}]}}
        """;

    /// <summary>
    /// Two entries place the same file. The first gives only a position and rotation and so keeps
    /// the name, tag and id from the file, while the second gives an id, a name and an active flag
    /// and so keeps the file's position. The second needs its own id because two copies that both
    /// keep "hand" are refused.
    /// </summary>
    [Fact]
    public void IncludedObject_KeepsTheFilesPartsAndReferences_WithTheSitesSettingsOnTop()
    {
        using var folder = new ContentFolder();
        folder.Write("assets.json", Assets);
        folder.Write("hand.template.json", HandPiece);
        var path = folder.Write("levels/level.json", """
            {"include": ["../assets.json"], "objects": [
              {"name": "Level", "children": [
                {"include": "../hand.template.json", "position": [1, 2, 0], "rotation": [0, 90, 0]},
                {"include": "../hand.template.json", "id": "spare", "name": "Spare", "active": false}
              ]}]}
            """);
        using var engine = new Engine();

        var loaded = new SceneLoader(engine, SceneDataFixtures.Types()) { ContentRoot = folder.Root }.Load(path);

        var level = Assert.Single(loaded.Roots);
        // Children are found by name, which works because the second entry renames its copy.
        var hand = level.Transform.Find("Hand")!.SceneObject;
        var spare = level.Transform.Find("Spare")!.SceneObject;
        Assert.Equal(new Vector3(1, 2, 0), hand.Transform.LocalPosition);
        // A quarter turn about Y carries the Z axis onto the X axis, so X has length 1, where an
        // ignored rotation would leave 0. The absolute value leaves the direction of the turn
        // open, and 3 is the number of decimals compared.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitZ, hand.Transform.LocalRotation).X), 3);
        Assert.Equal("Hand", hand.Tag);
        // This entry gives no position, so the file's [9, 9, 9] must show through, untouched by
        // the [1, 2, 0] of the copy before it.
        Assert.Equal(new Vector3(9, 9, 9), spare.Transform.LocalPosition);
        Assert.False(spare.ActiveSelf);

        // Each copy's self-reference points inside that copy, and both share the one asset.
        var handProbe = hand.GetComponent<Probe>()!;
        var spareProbe = spare.GetComponent<Probe>()!;
        Assert.Same(hand.Transform.Find("Palm"), handProbe.otherTransform);
        Assert.Same(hand, loaded.Object("hand"));
        Assert.Same(spare, loaded.Object("spare"));
        // Same instance, not just equal values: a change to the variable is seen by both copies.
        Assert.Same(handProbe.speedVariable, spareProbe.speedVariable);
        Assert.Equal(4, handProbe.speedVariable!.Value);
    }

    /// <summary>
    /// Texts maps a path to bytes that are used in place of what is on disk. The test swaps the
    /// template for a changed, an empty, an oversized and a cut-off text in turn.
    /// </summary>
    [Fact]
    public void GivenTexts_StandInForTheirFiles_AndAreCheckedAsAFilesTextIs()
    {
        using var folder = new ContentFolder();
        folder.Write("assets.json", Assets);
        var hand = folder.Write("hand.template.json", HandPiece);
        var path = folder.Write("levels/level.json", """{"include": ["../assets.json"], "objects": [{"include": "../hand.template.json"}]}""");
        // The "levels" and ".." steps cancel out, so this names the same file as the path in hand
        // although the two strings differ. A key does not have to be in its shortest form.
        var sameFile = Path.Combine(folder.Root, "levels", "..", "hand.template.json");
        // The engine is disposed when this returns, before the caller looks at the scene, so
        // callers should read no more than plain values such as a position.
        LoadedScene Load(byte[] text, SceneDataBudgets? budgets = null)
        {
            using var engine = new Engine();
            return new SceneLoader(engine, SceneDataFixtures.Types()) { ContentRoot = folder.Root, Texts = new Dictionary<string, byte[]> { [sameFile] = text }, Budgets = budgets ?? SceneDataBudgets.Default }.Load(path);
        }

        // If the position in the hand template is reworded, this Replace finds nothing and the
        // position check below fails.
        var moved = Load(Encoding.UTF8.GetBytes(HandPiece.Replace("[9, 9, 9]", "[1, 2, 3]", StringComparison.Ordinal)));

        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(moved.Roots).Transform.LocalPosition);
        // The file on disk still holds the old position, so the new one can only have come from
        // the given bytes.
        Assert.Equal(HandPiece, File.ReadAllText(hand));
        // An empty array is reported as an empty file. It does not mean "no text given", which
        // would fall back to the good file on disk.
        Assert.Contains("is empty", Assert.Throws<SceneDataException>(() => Load([])).Message, StringComparison.Ordinal);
        Assert.Contains("file-size budget", Assert.Throws<SceneDataException>(() => Load(Encoding.UTF8.GetBytes(HandPiece), new SceneDataBudgets { MaxFileBytes = 64 })).Message, StringComparison.Ordinal);
        // The JSON breaks off after the key, and the message must name the template whose text was
        // replaced, not the scene that includes it.
        Assert.Contains("hand.template.json", Assert.Throws<SceneDataException>(() => Load("{\"template\": "u8.ToArray())).Message, StringComparison.Ordinal);
    }

    /// <summary>A bad include, and what its one message must name.</summary>
    public static TheoryData<string, string, string[]> BadIncludes => new()
    {
        { "outside the content folder", """{"include": "../../outside.json"}""", ["scene.json", "$.objects[0].include", "inside the content folder"] },
        { "absolute path", """{"include": "/etc/hostname"}""", ["$.objects[0].include", "inside the content folder"] },
        { "missing file", """{"include": "../nowhere.json"}""", ["$.objects[0].include", "does not exist"] },
        { "a folder", """{"include": "."}""", ["$.objects[0].include", "is a folder"] },
        { "a pattern", """{"include": "../*.json"}""", ["$.objects[0].include", "one template file"] },
        { "not a string", """{"include": 3}""", ["$.objects[0].include", "the number 3"] },
        { "a file without a template", """{"include": "../assets.json"}""", ["$.objects[0].include", "expected a template file"] },
        { "components beside the include", """{"include": "../hand.template.json", "components": []}""", ["$.objects[0].components", "edit that"] },
        { "unknown key beside the include", """{"include": "../hand.template.json", "positon": [0, 0, 0]}""", ["$.objects[0].positon", "\"position\""] },
        { "bad override value", """{"include": "../hand.template.json", "layer": 40}""", ["scene.json", "$.objects[0].layer", "from 0 to 31"] },
        { "fault inside the included file", """{"include": "../broken.template.json"}""", ["broken.template.json", "$.template.components[0].type"] },
        { "a file that places itself", """{"include": "../loop.template.json"}""", ["loop.template.json", "$.template.children[0].include", "loop.template.json -> loop.template.json"] },
        { "two ids alike", """{"include": "../hand.template.json"}, {"include": "../hand.template.json"}""", ["$.template.id", "'hand' is already used"] },
    };

    /// <summary>
    /// The path in a row tells who is at fault. A bad entry is reported at its place in the scene,
    /// $.objects[0], while a fault in the template's own content is reported under $.template. Two
    /// ids alike fall in the second group, because the clashing id is written in the template.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadIncludes))]
    public void Load_RefusesABadInclude_WithOneMessageAndBuildsNothing(string fault, string objects, string[] fragments)
    {
        using var folder = new ContentFolder();
        folder.Write("content/assets.json", Assets);
        // A valid template, so the row that reaches it is refused for its location and not for its
        // content.
        folder.Write("outside.json", HandPiece);
        folder.Write("content/hand.template.json", HandPiece);
        // The type is spelled "Prob" where the other templates say "Probe", and the error must
        // lead to this file and not to the scene.
        folder.Write("content/broken.template.json", """{"template": {"name": "B", "components": [{"type": "Prob"}]}}""");
        // Placing this file places it again as its own child, without end unless the loader keeps
        // track of the files it is in. The message shows that chain, with the file named twice.
        folder.Write("content/loop.template.json", """{"template": {"name": "L", "children": [{"include": "loop.template.json"}]}}""");
        // The row's text goes into the array as it is, so one row can hold several objects
        // separated by commas.
        var path = folder.Write("content/levels/scene.json", """{"include": ["../assets.json"], "objects": [""" + objects + "]}");
        using var engine = new Engine();

        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(engine, SceneDataFixtures.Types()) { ContentRoot = Path.Combine(folder.Root, "content") }.Load(path));

        foreach (var fragment in fragments)
        {
            Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{fault}: expected \"{fragment}\" in: {error.Message}");
        }

        Assert.Empty(engine.Scene.Objects);
        // The scene includes a valid asset file in every row, yet no asset may be left: one bad
        // object stops the good parts too.
        Assert.Empty(engine.Assets.All);
    }

    /// <summary>
    /// The same kind of include loads in the first test, where ContentRoot is the folder above.
    /// Here the template exists and is valid, so the refusal comes from the default root, levels,
    /// which the message must spell out in full.
    /// </summary>
    [Fact]
    public void ContentRoot_DefaultsToTheLoadedFilesFolder()
    {
        using var folder = new ContentFolder();
        folder.Write("hand.template.json", """{"template": {"name": "Hand"}}""");
        var path = folder.Write("levels/scene.json", """{"objects": [{"include": "../hand.template.json"}]}""");
        using var engine = new Engine();

        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(engine, SceneDataFixtures.Types()).Load(path));

        Assert.Contains("inside the content folder " + Path.Combine(folder.Root, "levels"), error.Message, StringComparison.Ordinal);
    }
}
