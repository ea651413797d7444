/*
 * Gives the loader faulty scene data and checks that it refuses with one SceneDataException that
 * tells a designer where the fault is, leaving the engine empty. Each row of BadScenes holds a
 * label, the scene text and the fragments its message must contain. The helpers at the end wrap a
 * piece of JSON in an otherwise valid scene, which fixes the JSON path the row expects. One theory
 * runs all the rows; two further tests cover a template load on the wrong kind of file and a group
 * rule that is met.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Tests.Platform.SceneData;

public sealed class SceneLoaderValidationTests
{
    /// <summary>
    /// Valid by itself, so a row that includes it fails only for its own fault. The entries serve
    /// particular rows: "alive" is an asset of the wrong kind for a float field, "otherSpeed"
    /// breaks the group rule, and the two events differ in whether they carry a payload.
    /// </summary>
    private const string Assets = """
        {"assets": [
          {"id": "speed", "type": "FloatVariable", "value": 1},
          {"id": "otherSpeed", "type": "FloatVariable"},
          {"id": "alive", "type": "BoolVariable"},
          {"id": "OnSlap", "type": "GameEvent"},
          {"id": "requestLevel", "type": "IntGameEvent"}
        ]}
        """;

    /// <summary>A broken file, and what its one message must name: the file, the JSON path, what was expected.</summary>
    public static TheoryData<string, string, string[]> BadScenes => new()
    {
        { "malformed JSON", """{"objects": [{"name": "A",, }]}""", ["scene.json", "well-formed JSON", "line 1"] },
        { "unknown component type", One("""{"type": "Prob"}"""), ["scene.json", "$.objects[0].components[0].type", "registered component type", "'Probe'"] },
        { "unknown field", One("""{"type": "Probe", "sped": 2}"""), ["$.objects[0].components[0].sped", "Probe has no field \"sped\"", "\"speed\""] },
        { "text for a number", One("""{"type": "Probe", "speed": "fast"}"""), ["$.objects[0].components[0].speed", "expected a number", "\"fast\""] },
        { "fraction for an int", One("""{"type": "Probe", "count": 1.5}"""), ["$.objects[0].components[0].count", "expected a whole number"] },
        { "unknown enum name", One("""{"type": "Probe", "mood": "Happy"}"""), ["$.objects[0].components[0].mood", "\"Calm\", \"Angry\""] },
        { "colour in 0..255", One("""{"type": "Probe", "tint": [255, 0, 0]}"""), ["$.objects[0].components[0].tint", "from 0 to 1"] },
        { "short vector", One("""{"type": "Probe", "offset": [1, 2]}"""), ["$.objects[0].components[0].offset", "a 3-vector"] },
        { "missing asset", One("""{"type": "Probe", "speedVariable": "@sped"}"""), ["$.objects[0].components[0].speedVariable", "no asset has the id 'sped'", "\"@speed\""] },
        { "asset of the wrong kind", One("""{"type": "Probe", "speedVariable": "@alive"}"""), ["$.objects[0].components[0].speedVariable", "FloatVariable", "which is a BoolVariable"] },
        { "missing object", One("""{"type": "Probe", "other": "#ghost"}"""), ["$.objects[0].components[0].other", "names nothing"] },
        { "missing child in a path", One("""{"type": "Probe", "otherTransform": "#a/Arm"}"""), ["$.objects[0].components[0].otherTransform", "child named 'Arm'"] },
        { "object without the component", Two("""{"type": "Probe", "partner": "#b"}""", "[]"), ["$.objects[0].components[0].partner", "expected a Probe component on \"#b\""] },
        { "reference mode without its value", One("""{"type": "Probe", "limit": {"mode": "Variable"}}"""), ["$.objects[0].components[0].limit", "missing the required \"variable\""] },
        { "value the setter refuses", Two("""{"type": "Probe", "speed": 1}""", """[{"type": "Probe", "Radius": -1}]"""), ["$.objects[1].components[0].Radius", "cannot be negative"] },
        { "curve key missing its value", One("""{"type": "Probe", "curve": {"keys": [{"Time": 0, "Vale": 1}]}}"""), ["$.objects[0].components[0].curve.keys[0].Vale", "\"Value\""] },
        { "component without a type", One("""{"speed": 1}"""), ["$.objects[0].components[0]", "missing the required \"type\""] },
        { "duplicate object id", """{"include": ["assets.json"], "objects": [{"id": "a"}, {"id": "a"}]}""", ["$.objects[1].id", "'a' is already used at $.objects[0].id"] },
        { "duplicate asset id", """{"include": ["assets.json"], "assets": [{"id": "speed", "type": "IntVariable"}]}""", ["scene.json", "$.assets[0].id", "already declared", "assets.json"] },
        { "key written twice", One("""{"type": "Probe", "speed": 1, "speed": 2}"""), ["$.objects[0].components[0].speed", "written twice"] },
        { "name with a path separator", """{"objects": [{"name": "Arm/Hand"}]}""", ["$.objects[0].name", "without '/'"] },
        { "unknown object key", """{"objects": [{"name": "A", "colour": 1}]}""", ["$.objects[0].colour", "a scene object has no field \"colour\""] },
        { "listener method misspelt", Listen("""{"event": "@OnSlap", "component": "Probe", "method": "OnSlapp"}"""), ["$.objects[0].listen[0].method", "no public method 'OnSlapp'", "'OnSlap'"] },
        { "handler needs a payload the event lacks", Listen("""{"event": "@OnSlap", "component": "Probe", "method": "OnLevel"}"""), ["$.objects[0].listen[0].method", "to take no parameters", "OnLevel(int)"] },
        { "handler payload of the wrong type", Listen("""{"event": "@requestLevel", "component": "Probe", "method": "Aim"}"""), ["$.objects[0].listen[0].method", "no parameters or one int", "Aim(Vector2)"] },
        { "listener event missing", Listen("""{"event": "@OnSlop", "component": "Probe", "method": "OnSlap"}"""), ["$.objects[0].listen[0].event", "no asset has the id 'OnSlop'"] },
        { "listener component missing", """{"include": ["assets.json"], "objects": [{"id": "a", "listen": [{"event": "@OnSlap", "component": "Probe", "method": "OnSlap"}]}]}""", ["$.objects[0].listen[0].component", "expected a Probe component on 'a'"] },
        { "callback without a method", One("""{"type": "Probe", "onDone": [{"target": "#a"}]}"""), ["$.objects[0].components[0].onDone[0]", "missing the required \"method\""] },
        { "callback argument of the wrong type", One("""{"type": "Probe", "onDone": [{"target": "#a", "method": "SetActive", "argument": "yes"}]}"""), ["$.objects[0].components[0].onDone[0].argument", "expected true or false"] },
        { "missing include", """{"include": ["nowhere.json"]}""", ["scene.json", "$.include[0]", "does not exist"] },
        { "group bound to two assets", Grouped("""{"type": "Probe", "speedVariable": "@speed", "limit": "@speed"}, {"type": "Probe", "speedVariable": "@speed", "limit": "@otherSpeed"}"""), ["$.objects[0].components[1].limit", "expected \"@speed\"", "found \"@otherSpeed\""] },
        { "group member left unbound", Grouped("""{"type": "Probe", "speedVariable": "@speed", "limit": "@speed"}, {"type": "Probe", "limit": "@speed"}"""), ["$.objects[0].components[1].speedVariable", "to name a shared asset", "found none"] },
        { "asset of its own shared", """{"include": ["assets.json"], "distinctAsset": [["Probe.speedVariable"]], "objects": [{"id": "a", "components": [{"type": "Probe", "speedVariable": "@otherSpeed"}, {"type": "Probe"}, {"type": "Probe", "speedVariable": "@otherSpeed"}]}]}""", ["$.objects[0].components[2].speedVariable", "an asset of its own", "$.objects[0].components[0].speedVariable names already"] },
        { "include pattern matching nothing", """{"include": ["levels/*.json"]}""", ["$.include[0]", "at least one file matching"] },
        { "fault inside an included file", """{"include": ["assets.json", "broken.json"]}""", ["broken.json", "$.assets[0].type", "registered asset type"] },
        { "template reaching into the scene", """{"include": ["assets.json", "level.json"], "objects": [{"id": "a"}]}""", ["level.json", "$.template.components[0].other", "in the template in level.json", "names nothing"] },
    };

    /// <summary>
    /// Writes the same helper files for each row, loads the row's scene as scene.json, and checks
    /// the message and then the engine. The label takes no part in the load; it only identifies the
    /// row when an assertion fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Load_FailsWithOneMessageAndBuildsNothing_ForBadData(string fault, string scene, string[] fragments)
    {
        // Declared before the engine, so it is disposed after it: using declarations are released
        // in reverse order.
        using var folder = new ContentFolder();
        folder.Write("assets.json", Assets);
        // Read only by the row that includes it. The misspelt type puts the fault in this file, so
        // the message must name broken.json and not the scene that includes it.
        folder.Write("broken.json", """{"assets": [{"id": "x", "type": "FloatVariabel"}]}""");
        folder.Write("level.json", """{"template": {"name": "Level", "components": [{"type": "Probe", "other": "#a"}]}}""");
        var path = folder.Write("scene.json", scene);
        using var engine = new Engine();

        // Assert.Throws accepts this exact type only. The ArgumentOutOfRangeException from the
        // Radius setter must therefore arrive as a SceneDataException that carries its text.
        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(engine, SceneDataFixtures.Types()).Load(path));

        // Checks the parts separately, so the wording between them may change without breaking the
        // test, while file, path and expectation must all be there.
        foreach (var fragment in fragments)
        {
            Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{fault}: expected \"{fragment}\" in: {error.Message}");
        }

        // Many rows include valid assets and break only in a component or a listener. Empty
        // collections here mean that the loader may not leave assets or objects behind from the
        // part of the data that was good.
        Assert.Empty(engine.Scene.Objects);
        Assert.Empty(engine.Assets.All);
    }

    /// <summary>
    /// The file is a valid set of assets, so the refusal is only about the missing template, and
    /// its assets must not be registered on the way.
    /// </summary>
    [Fact]
    public void LoadTemplate_RejectsAFileWithoutATemplate()
    {
        using var folder = new ContentFolder();
        var path = folder.Write("assets.json", Assets);
        using var engine = new Engine();

        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(engine, SceneDataFixtures.Types()).LoadTemplate(path));

        Assert.Contains("expected a template file", error.Message, StringComparison.Ordinal);
        Assert.Empty(engine.Assets.All);
    }

    /// <summary>
    /// The accepting side of the "sameAsset" rule, whose failures are rows in BadScenes.
    /// </summary>
    [Fact]
    public void SameAsset_AcceptsFieldsAndReferencesNamingOneVariable()
    {
        using var folder = new ContentFolder();
        folder.Write("assets.json", Assets);
        var path = folder.Write("scene.json", Grouped("""{"type": "Probe", "speedVariable": "@speed", "limit": {"mode": "Variable", "variable": "@speed"}}"""));
        using var engine = new Engine();

        var loaded = new SceneLoader(engine, SceneDataFixtures.Types()).Load(path);

        Assert.Single(loaded.Roots);
    }

    /// <summary>
    /// Adds a "sameAsset" group that ties two Probe fields together, each written as component
    /// type, dot, field. The argument is the inside of the components array, so several components
    /// are passed separated by commas, and the second is found at $.objects[0].components[1].
    /// </summary>
    private static string Grouped(string components) =>
        "{\"include\": [\"assets.json\"], \"sameAsset\": [[\"Probe.speedVariable\", \"Probe.limit\"]], \"objects\": [{\"id\": \"a\", \"components\": [" + components + "]}]}";

    /// <summary>
    /// Puts one component on an object with the id "a", so a fault in it lies at
    /// $.objects[0].components[0] and "#a" resolves to the object that holds it.
    /// </summary>
    private static string One(string component) =>
        "{\"include\": [\"assets.json\"], \"objects\": [{\"id\": \"a\", \"components\": [" + component + "]}]}";

    /// <summary>
    /// The arguments differ in shape: the first is a single component, the second a whole array
    /// with its brackets. Passing "[]" thus gives "b" no components, as the missing partner row
    /// needs, and a fault on "b" lies under $.objects[1].
    /// </summary>
    private static string Two(string component, string secondComponents) =>
        "{\"include\": [\"assets.json\"], \"objects\": [{\"id\": \"a\", \"components\": [" + component + "]}, {\"id\": \"b\", \"components\": " + secondComponents + "}]}";

    /// <summary>
    /// Gives "a" a Probe, so the component named by the listener is found and the fault under test
    /// is the event, the method or its parameters, at $.objects[0].listen[0].
    /// </summary>
    private static string Listen(string listener) =>
        "{\"include\": [\"assets.json\"], \"objects\": [{\"id\": \"a\", \"components\": [{\"type\": \"Probe\"}], \"listen\": [" + listener + "]}]}";
}
