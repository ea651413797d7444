using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;

namespace Corvane.Managers;

/// <summary>
/// Sets one float property of a renderer's own material (a private copy, so no other renderer
/// changes), at once or as a tween. The tween belongs to this component and stops with it.
/// </summary>
public sealed class MaterialFloatPropertySetter : Component
{
    public string propertyName = string.Empty;

    /// <summary>Seconds the tween takes.</summary>
    public float duration = 1f;

    /// <summary><see cref="Ease.Unset"/> leaves the tweens' default easing.</summary>
    public Ease ease;

    [SerializeField]
    private Renderer? renderer;

    [SerializeField]
    private CallbackList onComplete = new();

    private Action? completed;

    internal Renderer? Renderer
    {
        get => renderer;
        set => renderer = value;
    }

    internal CallbackList OnComplete => onComplete;

    /// <summary>Handler: sets the property now; without a renderer, nothing happens.</summary>
    public void SetFloat(float value) => renderer?.Material?.SetFloat(propertyName, value);

    /// <summary>
    /// Handler: tweens the property from its present value to <paramref name="toValue"/> and then runs
    /// <see cref="OnComplete"/>. A tween of the same property that is still running goes on too.
    /// </summary>
    public void SetFloatTween(float toValue)
    {
        this.Require(renderer, nameof(renderer));
        onComplete.Log ??= Engine.Log;
        completed ??= onComplete.Invoke;
        var tween = Engine.Tweens
            .To(this, static owner => ((MaterialFloatPropertySetter)owner).Current, static (owner, value) => ((MaterialFloatPropertySetter)owner).Current = value, toValue, duration)
            .OnComplete(completed);
        if (ease != Ease.Unset)
        {
            tween.SetEase(ease);
        }
    }

    private float Current
    {
        get => renderer!.Material!.GetFloat(propertyName);
        set => renderer!.Material!.SetFloat(propertyName, value);
    }
}
