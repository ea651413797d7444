using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// Keeps an element that follows the level's target clear of it: it hands the target to the
/// follower at every level load, and each frame sets the follower's offsets so the element sits
/// just above the target's collider (below it only when the target touches the top of the screen),
/// and inside the screen's sides. The target's reaction is never covered, at any aspect ratio.
/// </summary>
public sealed class TargetClearPlacement : Component
{
    public UIScreenFromWorldTarget follower = null!;

    public string targetTag = GameTags.Target;

    /// <summary>Canvas units between the target's edge and the element.</summary>
    public float gap = 30f;

    /// <summary>Canvas units at the top of the screen the element keeps out of.</summary>
    public float topMargin = 40f;

    /// <summary>Canvas units the element keeps from the left and right edges.</summary>
    public float sideMargin = 20f;

    private Collider? collider;

    /// <summary>Handler of the level load: follow the new level's target.</summary>
    public void FindTarget()
    {
        var target = Scene.FindWithTag(targetTag);
        collider = target?.GetComponent<Collider>();
        if (target is not null)
        {
            follower.SetTargetObject(target);
        }
    }

    protected override void OnUpdate()
    {
        if (collider is not { IsDestroyed: false } || follower.target is null || Engine.Cameras.Main is not { } camera
            || follower.rect is not { } rect || follower.canvas is not { } canvas)
        {
            return;
        }

        var bounds = collider.Bounds;
        var origin = follower.target.Position;
        var top = new Vector3(bounds.Center.X, bounds.Max.Y, bounds.Center.Z);
        var bottom = new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);
        var scale = canvas.ScaleFactor;
        var half = rect.Size.Y * 0.5f;
        var roomTop = (camera.PixelHeight / scale) - topMargin;
        var topOnCanvas = camera.WorldToScreenPoint(top).Y / scale;
        var above = topOnCanvas + gap + (2f * half) <= roomTop;
        follower.worldOffset = (above ? top : bottom) - origin;

        // A target near a side edge pulls the element back on screen, not over the edge.
        var width = camera.PixelWidth / scale;
        var centreX = (camera.WorldToScreenPoint(above ? top : bottom).X / scale) - (width * 0.5f);
        var reach = MathF.Max(0f, (width * 0.5f) - sideMargin - (rect.Size.X * 0.5f));
        var shift = Math.Clamp(centreX, -reach, reach) - centreX;
        follower.screenOffset = new Vector3(shift, above ? gap + half : -(gap + half), 0f);
    }
}
