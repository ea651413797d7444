/*
 * Loads a small scene from JSON through SceneLoader and checks that the rendering components come
 * out as written. The scene goes to a temporary file first, because the loader takes a path. The
 * test then finds objects by name and looks at the meshes, materials and effects they ended up
 * with.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Tests.Platform.Rendering;

public sealed class RenderingSceneDataTests : IDisposable
{
    private const string Scene = """
        {
          "assets": [
            {"id": "cabinet", "type": "Material", "Color": "#5B5F97"},
            {"id": "fade", "type": "Material", "Shader": "Fade", "StartFloats": [{"name": "_Progress", "value": 1}]}
          ],
          "objects": [
            {"name": "Television", "position": [0, 1, 2], "components": [
              {"type": "MeshFilter", "Primitive": "BoxWithFront", "Size": [1.2, 0.8, 0.3]},
              {"type": "MeshRenderer", "SharedMaterials": ["@cabinet", "@fade"]}
            ]},
            {"name": "Tower", "components": [
              {"type": "SkinnedMeshRenderer", "Primitive": "Capsule", "Size": [0.5, 3, 0.5], "SharedMaterials": ["@cabinet"]}
            ]},
            {"name": "Sparks", "components": [{"type": "ParticleSystem", "EmissionRate": 30, "Shape": "Cone"}]}
          ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, and
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-render-data-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SceneData_NamesMaterialsMeshesAndEffects()
    {
        using var engine = new Engine();
        var path = Path.Combine(folder, "scene.json");
        File.WriteAllText(path, Scene);

        new SceneLoader(engine, ComponentTypeRegistry.CreateDefault()).Load(path);

        var television = engine.Scene.Find("Television")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(2, television.Mesh!.SubMeshCount);
        Assert.Equal(Color.FromHex("#5B5F97"), television.SharedMaterials[0].Color);
        Assert.Equal(1f, television.SharedMaterials[1].GetFloat(Material.ProgressProperty));
        // The box is centred, so its right edge at 0.6 doubled gives the width of 1.2.
        Assert.Equal(1.2f, television.Mesh.GetBounds().Max.X * 2, 3);

        var tower = engine.Scene.Find("Tower")!.GetComponent<SkinnedMeshRenderer>()!;
        tower.SetBlendShapeWeight(0, 100);
        // Unbent, a capsule 0.5 wide reaches only 0.25 in X. Passing 1 shows that the primitive
        // came with a blend shape at index 0 and that the full weight moved it.
        Assert.True(tower.Mesh!.GetBounds().Max.X > 1f);

        Assert.Contains(engine.Scene.Find("Sparks")!.GetComponent<ParticleSystem>(), engine.Rendering.ParticleSystems);
    }
}
