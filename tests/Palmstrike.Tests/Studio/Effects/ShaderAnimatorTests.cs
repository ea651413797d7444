/*
 * Drives ShaderAnimator on engine frames of a sixtieth of a second and reads back the `_Glow`
 * value it writes to renderer materials. Make spawns a target with one parameter and, unless told
 * not to, runs one idle frame, after which the animator has switched itself off. A test then
 * starts or restarts the transition, ticks, and compares the value with the elapsed frames divided
 * by 60. Values are read from renderer.Material, while the shared material must stay without the
 * property. xUnit builds a new instance for each case, so the engine and shared material are not
 * carried over.
 */
using Corvane;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Effects;

public sealed class ShaderAnimatorTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private const string Glow = "_Glow";

    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly Material shared = new() { Name = "shared" };

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The duration of 9 and initial value of 5 have no effect: the value climbs from zero at one
    /// unit a second, so 0.5 takes 30 frames and 3 takes 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(3f, 180)]
    public void APositiveFinalValue_IsReachedAtOneUnitASecond_WhateverItsDurationAndInitialValue(float finalValue, int frames)
    {
        var (animator, renderer) = Make(new ShaderParamFloat { param = Glow, finalValue = finalValue, duration = 9f, initialValue = 5f });
        animator.StartTransition(Glow);

        engine.TickFrames(1, Frame);
        Assert.Equal(Frame, renderer.Material!.GetFloat(Glow), 4);
        // That makes frames - 2 in total, for example 58/60 with a final value of 1, so still
        // short; the next three pass the end by one frame to absorb float rounding.
        engine.TickFrames(frames - 3, Frame);
        Assert.True(renderer.Material!.GetFloat(Glow) < finalValue);
        engine.TickFrames(3, Frame);
        Assert.Equal(finalValue, renderer.Material!.GetFloat(Glow));

        // Completed: the next frame finds nothing in transition and switches the component off.
        engine.TickFrames(1, Frame);
        Assert.False(animator.Enabled);
        Assert.False(shared.HasProperty(Glow));
    }

    [Fact]
    public void ANegativeFinalValue_ClimbsThroughPositiveValues_ThenJumpsToIt()
    {
        var (animator, renderer) = Make(new ShaderParamFloat { param = Glow, finalValue = -1f });
        animator.StartTransition(Glow);
        var seen = new List<float>();
        for (var i = 0; i < 62; i++)
        {
            engine.TickFrames(1, Frame);
            seen.Add(renderer.Material!.GetFloat(Glow));
        }

        // Indexes count from zero, so reaching a magnitude of 1 in frame 60 is index 59; the range
        // allows for rounding. IndexOf gives -1 if the jump does not come, which fails the range
        // too.
        var jump = seen.IndexOf(-1f);
        Assert.InRange(jump, 58, 61);
        Assert.All(seen.Take(jump), v => Assert.InRange(v, 0f, 1f));
        Assert.All(seen.Skip(jump), v => Assert.Equal(-1f, v));
    }

    [Fact]
    public void AZeroFinalValue_CompletesInItsFirstFrame_WritingZero()
    {
        var (animator, renderer) = Make(new ShaderParamFloat { param = Glow, finalValue = 0f });
        // A non-zero value beforehand shows that the 0 read later was written by the animator.
        renderer.Material!.SetFloat(Glow, 0.7f);
        animator.StartTransition(Glow);

        engine.TickFrames(1, Frame);
        Assert.Equal(0f, renderer.Material!.GetFloat(Glow));
        engine.TickFrames(1, Frame);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void StartingACompletedParameter_WritesItsFinalValueOnce_WhileRestartPlaysItAgain()
    {
        var (animator, renderer) = Make(new ShaderParamFloat { param = Glow, finalValue = 0.25f });
        animator.StartTransition(Glow);
        // 0.25 is reached in 15 frames, so 20 completes it; the 9 set next shows whether a later
        // frame writes at all.
        engine.TickFrames(20, Frame);
        renderer.Material!.SetFloat(Glow, 9f);

        animator.StartTransition(Glow);
        engine.TickFrames(1, Frame);
        Assert.Equal(0.25f, renderer.Material!.GetFloat(Glow));

        animator.RestartTransition(Glow);
        engine.TickFrames(1, Frame);
        Assert.Equal(Frame, renderer.Material!.GetFloat(Glow), 4);
    }

    /// <summary>
    /// The second start adds another advance of the same parameter, giving 2/60 a frame, so 1 is
    /// reached near frame 30; the 31 frames run here leave one for rounding.
    /// </summary>
    [Fact]
    public void StartingAParameterTwice_AdvancesItTwiceAFrame_UntilItCompletes()
    {
        var (animator, renderer) = Make(new ShaderParamFloat { param = Glow, finalValue = 1f });
        animator.StartTransition(Glow);
        animator.StartTransition(Glow);

        engine.TickFrames(1, Frame);
        Assert.Equal(2 * Frame, renderer.Material!.GetFloat(Glow), 4);
        engine.TickFrames(30, Frame);
        Assert.Equal(1f, renderer.Material!.GetFloat(Glow));
        engine.TickFrames(1, Frame);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void UnknownName_DoesNothing_AndAStartBeforeTheFirstFrameStillRuns()
    {
        var (animator, renderer) = Make(new ShaderParamFloat { param = Glow, finalValue = 1f }, tick: false);
        // Differs from the parameter in case alone, so names must match case-sensitively.
        animator.StartTransition("_glow");
        animator.StartTransition(Glow);

        engine.TickFrames(2, Frame);
        Assert.Equal(2 * Frame, renderer.Material!.GetFloat(Glow), 4);
    }

    [Fact]
    public void EmptyMeshList_GathersItsOwnRendererTwice_AndItsChildsOnce_AndAddRendererJoinsLater()
    {
        ShaderAnimator animator = null!;
        MeshRenderer own = null!, child = null!;
        var late = engine.Spawn<MeshRenderer>("Late", r => r.SharedMaterials = [shared]);
        engine.Build(() =>
        {
            var root = engine.Scene.CreateObject("Target");
            own = root.AddComponent<MeshRenderer>();
            own.SharedMaterials = [shared];
            var part = engine.Scene.CreateObject("Part", root);
            child = part.AddComponent<MeshRenderer>();
            child.SharedMaterials = [shared];
            animator = root.AddComponent<ShaderAnimator>();
            GameTestKit.SetField(animator, "shaderParams", new List<ShaderParamFloat> { new() { param = Glow, finalValue = 1f } });
        });
        engine.TickFrames(1, Frame);

        // Reads the private field by name, so renaming it breaks this test at run time and not at
        // compile time.
        var meshes = (List<Renderer>)typeof(ShaderAnimator).GetField("meshes", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(animator)!;
        Assert.Equal([own, own, child], meshes);

        animator.AddRenderer(late);
        animator.StartTransition(Glow);
        engine.TickFrames(1, Frame);
        // `own` is listed twice yet gains one step, so the duplicate does not advance the value a
        // second time.
        Assert.All(new Renderer[] { own, child, late }, r => Assert.Equal(Frame, r.Material!.GetFloat(Glow), 4));
        Assert.False(shared.HasProperty(Glow));
    }

    private (ShaderAnimator Animator, MeshRenderer Renderer) Make(ShaderParamFloat parameter, bool tick = true)
    {
        MeshRenderer renderer = null!;
        var animator = engine.Spawn<ShaderAnimator>("Target", a =>
        {
            renderer = a.SceneObject.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = [shared];
            GameTestKit.SetField(a, "shaderParams", new List<ShaderParamFloat> { parameter });
        });
        if (tick)
        {
            engine.TickFrames(1, Frame);
            Assert.False(animator.Enabled);
        }

        return (animator, renderer);
    }
}
