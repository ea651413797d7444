/*
 * Checks how Material stores named values and how MeshRenderer shares or copies materials. The
 * first tests use a bare Material for reads, start values and copying. The renderer tests build an
 * engine through AddRenderer and show that reading Material or Materials gives the renderer its
 * own instances, leaving the shared assets as they were.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Platform.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Properties_ReadBackWhatWasSet_AndZeroWhenUnset()
    {
        var material = new Material();
        material.SetFloat("_Progress", 0.25f);
        material.SetInt("_ZTest", 8);

        Assert.Equal(0.25f, material.GetFloat("_Progress"));
        Assert.Equal(8, material.GetInt("_ZTest"));
        // An unset name reads as 0, the same as a stored zero, so HasProperty is the way to tell
        // them apart.
        Assert.Equal(0f, material.GetFloat("_Missing"));
        Assert.True(material.HasProperty("_Progress"));
        Assert.True(material.HasProperty(Material.ColorProperty));
        Assert.False(material.HasProperty("_Missing"));
        Assert.Throws<ArgumentException>(() => material.SetFloat("", 1));
    }

    [Fact]
    public void StartFloats_AreTheFirstValues_UntilSomethingWritesOver()
    {
        var material = new Material { StartFloats = [new MaterialFloat { name = "_Progress", value = 1 }] };

        Assert.Equal(1f, material.GetFloat("_Progress"));
        // A copy made before any write must carry the start value too.
        Assert.Equal(1f, new Material(material).GetFloat("_Progress"));
        material.SetFloat("_Progress", 0.5f);
        Assert.Equal(0.5f, material.GetFloat("_Progress"));
    }

    [Fact]
    public void CopyConstructor_CopiesEverything_ThenStaysIndependent()
    {
        var original = new Material(ShaderKind.Unlit, Color.Red) { Name = "paint" };
        original.SetFloat("_Glow", 1);
        original.SetInt("_Mode", 2);

        var copy = new Material(original);
        // Writes to the copy come before the checks on the original, so shared storage would show
        // up as a _Glow of 5 or a blue colour.
        copy.SetFloat("_Glow", 5);
        copy.Color = Color.Blue;

        Assert.Equal((ShaderKind.Unlit, "paint", 2), (copy.Shader, copy.Name, copy.GetInt("_Mode")));
        Assert.Equal(1f, original.GetFloat("_Glow"));
        Assert.Equal(Color.Red, original.Color);
    }

    [Fact]
    public void MaterialAccess_GivesTheRendererItsOwnCopy_LeavingTheSharedAssetAndOtherRenderersAlone()
    {
        using var engine = new Engine();
        var shared = new Material { Name = "shared" };
        var first = AddRenderer(engine, shared);
        var second = AddRenderer(engine, shared);

        // The first read makes the copy and puts it in the renderer's slot. Later reads return
        // that same instance, and SharedMaterial then gives it as well.
        var own = first.Material!;
        own.SetFloat("_Progress", 1);

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Equal(0f, shared.GetFloat("_Progress"));
        Assert.Same(shared, second.SharedMaterial);
    }

    [Fact]
    public void MaterialsArray_SetBack_ReplacesOneSlot_AndKeepsTheOthers()
    {
        using var engine = new Engine();
        var body = new Material { Name = "body" };
        var screen = new Material { Name = "screen" };
        var win = new Material { Name = "win" };
        var renderer = AddRenderer(engine, body, screen);

        var materials = renderer.Materials;
        materials[1] = win;
        // Editing the returned array is not enough; assigning it back is what fills the slots.
        renderer.Materials = materials;

        Assert.Same(win, renderer.SharedMaterials[1]);
        // Reading Materials instanced slot 0 too, hence the suffix, while the asset registered as
        // "body" is still the original object.
        Assert.Equal("body (Instance)", renderer.SharedMaterials[0].Name);
        Assert.Same(body, engine.Assets.Get<Material>("body"));
        Assert.Throws<ArgumentException>(() => renderer.Materials = [win, null!]);
    }

    private static MeshRenderer AddRenderer(Engine engine, params Material[] materials)
    {
        foreach (var material in materials)
        {
            // Lets two renderers share one material without adding it twice. The check goes by
            // name, so a different material with a name already taken is used by the renderer but
            // not registered.
            if (!engine.Assets.Contains(material.Name))
            {
                engine.Assets.Add(material);
            }
        }

        var renderer = engine.Scene.CreateObject("Shape").AddComponent<MeshRenderer>();
        renderer.SharedMaterials.AddRange(materials);
        return renderer;
    }
}
