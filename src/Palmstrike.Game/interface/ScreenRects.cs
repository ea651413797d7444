using System.Numerics;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>
/// Where things stand on screen, in pixels from the bottom-left, for keeping the interface out of the
/// play's way: the rectangles of interface elements, the screen rectangle a world volume covers, and
/// whether a rectangle runs into any of a list of elements that must stay clear (the HUD's corners).
/// </summary>
public static class ScreenRects
{
    /// <summary>The element's rectangle on screen, when it is shown (active, with a rectangle of some size).</summary>
    public static bool TryOf(SceneObject? element, out UiRect rect)
    {
        rect = default;
        if (element is not { IsDestroyed: false, ActiveInHierarchy: true } || element.GetComponent<RectTransform>() is not { } transform)
        {
            return false;
        }

        rect = transform.ScreenRect;
        return rect.Width > 0f && rect.Height > 0f;
    }

    /// <summary>The screen rectangle that the eight corners of a world box project into (in front of the camera).</summary>
    public static UiRect OfWorld(Camera camera, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var projection = camera.Projection;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var point = projection.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(point.X, point.Y));
            max = Vector2.Max(max, new Vector2(point.X, point.Y));
        }

        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The screen rectangle a model's drawn meshes cover, each mesh's box as the camera sees it: for a
    /// model that looks bigger than its collider (the hand's ball sits in the palm, with the fingers and
    /// the cuff around it). An empty list gives an empty rectangle.
    /// </summary>
    public static UiRect OfMeshes(Camera camera, IReadOnlyList<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(renderers);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer.IsDestroyed || !renderer.SceneObject.ActiveInHierarchy || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var (low, high) = mesh.GetBounds();
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? low.X : high.X, (i & 2) == 0 ? low.Y : high.Y, (i & 4) == 0 ? low.Z : high.Z);
                var point = camera.WorldToScreenPoint(Vector3.Transform(corner, toWorld));
                min = Vector2.Min(min, new Vector2(point.X, point.Y));
                max = Vector2.Max(max, new Vector2(point.X, point.Y));
            }
        }

        return min.X <= max.X ? UiRect.FromMinMax(min, max) : default;
    }

    /// <summary>Whether two rectangles share any area (touching edges do not).</summary>
    public static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Whether the rectangle runs into any shown element of the list; an unset list keeps nothing clear.</summary>
    public static bool HitsAny(SceneObjectValueList? keepClear, UiRect rect) => FirstHit(keepClear, rect) is not null;

    /// <summary>The first shown element of either list the rectangle runs into (the HUD's, then the arrow's for the charge's pop-ups); either may be unset.</summary>
    public static UiRect? FirstHit(SceneObjectValueList? keepClear, SceneObjectValueList? alsoKeepClear, UiRect rect) =>
        FirstHit(keepClear, rect) ?? FirstHit(alsoKeepClear, rect);

    /// <summary>
    /// Fills <paramref name="into"/> with the rectangles of the shown elements of both lists, in order
    /// (either may be unset), so a placement that tries many spots in one frame measures each element once.
    /// </summary>
    public static void Gather(SceneObjectValueList? keepClear, SceneObjectValueList? alsoKeepClear, List<UiRect> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Add(keepClear, into);
        Add(alsoKeepClear, into);

        static void Add(SceneObjectValueList? list, List<UiRect> into)
        {
            for (var i = 0; list is not null && i < list.Count; i++)
            {
                if (TryOf(list[i], out var shown))
                {
                    into.Add(shown);
                }
            }
        }
    }

    /// <summary>The first of <paramref name="shown"/> (as <see cref="Gather"/> filled it) that the rectangle runs into.</summary>
    public static UiRect? FirstHit(List<UiRect> shown, UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(shown);
        foreach (var other in shown)
        {
            if (Overlap(rect, other))
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>The first shown element of the list the rectangle runs into, with its rectangle.</summary>
    public static UiRect? FirstHit(SceneObjectValueList? keepClear, UiRect rect)
    {
        if (keepClear is null)
        {
            return null;
        }

        for (var i = 0; i < keepClear.Count; i++)
        {
            if (TryOf(keepClear[i], out var other) && Overlap(rect, other))
            {
                return other;
            }
        }

        return null;
    }
}
