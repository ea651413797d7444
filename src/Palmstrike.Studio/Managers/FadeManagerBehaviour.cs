using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Corvane.Managers;

/// <summary>
/// Drives the "_Progress" of a full-screen material along a curve, one step a frame. Here "in" means
/// towards covered: a fade in ends with the screen covered and raises the completion event; a fade
/// out uncovers it and hides the image. The component is enabled only while a fade runs.
/// </summary>
public sealed class FadeManagerBehaviour : Component
{
    /// <summary>Given to the image at creation; its "_Progress" is written directly, not on a copy.</summary>
    public Material fadeMaterial = null!;

    /// <summary>Progress by elapsed seconds; its last key's time is the length of a fade.</summary>
    public AnimationCurve transition = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Factor on the frame time step.</summary>
    public FloatConstant timeScale = null!;

    /// <summary>Raised when a fade in ends; every start replaces it with its own event.</summary>
    public GameEvent? fadeCompleted;

    /// <summary>True at creation: the screen starts covered, and the first fade in completes at once.</summary>
    public BoolVariable startFaded = null!;

    private Image image = null!;

    private bool fadeIn;

    private float time;

    /// <summary>Starts a fade towards covered (<paramref name="fadeIn"/> true) or towards clear.</summary>
    public void StartFade(bool fadeIn)
    {
        if (startFaded.Value && fadeIn)
        {
            // Already covered since start-up: report completion next frame without animating.
            startFaded.Value = false;
            StartRoutine(CompleteNextFrame(), nameof(CompleteNextFrame));
            return;
        }

        this.fadeIn = fadeIn;
        Enabled = true;
        image.SceneObject.SetActive(true);
        time = 0f;
    }

    /// <summary>Covers the screen and raises <paramref name="onComplete"/> once it is covered.</summary>
    public void StartFadeIn(GameEvent onComplete)
    {
        fadeCompleted = onComplete;
        StartFade(true);
    }

    /// <summary>Uncovers the screen; <paramref name="onComplete"/> (none is fine) is kept, but a fade out raises nothing.</summary>
    public void StartFadeOut(GameEvent? onComplete)
    {
        fadeCompleted = onComplete;
        StartFade(false);
    }

    protected override void OnCreate()
    {
        image = GetComponent<Image>() ?? GetComponentInChildren<Image>()
            ?? throw new InvalidOperationException($"{nameof(FadeManagerBehaviour)} on '{SceneObject.Name}': no image on this object or below it to fade.");
        image.Material = fadeMaterial;
        if (!startFaded.Value)
        {
            image.SceneObject.SetActive(false);
        }
        else
        {
            fadeMaterial.SetFloat(Material.ProgressProperty, 1f);
            image.SceneObject.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        var last = transition.EndTime;
        time = MathF.Min(time + (Engine.Time.DeltaTime * timeScale.Value), last);
        var value = transition.Evaluate(time);
        fadeMaterial.SetFloat(Material.ProgressProperty, fadeIn ? value : 1f - value);

        // The clamp above makes the end exact; a first step of no length (a paused game) ends the fade too.
        if (time == 0f || time == last)
        {
            Enabled = false;
            if (fadeIn)
            {
                fadeCompleted?.Raise();
            }
            else
            {
                image.SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnDestroy() => fadeMaterial.SetFloat(Material.ProgressProperty, 0f);

    private IEnumerator<Wait> CompleteNextFrame()
    {
        yield return Wait.ForSeconds(0);
        fadeCompleted?.Raise();
    }
}
