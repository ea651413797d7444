/*
 * Steps FadeManagerBehaviour a frame at a time and follows the progress value it writes to one
 * fade material. Make spawns it disabled with a linear curve from 0 to 1 over one second, a Cover
 * child and the start-up flag. Run counts each frame, ticks it and appends the resulting progress,
 * while the constructor's subscriber notes how often and in which frame completion was raised.
 * Call Make before starting a fade and Run to advance it; with steps of 0.25 seconds a full fade
 * takes four frames.
 */
using Corvane.Managers;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Interface;

/// <summary>The "_Progress" fade: one curve step a frame, its end, its start-up shortcut and a paused game.</summary>
public sealed class FadeManagerBehaviourTests : IDisposable
{
    private const float Step = 0.25f;
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly Material material = new(ShaderKind.Fade, Color.Black);
    private readonly GameEvent completed;
    private readonly List<float> progress = [];
    private int completions;
    private int completedInFrame = -1;
    /// <summary>
    /// Raised before the tick in Run, so the completion handler sees the number of the frame now
    /// running, counted from 1.
    /// </summary>
    private int frame;

    public FadeManagerBehaviourTests()
    {
        completed = engine.Event("completed");
        completed.Subscribe(() =>
        {
            completions++;
            completedInFrame = frame;
        });
    }

    public void Dispose() => engine.Dispose();

    public static TheoryData<bool, float[]> Directions => new()
    {
        { true, [0.25f, 0.5f, 0.75f, 1f] },
        { false, [0.75f, 0.5f, 0.25f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LinearCurve_InQuarterSecondFrames_WritesOneStepAFrame(bool fadeIn, float[] expected)
    {
        var fade = Make(startFaded: false);

        if (fadeIn)
        {
            fade.StartFadeIn(completed);
        }
        else
        {
            fade.StartFadeOut(completed);
        }

        Run(4, Step);

        Assert.Equal(expected, progress);
        Assert.False(fade.Enabled);
        // Completion is raised for a fade in alone, even though the fade out was handed the same
        // event.
        Assert.Equal(fadeIn ? 1 : 0, completions);
        if (fadeIn)
        {
            Assert.Equal(4, completedInFrame);
        }

        // A fade out hides the cover at its end; a fade in leaves it up.
        Assert.Equal(fadeIn, Cover(fade).ActiveSelf);
    }

    [Fact]
    public void TimeScaleTwo_HalvesTheFade_AndTheCurveEndStillBoundsIt()
    {
        var fade = Make(startFaded: false, timeScale: 2f);

        fade.StartFadeIn(completed);
        // Progress moves 0.25 * 2 a frame and ends in the second; the third shows that completion
        // is not raised again.
        Run(3, Step);

        Assert.Equal([0.5f, 1f], progress.Take(2));
        Assert.Equal(2, completedInFrame);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void StartFaded_CoversAtCreation_AndTheFirstFadeInCompletesNextFrameWithoutAnimating()
    {
        // No frame has run yet, so the covered state checked next is set while spawning.
        var fade = Make(startFaded: true);
        Assert.Equal(1f, material.GetFloat(Material.ProgressProperty));
        Assert.True(Cover(fade).ActiveSelf);

        fade.StartFadeIn(completed);
        Assert.Equal(0, completions);
        Run(1, Step);
        Assert.Equal(1, completions);
        Assert.False(fade.startFaded.Value);
        Assert.Equal([1f], progress);

        // The second one animates from the curve's start.
        fade.StartFadeIn(completed);
        Run(1, Step);
        Assert.Equal(0.25f, progress[^1]);
    }

    [Fact]
    public void StartFaded_FadeOutAnimatesAndLeavesTheFlagSet()
    {
        var fade = Make(startFaded: true);

        // The set flag does not shorten a fade out: it plays all four steps, and the flag is not
        // cleared.
        fade.StartFadeOut(completed);
        Run(4, Step);

        Assert.Equal([0.75f, 0.5f, 0.25f, 0f], progress);
        Assert.True(fade.startFaded.Value);
        Assert.False(Cover(fade).ActiveSelf);
    }

    /// <summary>
    /// With game time stopped the fade ends where it began: 0 for a fade in, 1 for a fade out.
    /// StartFade takes no event here, so the count comes through the fadeCompleted field set in
    /// Make.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void AFadeStartedWhilePaused_EndsInItsFirstFrame(bool fadeIn, float expected)
    {
        var fade = Make(startFaded: false);
        engine.Time.TimeScale = 0f;

        fade.StartFade(fadeIn);
        Run(1, Step);

        Assert.Equal([expected], progress);
        Assert.False(fade.Enabled);
        Assert.Equal(fadeIn ? 1 : 0, completions);
    }

    [Fact]
    public void FadeInDuringAFadeOut_RestartsInTheNewDirection_AndTheFadeOutNeverEnds()
    {
        var fade = Make(startFaded: false);
        fade.StartFadeOut(completed);
        Run(2, Step);

        fade.StartFadeIn(completed);
        Run(1, Step);

        // The third value is 0.25, not 0.75: the fade in starts from the curve's beginning and
        // does not carry on from 0.5.
        Assert.Equal([0.75f, 0.5f, 0.25f], progress);
        Run(3, Step);
        Assert.Equal(1, completions);
        Assert.True(Cover(fade).ActiveSelf);
    }

    [Fact]
    public void Destroying_LeavesTheMaterialClear()
    {
        // Starting covered puts progress at 1, so the 0 read at the end must come from the
        // destruction.
        var fade = Make(startFaded: true);

        engine.Scene.Destroy(fade.SceneObject);
        Run(1, Step);

        Assert.Equal(0f, material.GetFloat(Material.ProgressProperty));
    }

    private FadeManagerBehaviour Make(bool startFaded, float timeScale = 1f)
    {
        var flag = engine.Bool("startFaded", startFaded);
        var scale = engine.Assets.Add(new FloatConstant { Value = timeScale }, "fadeTimeScale");
        var fade = engine.Spawn<FadeManagerBehaviour>("Fade", f =>
        {
            engine.Scene.CreateObject("Cover", f.SceneObject).AddComponent<Image>();
            f.fadeMaterial = material;
            f.transition = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            f.timeScale = scale;
            f.startFaded = flag;
            f.fadeCompleted = completed;
            f.Enabled = false;
        });
        return fade;
    }

    private void Run(int frames, float step)
    {
        for (var i = 0; i < frames; i++)
        {
            frame++;
            engine.TickFrames(1, step);
            progress.Add(material.GetFloat(Material.ProgressProperty));
        }
    }

    /// <summary>
    /// Relies on Make creating the Cover as the first child, at index 0.
    /// </summary>
    private static Palmstrike.Platform.Scenes.SceneObject Cover(FadeManagerBehaviour fade) => fade.SceneObject.Transform.Children[0].SceneObject;
}
