using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Clips everything below its element to the element's rectangle on screen: what lies outside is
/// neither drawn nor hit by the pointer, so a list can scroll its rows under a window of its own.
/// Masks nest: a graphic shows only where every mask above it lets it through.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>
    /// The screen rectangle the masks above <paramref name="sceneObject"/> (and on it) leave open; false
    /// when none clips it.
    /// </summary>
    public static bool TryGetClip(SceneObject sceneObject, out UiRect clip)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        clip = default;
        var clipped = false;
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { Enabled: true } mask && mask.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                var open = rect.ScreenRect;
                clip = clipped ? Intersect(clip, open) : open;
                clipped = true;
            }
        }

        return clipped;
    }

    /// <summary>True when no mask above <paramref name="sceneObject"/> hides the screen point.</summary>
    public static bool Admits(SceneObject sceneObject, Vector2 screenPoint) => !TryGetClip(sceneObject, out var clip) || clip.Contains(screenPoint);

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return UiRect.FromMinMax(min, max);
    }
}
