using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

/// <summary>
/// Brings a panel in and out the way the game's panels move: it pops up from a smaller size with a
/// slight overshoot while it fades in, and shrinks away as it fades out. Panels shown while the game
/// is paused run on real time.
/// </summary>
public sealed class PanelTween : Component
{
    /// <summary>Seconds of the pop-in.</summary>
    public float showDuration = 0.35f;

    /// <summary>Seconds of the fade-out.</summary>
    public float hideDuration = 0.15f;

    /// <summary>The share of its size the panel starts from.</summary>
    public float startScale = 0.6f;

    public Ease showEase = Ease.OutBack;

    /// <summary>True for panels that must move while game time stands still (the pause menu).</summary>
    public bool useRealTime;

    private CanvasGroup? group;

    /// <summary>From <see cref="Show"/> until <see cref="Hide"/> or <see cref="HideNow"/>: a panel on its way out is no longer there to be used.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Shows the panel from its small, clear start.</summary>
    public void Show()
    {
        Stop();
        IsShowing = true;
        SceneObject.SetActive(true);
        Transform.LocalScale = new Vector3(startScale);
        Transform.TweenScale(Vector3.One, showDuration).SetEase(showEase).SetUpdate(useRealTime);
        if (Group() is { } fade)
        {
            fade.Alpha = 0f;
            fade.TweenAlpha(1f, showDuration * 0.6f).SetEase(Ease.OutQuad).SetUpdate(useRealTime);
        }
    }

    /// <summary>Shrinks and fades the panel away, then switches it off.</summary>
    public void Hide()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        Stop();
        IsShowing = false;
        Transform.TweenScale(new Vector3(float.Lerp(startScale, 1f, 0.5f)), hideDuration).SetEase(Ease.InQuad).SetUpdate(useRealTime)
            .OnComplete(() => SceneObject.SetActive(false));
        if (Group() is { } fade)
        {
            fade.TweenAlpha(0f, hideDuration).SetUpdate(useRealTime);
        }
    }

    /// <summary>Switches the panel off at once, at rest.</summary>
    public void HideNow()
    {
        Stop();
        IsShowing = false;
        Transform.LocalScale = Vector3.One;
        SceneObject.SetActive(false);
    }

    private void Stop()
    {
        Transform.KillTweens();
        if (Group() is { } fade)
        {
            Engine.Tweens.Kill(fade);
        }
    }

    private CanvasGroup? Group() => group ??= GetComponent<CanvasGroup>();
}
