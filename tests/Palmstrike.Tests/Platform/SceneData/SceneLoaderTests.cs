/*
 * Loads a scene, its shared assets and a level template from JSON into a real Engine, then checks
 * the objects, references, listeners and copies that result. xUnit makes a new instance of the
 * class for each test, so the constructor writes the files and loads the scene afresh, and a test
 * may change variables or raise events without touching another. Tests reach objects and templates
 * through the LoadedScene, and assets mostly through the engine. The last two tests write further
 * files and load them into the same engine, on top of what the constructor loaded.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Platform.SceneData;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// The comment and the comma after the last asset are part of the test: the loader has to
    /// accept both. "#level" and "#hand" name a template and an object declared in other files, so
    /// asset values can only be resolved once the files are read together.
    /// </summary>
    private const string AssetsFile = """
        {
          // Tuning and shared state, as a level designer writes it.
          "assets": [
            {"id": "speed", "type": "FloatVariable", "value": 12.5},
            {"id": "levelIndex", "type": "IntVariable", "value": 2},
            {"id": "topSpeed", "type": "FloatConstant", "value": 40},
            {"id": "OnSlap", "type": "GameEvent"},
            {"id": "requestLevel", "type": "IntGameEvent"},
            {"id": "levels", "type": "SceneObjectValueList", "value": ["#level", "#level"]},
            {"id": "skippable", "type": "IntValueList", "value": [0, 2]},
            {"id": "focus", "type": "SceneObjectVariable", "value": "#hand"},
            {"id": "firstLevel", "type": "LevelSettings", "speedToWin": 30, "loseString": "Too slow!",
             "loseStringColor": "#FF000080", "initialZoom": -10, "maxZoom": -4},
            {"id": "charge", "type": "RechargeSettings", "RechargeDatas": [
              {"time": 0.5, "multiplyValue": 1.5},
              {"time": 1.2, "multiplyValue": 2}
            ]},
          ]
        }
        """;

    private const string SceneFile = """
        {
          "include": ["assets.json", "levels/*.json"],
          "objects": [
            {
              "id": "manager", "name": "Manager", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [{
                "type": "Probe", "id": "managerProbe", "fields": {"id": "probe-7"},
                "speed": 3.5, "count": 4, "label": "hi", "flag": true, "mood": "Angry", "hidden": 7,
                "tint": [0.5, 0.5, 1], "offset": {"x": 1, "y": 0, "z": -1},
                "speedVariable": "@speed", "limit": "@speed",
                "level": {"mode": "Variable", "variable": "@levelIndex"},
                "focus": "#hand",
                "other": "#hand", "partner": "#hand", "otherTransform": "#hand/Palm",
                "steps": [{"time": 1, "multiplyValue": 3}],
                "curve": {"keys": [{"Time": 0, "Value": 0}, {"Time": 1, "Value": 2}]},
                "clip": "@slapClip",
                "onDone": [{"target": "#hand", "method": "SetActive", "argument": false}]
              }],
              "listen": [
                {"event": "@OnSlap", "component": "Probe", "method": "OnSlap"},
                {"event": "@requestLevel", "component": "Probe", "method": "Count"},
                {"event": "@requestLevel", "component": "Probe", "method": "OnLevel"}
              ]
            },
            {"id": "hand", "name": "Hand", "tag": "Hand", "layer": 3, "components": [{"type": "Probe", "limit": "@topSpeed"}],
             "children": [{"name": "Palm", "active": false}]},
            {"name": "SlapListener", "components": [{
              "type": "GameEventListener", "Event": "@OnSlap",
              "Response": [{"target": "#manager", "component": "Probe", "method": "OnSlap"}]
            }]}
          ]
        }
        """;

    private const string LevelFile = """
        {
          "template": {
            "id": "level", "name": "Level",
            "components": [
              {"type": "Probe", "partner": "#level/Target", "speedVariable": "@speed",
               "limit": {"mode": "InstanceVariable", "instanceVariable": "#level"}, "Radius": 0.5,
               "onDone": [{"target": "#level/Target", "component": "Probe", "method": "Count"}]},
              {"type": "FloatInstanceVariable", "Value": 9}
            ],
            "listen": [{"event": "@OnSlap", "component": "Probe", "method": "OnSlap"}],
            "children": [{"name": "Target", "tag": "SceneObject", "components": [{"type": "Probe"}]}]
          }
        }
        """;

    private readonly ContentFolder folder = new();
    private readonly Engine engine = new();
    private readonly LoadedScene loaded;

    public SceneLoaderTests()
    {
        folder.Write("assets.json", AssetsFile);
        folder.Write("levels/level.json", LevelFile);
        engine.Log.Capture = true;
        engine.Assets.AddResource("slapClip", new AudioClip("slap", [0.5f, -0.5f], 8000));
        loaded = new SceneLoader(engine, SceneDataFixtures.Types()).Load(folder.Write("scene.json", SceneFile));
    }

    /// <summary>
    /// Looks the component up on each use; the null-forgiving mark holds because SceneFile gives
    /// the manager a Probe.
    /// </summary>
    private Probe ManagerProbe => loaded.Object("manager").GetComponent<Probe>()!;

    public void Dispose()
    {
        engine.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Compares each value in SceneFile with the field it should have landed in, then uses
    /// Probe.Calls to show that filling came before the hooks.
    /// </summary>
    [Fact]
    public void Load_BuildsObjectsWithTheirTransformsAndFields_BeforeAnyHookRuns()
    {
        Assert.Equal(["Manager", "Hand", "SlapListener"], loaded.Roots.Select(static r => r.Name));
        var manager = loaded.Object("manager");
        Assert.Equal(new Vector3(1, 2, 3), manager.Transform.Position);
        // The last argument is a number of decimal places, so a small rounding error in the angle
        // does not fail the test.
        Assert.Equal(90f, manager.Transform.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), manager.Transform.LocalScale);
        var hand = loaded.Object("hand");
        Assert.Equal(("Hand", 3), (hand.Tag, hand.Layer));
        Assert.False(hand.Transform.Find("Palm")!.SceneObject.ActiveSelf);

        var probe = ManagerProbe;
        Assert.Equal((3.5f, 4, "hi", true, ProbeMood.Angry, 7f), (probe.speed, probe.count, probe.label, probe.flag, probe.mood, probe.Hidden));
        Assert.Equal("probe-7", probe.id);
        // The file gives three channels only; alpha is expected to become 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 1f), probe.tint);
        Assert.Equal(new Vector3(1, 0, -1), probe.offset);
        // The checks from here on use identity, not equality: a reference must lead to the very
        // object, component or transform in the scene.
        Assert.Same(hand, probe.other);
        Assert.Same(hand.GetComponent<Probe>(), probe.partner);
        Assert.Same(hand.Transform.Find("Palm"), probe.otherTransform);
        Assert.Same(hand, probe.focus.Value);
        Assert.Equal(3f, Assert.Single(probe.steps).multiplyValue);
        // Time 1 is the time of the last key, so the expected 2 does not depend on how the curve
        // runs between keys.
        Assert.Equal(2f, probe.curve!.Evaluate(1f));
        Assert.Same(engine.Assets.TryGetAny("slapClip", out var clip) ? clip : null, probe.clip);

        // Settings were in place when the first hook ran, and the hooks ran in order.
        Assert.Equal(["settings 3.5", "create"], probe.Calls);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    /// <summary>
    /// Reads assets back by id and type, covering plain values, lists, references to objects and
    /// settings with fields of their own.
    /// </summary>
    [Fact]
    public void Load_RegistersAssetsWithTheirStartValues()
    {
        Assert.Equal(12.5f, engine.Assets.Get<FloatVariable>("speed").Value);
        Assert.Same(loaded.Asset<FloatVariable>("speed"), ManagerProbe.speedVariable);
        Assert.Equal([0, 2], engine.Assets.Get<IntValueList>("skippable").Items);
        Assert.Same(loaded.Object("hand"), engine.Assets.Get<SceneObjectVariable>("focus").Value);

        var levels = engine.Assets.Get<SceneObjectValueList>("levels");
        Assert.Equal(2, levels.Count);
        // Both entries say "#level", so the list must keep the duplicate and hold the template
        // itself twice, not two copies of it.
        Assert.All(levels.Items, level => Assert.Same(loaded.Template("level"), level));
        Assert.True(levels[0].IsTemplate);

        var tuning = engine.Assets.Get<LevelSettings>("firstLevel");
        Assert.Equal((30f, "Too slow!", -10f, -4f), (tuning.speedToWin, tuning.loseString, tuning.initialZoom, tuning.maxZoom));
        // "#FF000080" is read as red, green, blue, alpha: FF gives 1, and hexadecimal 80 is 128,
        // so alpha is 128/255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), tuning.loseStringColor);

        var charge = engine.Assets.Get<RechargeSettings>("charge");
        Assert.Equal([(0.5f, 1.5f), (1.2f, 2f)], charge.RechargeDatas.Select(static s => (s.time, s.multiplyValue)));
    }

    /// <summary>
    /// Shows that a reference is a live link and not a value copied at load: changes pass from the
    /// variable to the reference and, for "level", back again.
    /// </summary>
    [Fact]
    public void References_ReadTheirVariableOrConstant_AndWriteTheVariable()
    {
        var probe = ManagerProbe;
        // The hand's limit names "topSpeed", a FloatConstant, so the same field type serves
        // constants and variables.
        Assert.Equal(40f, loaded.Object("hand").GetComponent<Probe>()!.limit.Value);
        var speed = engine.Assets.Get<FloatVariable>("speed");
        Assert.Equal(12.5f, probe.limit.Value);
        speed.Value = 20f;
        Assert.Equal(20f, probe.limit.Value);

        Assert.Equal(2, probe.level.Value);
        // Writing through the reference must change the shared "levelIndex" asset, which starts at
        // 2.
        probe.level.Value = 5;
        Assert.Equal(5, engine.Assets.Get<IntVariable>("levelIndex").Value);
    }

    /// <summary>
    /// Raises the events from the assets and reads the traces left on the manager's Probe, so both
    /// the lookup of the method by name and the passing of the payload are covered.
    /// </summary>
    [Fact]
    public void Listeners_CallTheBoundMethods_WhenTheirEventIsRaised()
    {
        var probe = ManagerProbe;

        // Bound twice: through the "listen" shorthand and through a listener component.
        engine.Assets.Get<GameEvent>("OnSlap").Raise();
        Assert.Equal(2, probe.Slaps);

        // A parameterless handler on an int event runs and drops the payload; a typed one receives it.
        engine.Assets.Get<IntGameEvent>("requestLevel").Raise(4);
        // SceneFile starts count at 4 and Count adds one, hence 5; the payload 4 shows up only in
        // LastLevel.
        Assert.Equal(5, probe.count);
        Assert.Equal(4, probe.LastLevel);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void CallbackLists_PassTheirFixedArgument()
    {
        // Invoke is given nothing here; the false that switches the hand off comes from "argument"
        // in SceneFile.
        ManagerProbe.onDone.Invoke();

        Assert.False(loaded.Object("hand").ActiveSelf);
    }

    /// <summary>
    /// Makes two copies of one template, because a reference left pointing at the template or at
    /// the other copy would only show when the two are compared.
    /// </summary>
    [Fact]
    public void Templates_NeverRun_AndEachCopyPointsInsideItself()
    {
        var template = loaded.Template("level");
        // No entry at all means that neither hook ran on the template while it was loaded.
        Assert.Empty(template.GetComponent<Probe>()!.Calls);

        var first = loaded.Instantiate("level");
        var second = loaded.Instantiate("level");

        var firstProbe = first.GetComponent<Probe>()!;
        var secondProbe = second.GetComponent<Probe>()!;
        // The template sets no speed, so the settings hook sees the default 0; the hooks run on
        // the copy when it is made.
        Assert.Equal(["settings 0", "create"], firstProbe.Calls);
        Assert.Same(first.Transform.Find("Target")!.SceneObject.GetComponent<Probe>(), firstProbe.partner);
        Assert.Same(second.Transform.Find("Target")!.SceneObject.GetComponent<Probe>(), secondProbe.partner);
        // The counterpart of the partner checks: an asset reference is not redirected, so copies
        // go on sharing one speed.
        Assert.Same(engine.Assets.Get<FloatVariable>("speed"), secondProbe.speedVariable);
        Assert.Equal(0.5f, secondProbe.Radius);

        // Per-copy state: the instance variable and the callback target belong to each copy.
        first.GetComponent<FloatInstanceVariable>()!.Value = 1f;
        // Both start at 9 from the template. Writing 1 on the first copy must show through its own
        // limit and leave the second at 9.
        Assert.Equal((1f, 9f), (firstProbe.limit.Value, secondProbe.limit.Value));
        firstProbe.onDone.Invoke();
        // The callback targets "#level/Target", so only the first copy's Target counts up.
        Assert.Equal((1, 0), (firstProbe.partner!.count, secondProbe.partner!.count));

        // A copy's listener answers with the copy's own component; the template never listens.
        engine.Assets.Get<GameEvent>("OnSlap").Raise();
        Assert.Equal((1, 1, 0), (firstProbe.Slaps, secondProbe.Slaps, template.GetComponent<Probe>()!.Slaps));
    }

    [Fact]
    public void LoadTemplate_BuildsATemplateThatNamesTheScenesAssets()
    {
        var path = folder.Write("levels/extra.json", """
            {"template": {"name": "Extra", "components": [{"type": "Probe", "speedVariable": "@speed", "onDone": [{"target": "#extra", "method": "SetActive", "argument": false}]}]}}
            """);

        var template = new SceneLoader(engine, SceneDataFixtures.Types()).LoadTemplate(path);

        Assert.True(template.IsTemplate);
        var copy = engine.Scene.Instantiate(template);
        var probe = copy.GetComponent<Probe>()!;
        Assert.Same(engine.Assets.Get<FloatVariable>("speed"), probe.speedVariable);
        probe.onDone.Invoke();
        // Invoking the callback on the copy switches off the copy and leaves the template active,
        // so "#extra" was redirected when the copy was made.
        Assert.False(copy.ActiveSelf);
        Assert.True(template.ActiveSelf);
    }

    [Fact]
    public void LoadingAFileAgain_KeepsTheAssetsItRegistered_ButAnotherFileCannotReuseTheirIds()
    {
        // A self-contained level: it includes the shared assets the scene already loaded, and declares its own.
        var path = folder.Write("levels/extra.json", """
            {"include": ["../assets.json"],
             "assets": [{"id": "extraSpeed", "type": "FloatVariable", "value": 1}],
             "template": {"name": "Extra", "components": [{"type": "Probe", "speedVariable": "@extraSpeed", "limit": "@speed"}]}}
            """);
        var loader = new SceneLoader(engine, SceneDataFixtures.Types()) { ContentRoot = folder.Root };
        var first = loader.LoadTemplate(path);
        // Moves the value away from the 1 in the file, so that a second load which registered or
        // reset the asset again would be noticed.
        engine.Assets.Get<FloatVariable>("extraSpeed").Value = 3f;

        var second = loader.LoadTemplate(path);

        Assert.Same(first.GetComponent<Probe>()!.speedVariable, second.GetComponent<Probe>()!.speedVariable);
        Assert.Equal(3f, engine.Assets.Get<FloatVariable>("extraSpeed").Value);

        // Taken before the load that fails and compared after it, to show that the refused file
        // added no objects.
        var objects = engine.Scene.Objects.Count;
        // Same id and same type as in extra.json; only the declaring file differs, and that alone
        // must be enough for a refusal.
        var other = folder.Write("other.json", """{"assets": [{"id": "extraSpeed", "type": "FloatVariable"}]}""");
        var error = Assert.Throws<SceneDataException>(() => loader.Load(other));
        Assert.Contains("'extraSpeed' is already registered in the engine by", error.Message, StringComparison.Ordinal);
        Assert.Equal(objects, engine.Scene.Objects.Count);
    }
}
