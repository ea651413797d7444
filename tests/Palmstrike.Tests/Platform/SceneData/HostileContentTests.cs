/*
 * Feeds the scene loader JSON that is malformed, oversized or reaches out of its folder, and
 * checks both the refusal and the state left behind. Each theory row supplies the text of one
 * scene, while the test method lays out the same surroundings on disk for all rows, then loads the
 * scene into a fresh engine. A scene sits in content/levels, so "../" in a row means the content
 * folder and "../../" means the temporary root above it. The two facts at the end show the other
 * side: includes within the folder load, and the limits can be changed per loader.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Tests.Platform.Files;

namespace Palmstrike.Tests.Platform.SceneData;

/// <summary>
/// Content written to break the loader: text .NET cannot hold, paths out of the content folder,
/// files that never end, and more than any level needs. Each gets the loader's one message, naming
/// the file and the place, and nothing is built.
/// </summary>
public sealed class HostileContentTests
{
    /// <summary>
    /// Valid template text, written both inside and outside the content folder. The rows that reach
    /// outside.json or elsewhere/level.json therefore meet well-formed JSON, and the fragments they
    /// want speak of where the file is, not of what it holds.
    /// </summary>
    private const string Hand = """{"template": {"name": "Hand", "components": [{"type": "Probe"}]}}""";

    /// <summary>A scene file's text (inside content/levels/), and what its message must name.</summary>
    public static TheoryData<string, string, string[]> HostileFiles => new()
    {
        { "a lone surrogate as a key", """{"\ud800": 1}""", ["scene.json", "$:", "lone UTF-16 surrogate"] },
        { "a lone surrogate as a name", """{"objects": [{"name": "a\udc00"}]}""", ["$.objects[0].name", "lone UTF-16 surrogate"] },
        { "a lone surrogate in a file include", """{"include": ["\ud800.json"]}""", ["$.include[0]", "lone UTF-16 surrogate"] },
        { "a lone surrogate in an object include", """{"objects": [{"include": "\ud800"}]}""", ["$.objects[0].include", "lone UTF-16 surrogate"] },
        { "a NUL in a file include", """{"include": ["a\u0000b.json"]}""", ["$.include[0]", "control character"] },
        { "a NUL in an object include", """{"objects": [{"include": "../hand\u0000.json"}]}""", ["$.objects[0].include", "control character"] },
        { "a file include out of the folder", """{"include": ["../../outside.json"]}""", ["$.include[0]", "inside the content folder"] },
        { "a file include by absolute path", """{"include": ["/etc/hostname"]}""", ["$.include[0]", "inside the content folder"] },
        { "a pattern out of the folder", """{"include": ["../../*.json"]}""", ["$.include[0]", "inside the content folder"] },
        { "a file include of a folder", """{"include": ["../levels"]}""", ["$.include[0]", "is a folder"] },
        { "a file include of a pipe", """{"include": ["../pipe.json"]}""", ["$.include[0]", "not a regular file"] },
        { "an object include of a pipe", """{"objects": [{"include": "../pipe.json"}]}""", ["$.objects[0].include", "not a regular file"] },
        { "a link to a device", """{"include": ["../zero.json"]}""", ["$.include[0]", "links to /dev/zero"] },
        { "a link out of the folder", """{"objects": [{"include": "../away.template.json"}]}""", ["$.objects[0].include", "links to", "outside.json"] },
        { "a file include through a linked folder out", """{"include": ["../linked/level.json"]}""", ["$.include[0]", "inside the content folder", "links to", "elsewhere"] },
        { "a pattern through a linked folder out", """{"include": ["../linked/*.json"]}""", ["$.include[0]", "inside the content folder", "links to", "elsewhere"] },
        { "an object include through a linked folder out", """{"objects": [{"include": "../linked/level.json"}]}""", ["$.objects[0].include", "links to", "elsewhere"] },
        { "an empty file", """{"include": ["../empty.json"]}""", ["$.include[0]", "empty"] },
        { "a file over the size budget", """{"include": ["../huge.json"]}""", ["$.include[0]", "file-size budget"] },
        { "nesting over the budget", """{"objects": [{"name": "deep", "position": """ + new string('[', 70) + new string(']', 70) + "}]}", ["scene.json", "nesting budget"] },
        { "a string over the budget", "{\"objects\": [{\"name\": \"" + new string('x', 20_000) + "\"}]}", ["$.objects[0].name", "string-length budget"] },
        { "a key over the budget", "{\"" + new string('k', 20_000) + "\": 1}", ["$", "string-length budget"] },
        { "too many colliders on one body", """{"objects": [{"name": "Wall", "components": [""" + string.Join(", ", Enumerable.Repeat("""{"type": "BoxCollider"}""", 3000)) + "]}]}",
            ["$.objects[0].components[64]", "colliders-per-body budget"] },
        { "too many objects, placed by includes", """{"objects": [""" + string.Join(", ", Enumerable.Repeat("""{"include": "../hand.template.json"}""", 21_000)) + "]}",
            ["$.template", "object budget", "every copy an include places"] },
    };

    /// <summary>
    /// The path in a row shows where the loader must stop. With 3000 colliders the fault is at
    /// components[64], and indexes start at 0, so 64 are accepted and the 65th is refused. With
    /// 21,000 includes the path is $.template, a place in the included file, because the scene has
    /// no object of its own there to point at.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void HostileContent_GetsTheLoadersOneMessage_AndBuildsNothing(string fault, string scene, string[] fragments)
    {
        // The match is on the row's label, so the word "pipe" in a label decides whether the row
        // runs on Windows. A row that returns here is reported as passed, not as skipped.
        if (OperatingSystem.IsWindows() && fault.Contains("pipe", StringComparison.Ordinal))
        {
            return;
        }

        using var folder = new ContentFolder();
        // The content folder is one level below the temporary root, which leaves room for
        // outside.json and elsewhere to be real files that are out of bounds.
        var content = Path.Combine(folder.Root, "content");
        folder.Write("outside.json", Hand);
        folder.Write("content/hand.template.json", Hand);
        folder.Write("content/empty.json", string.Empty);
        // The text is well-formed, so size is what the row tests: 2,200,000 pairs of braces and
        // the separators between them, with 15 characters around them, come to 8,800,013 bytes. It
        // is written again for every row that gets this far, which makes up much of the set-up
        // work.
        folder.Write("content/huge.json", "{\"objects\": [" + string.Join(", ", Enumerable.Repeat("{}", 2_200_000)) + "]}");
        // Reading /dev/zero never reaches an end, so a loader that read first and checked the size
        // afterwards would not return. Links need an existing parent folder, which is why they
        // come after the writes into content.
        File.CreateSymbolicLink(Path.Combine(content, "zero.json"), "/dev/zero");
        // The link's own path is inside content and only its target is outside, so comparing path
        // text is not enough to refuse it.
        File.CreateSymbolicLink(Path.Combine(content, "away.template.json"), Path.Combine(folder.Root, "outside.json"));
        folder.Write("elsewhere/level.json", Hand);
        Directory.CreateSymbolicLink(Path.Combine(content, "linked"), Path.Combine(folder.Root, "elsewhere"));
        // Opening a named pipe for reading waits until someone writes to it. Nobody does here, so
        // a loader that opened it would hang the test instead of failing it.
        SystemTool.MakePipe(Path.Combine(content, "pipe.json"));

        var path = folder.Write("content/levels/scene.json", scene);
        using var engine = new Engine();

        // ContentRoot has to be set, since by default it is the scene's own folder and every "../"
        // would then be refused for that reason alone. Assert.Throws accepts this exact exception
        // type, so a JSON or I/O exception that escapes the loader fails the row.
        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(engine, SceneDataFixtures.Types()) { ContentRoot = content }.Load(path));

        foreach (var fragment in fragments)
        {
            // The failure text is built even when the check passes, so the Math.Min is needed on
            // every run: slicing a 100-character message to 600 would throw. The search itself
            // covers the whole message.
            Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{fault}: expected \"{fragment}\" in: {error.Message[..Math.Min(error.Message.Length, 600)]}");
        }

        // Assets are checked as well as objects, since a load fills both.
        Assert.Empty(engine.Scene.Objects);
        Assert.Empty(engine.Assets.All);
    }

    /// <summary>
    /// Guards against bounds checks that are too strict: the same "../" steps must work as long as
    /// they end inside ContentRoot. The pattern matches speed.part.json but not hand.template.json,
    /// which the object include places.
    /// </summary>
    [Fact]
    public void IncludesInsideTheFolder_StillLoad_FromAboveAndBeside()
    {
        using var folder = new ContentFolder();
        var content = Path.Combine(folder.Root, "content");
        folder.Write("content/speed.part.json", """{"assets": [{"id": "speed", "type": "FloatVariable", "value": 2}]}""");
        folder.Write("content/hand.template.json", Hand);
        var path = folder.Write("content/levels/scene.json", """{"include": ["../*.part.json"], "objects": [{"include": "../hand.template.json"}]}""");
        using var engine = new Engine();

        var loaded = new SceneLoader(engine, SceneDataFixtures.Types()) { ContentRoot = content }.Load(path);

        Assert.Equal("Hand", Assert.Single(loaded.Roots).Name);
        Assert.Equal(2f, loaded.Asset<Palmstrike.Platform.Shared.FloatVariable>("speed").InitialValue);
    }

    /// <summary>
    /// One scene is loaded under one lowered limit at a time, and last under the default limits,
    /// which shows that the lowered limit caused each refusal.
    /// </summary>
    [Fact]
    public void Budgets_AreSettings_AndTheMessageNamesTheOneThatWasPassed()
    {
        using var folder = new ContentFolder();
        var path = folder.Write("scene.json", """{"objects": [{"name": "A long name", "components": [{"type": "Probe"}, {"type": "Probe"}]}, {"name": "B"}]}""");
        using var engine = new Engine();
        // All these loads share one engine, so the last one also runs after four refused loads.
        SceneDataException Load(SceneDataBudgets budgets) =>
            Assert.Throws<SceneDataException>(() => new SceneLoader(engine, SceneDataFixtures.Types()) { Budgets = budgets }.Load(path));

        // A limit of 1 lets objects[0] through, and objects[1] is the first one too many. The
        // components below follow the same count.
        Assert.Contains("$.objects[1]: expected at most 1 scene objects", Load(new SceneDataBudgets { MaxObjects = 1 }).Message, StringComparison.Ordinal);
        Assert.Contains("$.objects[0].components[1]: expected at most 1 components", Load(new SceneDataBudgets { MaxComponents = 1 }).Message, StringComparison.Ordinal);
        // "A long name" has 11 characters, one over the limit, while the longest key,
        // "components", has exactly 10 and still fits.
        Assert.Contains("$.objects[0].name: expected a string of at most 10 characters", Load(new SceneDataBudgets { MaxStringLength = 10 }).Message, StringComparison.Ordinal);
        Assert.Contains("at most 10 bytes (the file-size budget)", Load(new SceneDataBudgets { MaxFileBytes = 10 }).Message, StringComparison.Ordinal);

        // Within the budgets the same file loads.
        Assert.Equal(2, new SceneLoader(engine, SceneDataFixtures.Types()).Load(path).Roots.Count);
    }
}
