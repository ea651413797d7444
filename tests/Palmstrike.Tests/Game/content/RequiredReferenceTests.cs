/*
 * Loads small scenes written to a temporary folder, with the game's own component types, to see
 * which references may be left empty. Each faulty component is set into the same scene text beside
 * a shared asset list, and the load must throw a message naming the place and leave the scene
 * empty. A second test loads a valid scene to show that the rule does not reach optional
 * references.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Session;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Game.Content;

/// <summary>
/// A reference a component needs, left null or unset in scene data, fails the load with the
/// loader's message instead of throwing on every frame once the game runs.
/// </summary>
public sealed class RequiredReferenceTests
{
    /// <summary>
    /// A bare "assets" property without outer braces; both tests add the braces and an "objects"
    /// list around it. Components refer to these ids with a leading @.
    /// </summary>
    private const string Assets = """
        "assets": [
          {"id": "snappiness", "type": "FloatVariable", "value": 10},
          {"id": "inputDirection", "type": "Vector2Variable"},
          {"id": "dataLoaded", "type": "IntGameEvent"},
          {"id": "currentLevel", "type": "IntVariable"},
          {"id": "levelsPlayed", "type": "IntVariable"}
        ]
        """;

    /// <summary>
    /// Each row pairs a component with a part of the message it must cause. The rows cover a null,
    /// a property left out, a null inside the nested "fields" object and a null for the plain value
    /// saveKey.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{"type": "InputManager", "snappiness": null, "inputDirection": "@inputDirection"}""", "$.objects[0].components[0].snappiness: expected a value for InputManager.snappiness, which is required, found null" },
        { """{"type": "InputManager", "inputDirection": "@inputDirection"}""", "$.objects[0].components[0]: missing the required \"snappiness\"" },
        { """{"type": "LevelSaveManager", "dataLoaded": null, "currentLevel": "@currentLevel", "levelsPlayed": "@levelsPlayed"}""", "$.objects[0].components[0].dataLoaded: expected a value for LevelSaveManager.dataLoaded" },
        { """{"type": "LevelSaveManager", "fields": {"dataLoaded": null}, "currentLevel": "@currentLevel", "levelsPlayed": "@levelsPlayed"}""", "$.objects[0].components[0].fields.dataLoaded: expected a value" },
        { """{"type": "LevelSaveManager", "dataLoaded": "@dataLoaded", "currentLevel": "@currentLevel"}""", "missing the required \"levelsPlayed\"" },
        { """{"type": "LevelSaveManager", "dataLoaded": "@dataLoaded", "currentLevel": "@currentLevel", "levelsPlayed": "@levelsPlayed", "saveKey": null}""", "LevelSaveManager.saveKey, which is required" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ARequiredReferenceLeftEmpty_FailsTheLoad(string component, string message)
    {
        using var folder = new ContentFolder();
        var path = folder.Write("scene.json", "{" + Assets + """, "objects": [{"name": "Holder", "components": [""" + component + "]}]}");
        using var engine = new Engine();

        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(engine, GameScene.GameTypes()).Load(path));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // A failed load must not leave the Holder object behind half built.
        Assert.Empty(engine.Scene.Objects);
    }

    [Fact]
    public void OptionalReferences_MayStayEmpty_AndSetOnesLoad()
    {
        using var folder = new ContentFolder();
        // levelSet is explicitly null and saveKey is left out, yet the scene loads: saveKey may be
        // omitted, though the faults above show that it may not be null.
        var path = folder.Write("scene.json", "{" + Assets + """
            , "objects": [{"name": "Holder", "components": [
              {"type": "InputManager", "snappiness": "@snappiness", "inputDirection": "@inputDirection"},
              {"type": "LevelSaveManager", "dataLoaded": "@dataLoaded", "currentLevel": "@currentLevel", "levelsPlayed": "@levelsPlayed", "levelSet": null}]}]}
            """);
        using var engine = new Engine();

        var loaded = new SceneLoader(engine, GameScene.GameTypes()).Load(path);

        Assert.Single(loaded.Roots);
    }
}
