using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Tweening;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Tweens of interface values. Each one targets the component it changes, so
/// <c>engine.Tweens.Kill(image)</c> stops an image's fill or fade, and they end with the component.
/// </summary>
public static class UiTweenExtensions
{
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Manager(graphic).To(graphic, static g => ((Graphic)g).Color, static (g, v) => ((Graphic)g).Color = v, endValue, duration);

    /// <summary>Fades the colour's alpha only; red, green and blue stay as they are while it runs.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        Manager(graphic).To(graphic, static g => ((Graphic)g).Color.A, static (g, v) => ((Graphic)g).Color = ((Graphic)g).Color with { A = v }, endValue, duration);

    public static Tween TweenFillAmount(this Image image, float endValue, float duration) =>
        Manager(image).To(image, static i => ((Image)i).FillAmount, static (i, v) => ((Image)i).FillAmount = v, Math.Clamp(endValue, 0f, 1f), duration);

    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        Manager(group).To(group, static g => ((CanvasGroup)g).Alpha, static (g, v) => ((CanvasGroup)g).Alpha = v, endValue, duration);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        Manager(rect).To(rect, static r => ((RectTransform)r).AnchoredPosition, static (r, v) => ((RectTransform)r).AnchoredPosition = v, endValue, duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Manager(rect).To(rect, static r => ((RectTransform)r).SizeDelta, static (r, v) => ((RectTransform)r).SizeDelta = v, endValue, duration);

    private static TweenManager Manager(Scenes.Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Engine.Tweens;
    }
}
