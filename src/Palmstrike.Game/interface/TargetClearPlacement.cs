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

    /// <summary>Beside the target (right, or left when the right has no room) instead of above it.</summary>
    public bool beside;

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
        var scale = canvas.ScaleFactor;
        var size = rect.Size;
        var width = camera.PixelWidth / scale;
        var height = camera.PixelHeight / scale;
        if (beside)
        {
            PlaceBeside(camera, bounds, origin, scale, size, width, height);
            return;
        }

        var top = new Vector3(bounds.Center.X, bounds.Max.Y, bounds.Center.Z);
        var bottom = new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);
        var half = size.Y * 0.5f;
        var topOnCanvas = camera.WorldToScreenPoint(top).Y / scale;
        var above = topOnCanvas + gap + (2f * half) <= height - topMargin;
        follower.worldOffset = (above ? top : bottom) - origin;

        // A target near a side edge pulls the element back on screen, not over the edge.
        var centreX = (camera.WorldToScreenPoint(above ? top : bottom).X / scale) - (width * 0.5f);
        var reach = MathF.Max(0f, (width * 0.5f) - sideMargin - (size.X * 0.5f));
        var shift = Math.Clamp(centreX, -reach, reach) - centreX;
        follower.screenOffset = new Vector3(shift, above ? gap + half : -(gap + half), 0f);
    }

    private void PlaceBeside(Palmstrike.Platform.Cameras.Camera camera, Bounds bounds, Vector3 origin, float scale, Vector2 size, float width, float height)
    {
        var right = new Vector3(bounds.Max.X, bounds.Center.Y, bounds.Center.Z);
        var left = new Vector3(bounds.Min.X, bounds.Center.Y, bounds.Center.Z);
        var rightOnCanvas = camera.WorldToScreenPoint(right).X / scale;
        var onRight = rightOnCanvas + gap + size.X <= width - sideMargin;
        var side = onRight ? right : left;
        follower.worldOffset = side - origin;

        // Kept inside the screen's height: a hand low in the edge band still shows its whole meter.
        var centreY = (camera.WorldToScreenPoint(side).Y / scale) - (height * 0.5f);
        var reach = MathF.Max(0f, (height * 0.5f) - topMargin - (size.Y * 0.5f));
        var shift = Math.Clamp(centreY, -reach, reach) - centreY;
        follower.screenOffset = new Vector3(onRight ? gap + (size.X * 0.5f) : -(gap + (size.X * 0.5f)), shift, 0f);
    }
}
