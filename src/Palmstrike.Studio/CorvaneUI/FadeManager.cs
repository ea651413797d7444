using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

namespace Corvane.CorvaneUI.Runtime;

/// <summary>
/// Fades a full-screen image's alpha with a tween. "Out" covers the screen (alpha 1), "in" uncovers
/// it (alpha 0); a complete fade goes out and back in, with an event or callback while the screen is
/// covered or after it is clear again. Every member returns at once; the fades run over the next frames.
/// </summary>
public sealed class FadeManager : Component
{
    /// <summary>The alpha a fade in ends at.</summary>
    public const float FadeInValue = 0f;

    /// <summary>The alpha a fade out ends at.</summary>
    public const float FadeOutValue = 1f;

#pragma warning disable CA2211, S2223 // A public static field is the module's declared way to reach the fader.
    /// <summary>The fader created last; never cleared.</summary>
    public static FadeManager? Instance;
#pragma warning restore CA2211, S2223

    /// <summary>The full-screen image; only its alpha changes.</summary>
    public Image fadeImage = null!;

    /// <summary>When true, the image is opaque from the component's first frame.</summary>
    public bool startFaded;

    /// <summary>Kept for scene data; the image's own colour is what shows.</summary>
    public Palmstrike.Platform.Rendering.Color color = Palmstrike.Platform.Rendering.Color.Black;

    /// <summary>Seconds of each fade that is given no time of its own; read when each fade starts.</summary>
    public FloatReference fadeDuration = new();

    public Ease fadeEaseType = Ease.Linear;

    public void FadeOut() => StartFade(FadeOutValue, fadeDuration.Value);

    public void FadeOut(float time) => StartFade(FadeOutValue, time);

    public void FadeOut(GameEvent eventFadeOver) => StartFade(FadeOutValue, fadeDuration.Value, RaiseOf(eventFadeOver));

    public void FadeOut(Action? callback) => StartFade(FadeOutValue, fadeDuration.Value, callback);

    public void FadeOut(float time, Action? callback) => StartFade(FadeOutValue, time, callback);

    public void FadeIn() => StartFade(FadeInValue, fadeDuration.Value);

    public void FadeIn(float time) => StartFade(FadeInValue, time);

    public void FadeIn(GameEvent eventFadeOver) => StartFade(FadeInValue, fadeDuration.Value, RaiseOf(eventFadeOver));

    public void FadeIn(Action? callback) => StartFade(FadeInValue, fadeDuration.Value, callback);

    public void FadeIn(float time, Action? callback) => StartFade(FadeInValue, time, callback);

    /// <summary>Fades in over <paramref name="time"/>, then raises the event and then runs the callback.</summary>
    public void FadeIn(float time, GameEvent eventFadeOver, Action? callback)
    {
        var raise = RaiseOf(eventFadeOver);
        StartFade(FadeInValue, time, () =>
        {
            raise();
            callback?.Invoke();
        });
    }

    public void FadeComplete() => StartFade(FadeOutValue, fadeDuration.Value, FadeIn);

    public void FadeComplete(float time) => StartFade(FadeOutValue, time, () => FadeIn(time));

    public void FadeCompleteWithEventBetween(GameEvent eventWhileTransition)
    {
        var raise = RaiseOf(eventWhileTransition);
        StartFade(FadeOutValue, fadeDuration.Value, () =>
        {
            raise();
            FadeIn();
        });
    }

    public void FadeCompleteWithEventBetween(Action? callbackWhileTransition) => StartFade(FadeOutValue, fadeDuration.Value, () =>
    {
        callbackWhileTransition?.Invoke();
        FadeIn();
    });

    public void FadeCompleteWithEventBetween(float time, GameEvent eventWhileTransition)
    {
        var raise = RaiseOf(eventWhileTransition);
        StartFade(FadeOutValue, time, () =>
        {
            raise();
            FadeIn(time);
        });
    }

    public void FadeCompleteWithEventBetween(float time, Action? callbackWhileTransition) => StartFade(FadeOutValue, time, () =>
    {
        callbackWhileTransition?.Invoke();
        FadeIn(time);
    });

    public void FadeCompleteWithEventAfter(GameEvent eventAfterTransition)
    {
        var raise = RaiseOf(eventAfterTransition);
        StartFade(FadeOutValue, fadeDuration.Value, () => FadeIn(raise));
    }

    public void FadeCompleteWithEventAfter(Action callbackAfterTransition)
    {
        ArgumentNullException.ThrowIfNull(callbackAfterTransition);
        StartFade(FadeOutValue, fadeDuration.Value, () => FadeIn(callbackAfterTransition));
    }

    public void FadeCompleteWithEventAfter(float time, GameEvent eventAfterTransition)
    {
        var raise = RaiseOf(eventAfterTransition);
        StartFade(FadeOutValue, time, () => FadeIn(time, raise));
    }

    public void FadeCompleteWithEventAfter(float time, Action callbackAfterTransition)
    {
        ArgumentNullException.ThrowIfNull(callbackAfterTransition);
        StartFade(FadeOutValue, time, () => FadeIn(time, callbackAfterTransition));
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        if (startFaded)
        {
            SetOpacity(FadeOutValue);
        }
    }

    // The event is bound when the member is called, so a missing one fails there, not mid-fade.
    private static Action RaiseOf(GameEvent eventFadeOver)
    {
        ArgumentNullException.ThrowIfNull(eventFadeOver);
        return eventFadeOver.Raise;
    }

    private void SetOpacity(float value) => fadeImage.Color = fadeImage.Color with { A = value };

    // No handle is kept: a second fade started over a running one drives the alpha alongside it.
    private void StartFade(float targetValue, float time, Action? callback = null) =>
        fadeImage.TweenAlpha(targetValue, time).SetEase(fadeEaseType).OnComplete(callback);
}
