/*
 * Checks that the float and int property setters write to a material owned by their renderer and
 * leave the shared one alone, both at once and through a tween. The constructor gives two
 * renderers the same shared material, with _Glow 0.25 and _Mode 1. Tests change only the first
 * renderer; the neighbour and the shared values reveal any write that leaked.
 */
using Corvane.Managers;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Managers;

public sealed class MaterialPropertySetterTests : IDisposable
{
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly Material shared = new() { Name = "shared" };
    private readonly MeshRenderer renderer;
    private readonly MeshRenderer neighbour;

    public MaterialPropertySetterTests()
    {
        renderer = engine.Spawn<MeshRenderer>("Target", r => r.SharedMaterials = [shared]);
        neighbour = engine.Spawn<MeshRenderer>("Neighbour", r => r.SharedMaterials = [shared]);
        shared.SetFloat("_Glow", 0.25f);
        shared.SetInt("_Mode", 1);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void SetFloatAndSetInt_ChangeTheRenderersOwnMaterial_NotTheSharedOne()
    {
        var floats = renderer.SceneObject.AddComponent<MaterialFloatPropertySetter>();
        floats.propertyName = "_Glow";
        floats.Renderer = renderer;
        var ints = renderer.SceneObject.AddComponent<MaterialIntPropertySetter>();
        ints.propertyName = "_Mode";
        ints.Renderer = renderer;

        // Both setters work on one renderer, so the second write must keep the first: the
        // renderer's material ends with 0.9 and 3 together.
        floats.SetFloat(0.9f);
        ints.SetInt(3);

        Assert.Equal((0.9f, 3), (renderer.SharedMaterial!.GetFloat("_Glow"), renderer.SharedMaterial.GetInt("_Mode")));
        Assert.NotSame(shared, renderer.SharedMaterial);
        Assert.Same(shared, neighbour.SharedMaterial);
        Assert.Equal((0.25f, 1), (shared.GetFloat("_Glow"), shared.GetInt("_Mode")));
    }

    [Fact]
    public void SetFloat_AfterTheSharedMaterialsWerePutBack_CopiesThemAgain_InsteadOfWritingIntoThem()
    {
        var floats = renderer.SceneObject.AddComponent<MaterialFloatPropertySetter>();
        floats.propertyName = "_Glow";
        floats.Renderer = renderer;
        floats.SetFloat(0.9f);

        // What a restart does to a target whose look changed: its shared materials come back.
        renderer.SharedMaterials = [shared];
        // The copy made by the first call is no longer on the renderer. The setter has to notice
        // this and copy again, or the 0.6 would land in the shared material or in a copy that is
        // not shown.
        floats.SetFloat(0.6f);

        Assert.Equal(0.25f, shared.GetFloat("_Glow"));
        Assert.NotSame(shared, renderer.SharedMaterial);
        Assert.Equal(0.6f, renderer.SharedMaterial!.GetFloat("_Glow"));
    }

    [Fact]
    public void Setters_WithoutARenderer_DoNothing()
    {
        var floats = renderer.SceneObject.AddComponent<MaterialFloatPropertySetter>();
        floats.propertyName = "_Glow";
        var ints = renderer.SceneObject.AddComponent<MaterialIntPropertySetter>();
        ints.propertyName = "_Mode";

        floats.SetFloat(5f);
        ints.SetInt(5);

        Assert.Same(shared, renderer.SharedMaterial);
        Assert.Equal((0.25f, 1), (shared.GetFloat("_Glow"), shared.GetInt("_Mode")));
        // The plain setters ignore a missing renderer, but starting a tween without one throws.
        Assert.Throws<InvalidOperationException>(() => floats.SetFloatTween(1f));
    }

    [Theory]
    [InlineData(Ease.Unset)]
    [InlineData(Ease.Linear)]
    public void SetFloatTween_ReachesItsValueAfterItsDuration_ThenRunsOnCompleteOnce(Ease ease)
    {
        var completions = 0;
        var setter = renderer.SceneObject.AddComponent<MaterialFloatPropertySetter>();
        setter.propertyName = "_Glow";
        setter.duration = 1f;
        setter.ease = ease;
        setter.Renderer = renderer;
        setter.OnComplete.AddListener(() => completions++);
        // Reading Material gives the renderer its own copy, so the tween starts from 0 while the
        // shared value stays 0.25.
        renderer.Material!.SetFloat("_Glow", 0f);

        setter.SetFloatTween(2f);
        // Thirty frames of 1/60 s are half of the one-second duration. Linear gives 2 * 0.5 = 1
        // here; the wide range leaves room for the curve used when the ease is unset.
        engine.TickFrames(30, 1 / 60f);
        var halfway = renderer.Material!.GetFloat("_Glow");
        Assert.InRange(halfway, 0.5f, 1.8f);
        Assert.Equal(0, completions);

        // Now 62 frames, about 1.03 s, have passed: the value must rest at exactly 2 without
        // overshooting, and the extra frames must not complete the tween again.
        engine.TickFrames(32, 1 / 60f);
        Assert.Equal(2f, renderer.Material!.GetFloat("_Glow"));
        Assert.Equal(1, completions);
        Assert.Equal(0.25f, shared.GetFloat("_Glow"));
        if (ease == Ease.Linear)
        {
            // One frame moves the value by about 0.033, so comparing to one decimal tolerates a
            // tween that is a frame ahead or behind.
            Assert.Equal(1f, halfway, 1);
        }
    }
}
