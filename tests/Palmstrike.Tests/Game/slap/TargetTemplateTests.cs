/*
 * Builds a level template with a watermelon, a tower and a television, instantiates it and
 * triggers the handlers of the copy. The copied handlers must work on the copy's own children,
 * while the win material stays the very same instance. The closing asserts read the template again
 * to show that the melon and the flag there did not change.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Game.Slap;

/// <summary>Targets live in level templates: each level instance must react on its own objects.</summary>
public sealed class TargetTemplateTests
{
    [Fact]
    public void ALevelCopy_ReactsOnItsOwnObjects_AndLeavesTheTemplateAlone()
    {
        using var level = new TargetFixture();
        var engine = level.Engine;
        var speed = engine.Float("currentSpeed", 10f);
        var settings = engine.Assets.Create<LevelSettings>("currentLevel");
        settings.speedToWin = 20f;
        var winScreen = new Material(ShaderKind.Unlit, Color.Green);

        var template = engine.Scene.CreateTemplate("Level");
        var melon = engine.Scene.CreateObject("Melon", template).AddComponent<WatermelonHandler>();
        melon.watermelon = engine.Scene.CreateObject("Whole", melon.SceneObject);
        melon.slicedWatermelon = engine.Scene.CreateObject("Sliced", melon.SceneObject);
        melon.slicedWatermelon.SetActive(false);
        var towerObject = engine.Scene.CreateObject("Tower", template);
        var mesh = MeshFactory.Box(1f);
        // The offsets are all zero because only the weight is read back, never the bent shape.
        mesh.AddBlendShape("Lean", new Vector3[mesh.VertexCount]);
        towerObject.AddComponent<SkinnedMeshRenderer>().SharedMesh = mesh;
        var tower = towerObject.AddComponent<PisaTowerHandler>();
        tower.currentSpeed = speed;
        tower.currentLevelSetting = settings;
        tower.flag = engine.Scene.CreateObject("Flag", towerObject).Transform;
        var tvObject = engine.Scene.CreateObject("TV", template);
        // Two materials are needed, since the handler writes to slot 1.
        tvObject.AddComponent<MeshRenderer>().SharedMaterials = [new Material(), new Material()];
        tvObject.AddComponent<TVHandler>().winMaterial = winScreen;

        var copy = engine.Scene.Instantiate(template);
        engine.Tick(TargetFixture.Frame);
        // The handlers are called directly, as this test binds no events.
        copy.GetComponentInChildren<WatermelonHandler>()!.OnWin();
        copy.GetComponentInChildren<PisaTowerHandler>()!.SetBlendShape();
        copy.GetComponentInChildren<TVHandler>()!.OnWin();

        var copiedMelon = copy.Transform.Find("Melon")!;
        Assert.False(copiedMelon.Find("Whole")!.SceneObject.ActiveSelf);
        Assert.True(copiedMelon.Find("Sliced")!.SceneObject.ActiveSelf);
        // 10 / 20 is a share of 0.5, so the flag moves by 0.25 from x 0 and the weight becomes 50.
        Assert.Equal(0.25f, copy.Transform.Find("Tower/Flag")!.LocalPosition.X, 4);
        Assert.Equal(50f, copy.Transform.Find("Tower")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0), 4);
        Assert.Same(winScreen, copy.Transform.Find("TV")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials[1]);

        // Had the copy kept references into the template, this melon would now be inactive and the
        // template's flag would stand at x 0.25.
        Assert.True(melon.watermelon.ActiveSelf);
        Assert.Equal(Vector3.Zero, tower.flag.LocalPosition);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
