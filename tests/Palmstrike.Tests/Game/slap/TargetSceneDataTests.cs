/*
 * Checks that targets written as JSON scene data react like those wired up in code. Loading
 * creates the assets and objects, resolves the references between them and binds each "listen"
 * entry to a handler method. The test then sets the speed, raises slap and win, and reads the
 * outcome from the loaded objects by their ids.
 */
using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Slap;

public sealed class TargetSceneDataTests
{
    private const string Scene = """
        {
          "assets": [
            {"id": "currentSpeed", "type": "FloatVariable", "value": 0},
            {"id": "currentLevel", "type": "LevelSettings", "speedToWin": 40},
            {"id": "tvBody", "type": "Material", "Color": "#333333"},
            {"id": "tvOff", "type": "Material", "Shader": "Unlit", "Color": "#000000"},
            {"id": "tvWin", "type": "Material", "Shader": "Unlit", "Color": "#00FF00"},
            {"id": "tvLose", "type": "Material", "Shader": "Unlit", "Color": "#FF0000"},
            {"id": "slap", "type": "GameEvent"},
            {"id": "win", "type": "GameEvent"}
          ],
          "objects": [
            {"id": "tv", "components": [
              {"type": "MeshRenderer", "SharedMaterials": ["@tvBody", "@tvOff"]},
              {"type": "TVHandler", "winMaterial": "@tvWin", "loseMaterial": "@tvLose"}
            ], "listen": [{"event": "@win", "component": "TVHandler", "method": "OnWin"}]},
            {"id": "tower", "components": [
              {"type": "SkinnedMeshRenderer", "SharedMesh": "@towerMesh"},
              {"type": "PisaTowerHandler", "currentSpeed": "@currentSpeed", "currentLevelSetting": "@currentLevel", "flag": "#tower/flag"}
            ], "children": [{"id": "flag", "position": [0, 3, 0]}],
            "listen": [{"event": "@slap", "component": "PisaTowerHandler", "method": "SetBlendShape"}]},
            {"id": "melon", "components": [{"type": "WatermelonHandler", "watermelon": "#melon/whole", "slicedWatermelon": "#melon/sliced"}],
             "children": [{"id": "whole"}, {"id": "sliced", "active": false}],
             "listen": [{"event": "@win", "component": "WatermelonHandler", "method": "OnWin"}]},
            {"id": "fly", "components": [
              {"type": "Animator", "controller": "@flyController"},
              {"type": "FlyHandler", "animator": "#fly"}
            ], "listen": [{"event": "@win", "component": "FlyHandler", "method": "OnWin"}]}
          ]
        }
        """;

    [Fact]
    public void TargetsWrittenAsSceneData_ReactToTheSlapAndTheWin()
    {
        using var engine = GameTestKit.QuietEngine();
        var mesh = MeshFactory.Box(new Vector3(1f, 4f, 1f));
        mesh.AddBlendShape("Lean", [.. mesh.Vertices.Select(v => new Vector3(v.Y * 0.3f, 0f, 0f))]);
        // Both resources are registered before the load, since the scene refers to them by these
        // names.
        engine.Assets.AddResource("towerMesh", mesh);
        engine.Assets.AddResource("flyController", TargetFixture.SlappedController("Slapped On/Off"));
        var scene = engine.LoadSceneData("targets.json", Scene);
        engine.Tick(TargetFixture.Frame);

        // Has to be set before slap is raised, because the tower reads the speed while handling
        // that event.
        scene.Asset<FloatVariable>("currentSpeed").Value = 30f;
        scene.Asset<GameEvent>("slap").Raise();
        scene.Asset<GameEvent>("win").Raise();
        engine.Tick(TargetFixture.Frame);

        var tv = scene.Object("tv").GetComponent<MeshRenderer>()!;
        Assert.Same(scene.Asset<Material>("tvWin"), tv.SharedMaterials[1]);
        // 30 / 40 is a share of 0.75, hence weight 75. The flag moves by half the share, from x 0
        // to 0.375, and keeps its height of 3.
        Assert.Equal(75f, scene.Object("tower").GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0), 4);
        VectorAssert.Near(new Vector3(0.375f, 3f, 0f), scene.Object("flag").Transform.LocalPosition);
        Assert.True(scene.Object("sliced").ActiveSelf);
        Assert.False(scene.Object("whole").ActiveSelf);
        Assert.True(scene.Object("fly").GetComponent<Animator>()!.GetBool("Slapped On/Off"));
        // A failing handler is logged as an error, so the zero covers the loading and all the
        // reactions at once.
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
