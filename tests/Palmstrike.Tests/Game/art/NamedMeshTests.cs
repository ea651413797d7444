/*
 * Checks how registered art is shared: scene data refers to meshes and materials by name, and a
 * second registration leaves the existing set alone. Registration has to come before loading,
 * because the scene's names refer to what the engine already holds.
 */
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Game.Art;

public sealed class NamedMeshTests
{
    [Fact]
    public void SceneData_NamesRegisteredMeshes_OnFiltersAndSkinnedRenderers()
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        using var folder = new ContentFolder();
        var loaded = new SceneLoader(engine, ComponentTypeRegistry.CreateDefault()).Load(folder.Write("scene.json", """
            {"objects": [
              {"id": "tv", "components": [
                {"type": "MeshFilter", "MeshName": "tv"},
                {"type": "MeshRenderer", "SharedMaterials": ["@mat.tv.plastic", "@mat.tv.screen.idle", "@mat.tv.trim"]}]},
              {"id": "tower", "components": [{"type": "SkinnedMeshRenderer", "MeshName": "tower", "SharedMaterials": ["@mat.tower.stone"]}]}
            ]}
            """));

        var tv = loaded.Objects["tv"].GetComponent<MeshFilter>()!;
        var tower = loaded.Objects["tower"].GetComponent<SkinnedMeshRenderer>()!;
        // Gives this tower a bend of its own before the meshes are compared below.
        tower.SetBlendShapeWeight(0, 100);

        // A plain filter shares the registered mesh, but the skinned renderer must hold a separate
        // one, so that one tower's bend does not alter the registered shape.
        Assert.Same(engine.Rendering.NamedMeshes["tv"], tv.Mesh);
        Assert.NotSame(engine.Rendering.NamedMeshes["tower"], tower.Mesh);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Register_TwiceOnOneEngine_KeepsTheFirstSet()
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        var skin = GameArt.Material(engine, "mat.skin");

        GameArt.Register(engine);

        // Being the same instance matters: objects that already hold the material would otherwise
        // be cut off from later lookups.
        Assert.Same(skin, GameArt.Material(engine, "mat.skin"));
    }
}
