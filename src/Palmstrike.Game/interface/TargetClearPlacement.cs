using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>
/// Keeps an element that follows the level's target clear of it: it hands the target to the
/// follower at every level load, and each frame sets the follower's offsets so the element sits
/// just above the target's collider (below it only when the target touches the top of the screen),
/// and inside the screen's sides. The target's reaction is never covered, at any aspect ratio.
/// Beside a hand (<see cref="beside"/>), the element takes the side of it away from the level's
/// target, off the swing's path, that fits on screen clear of the HUD.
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

    /// <summary>Above or below the target: the tag of a second volume to clear as well (the win area beside it); empty clears the target alone.</summary>
    public string alsoClearTag = string.Empty;

    /// <summary>Above or below the target: an interface element to clear as well when it stands in the element's column (the direction arrow over the win area); unset clears none.</summary>
    public SceneObject? alsoClearElement;

    /// <summary>With <see cref="beside"/>: the tag of what the element keeps to the far side from (the swing heads there).</summary>
    public string awayFromTag = GameTags.Target;

    /// <summary>Interface elements the element must not cover (the HUD's corners); unset keeps nothing clear.</summary>
    public SceneObjectValueList? keepClear;

    /// <summary>Beside a hand: more elements kept clear of as the HUD is (the direction arrow); unset keeps no more clear.</summary>
    public SceneObjectValueList? alsoKeepClear;

    /// <summary>How much better (in the cosine of the angle to the swing) another side must be before the element moves there.</summary>
    public float sideHysteresis = 0.3f;

    // Canvas units kept from what the element slides past: what it clears may move a little before the next frame places it again.
    private const float SlideGap = 8f;

    // The shown rectangles of keepClear and alsoKeepClear, taken once a frame: every spot tried is checked against the same ones.
    private readonly List<UiRect> clearRects = [];

    private Collider? collider;
    private Collider? alsoClear;
    private Transform? awayFrom;
    private int side = -1;

    // Right, left, below, above the followed object.
    private static readonly Vector2[] Sides = [new(1f, 0f), new(-1f, 0f), new(0f, -1f), new(0f, 1f)];

    /// <summary>The side the element stands on last frame: 0 right, 1 left, 2 below, 3 above (-1 before the first).</summary>
    public int Side => side;

    /// <summary>Handler of the level load: follow the new level's target.</summary>
    public void FindTarget()
    {
        var target = Scene.FindWithTag(targetTag);
        collider = target?.GetComponent<Collider>();
        awayFrom = beside ? Scene.FindWithTag(awayFromTag)?.Transform : null;
        alsoClear = alsoClearTag.Length > 0 ? Scene.FindWithTag(alsoClearTag)?.GetComponent<Collider>() : null;
        side = -1;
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

        // Taken from all of the collider as the screen shows it (its near face looks bigger), so the
        // element clears every part of the target.
        var box = ScreenRects.OfWorld(camera, bounds);
        if (alsoClear is { IsDestroyed: false } second)
        {
            var other = ScreenRects.OfWorld(camera, second.Bounds);
            box = StretchedOver(box, other);
        }

        var originOnScreen = camera.WorldToScreenPoint(origin);
        var originOnCanvas = new Vector2(originOnScreen.X, originOnScreen.Y) / scale;
        var half = size * 0.5f;

        // A target near a side edge pulls the element back on screen, not over the edge.
        var lowX = sideMargin + half.X;
        var centreX = Math.Clamp(box.Center.X / scale, lowX, MathF.Max(lowX, width - sideMargin - half.X));
        // Only an element above or below the volumes joins them: one beside them (the arrow of a
        // swing from the side) would push the element out of its place for nothing. When joining
        // it leaves no room above, the element stays above the volumes alone: below them it would
        // stand in the swing's way.
        if (ScreenRects.TryOf(alsoClearElement, out var element)
            && (element.Center.Y > box.Max.Y || element.Center.Y < box.Min.Y)
            && element.X < (centreX + half.X) * scale && (centreX - half.X) * scale < element.X + element.Width)
        {
            var joined = StretchedOver(box, element);
            if ((joined.Max.Y / scale) + gap + (2f * half.Y) <= height - topMargin)
            {
                box = joined;
            }
        }

        var above = (box.Max.Y / scale) + gap + (2f * half.Y) <= height - topMargin;
        var centreY = above ? (box.Max.Y / scale) + gap + half.Y : (box.Min.Y / scale) - gap - half.Y;

        follower.worldOffset = Vector3.Zero;
        follower.screenOffset = new Vector3(centreX - originOnCanvas.X, centreY - originOnCanvas.Y, 0f);
    }

    private void PlaceBeside(Palmstrike.Platform.Cameras.Camera camera, Bounds bounds, Vector3 origin, float scale, Vector2 size, float width, float height)
    {
        follower.worldOffset = Vector3.Zero;
        var centreOnScreen = camera.WorldToScreenPoint(origin);
        var centre = new Vector2(centreOnScreen.X, centreOnScreen.Y) / scale;
        var box = ScreenRects.OfWorld(camera, bounds);
        var half = new Vector2(box.Width, box.Height) / (2f * scale);
        var swing = Vector2.Zero;
        if (awayFrom is { SceneObject.IsDestroyed: false } heading)
        {
            var towards = camera.WorldToScreenPoint(heading.Position);
            swing = new Vector2(towards.X, towards.Y) / scale - centre;
            swing = swing.LengthSquared() > 1e-6f ? Vector2.Normalize(swing) : Vector2.Zero;
        }

        ScreenRects.Gather(keepClear, alsoKeepClear, clearRects);
        var best = -1;
        var bestScore = float.PositiveInfinity;
        var currentScore = float.PositiveInfinity;
        var bestAt = Vector2.Zero;
        var currentAt = Vector2.Zero;
        var onScreen = -1;
        var onScreenScore = float.PositiveInfinity;
        var onScreenAt = Vector2.Zero;
        for (var i = 0; i < Sides.Length; i++)
        {
            var fit = Fits(i, centre, half, size, width, height, scale, out var at);
            var score = Vector2.Dot(Sides[i], swing);
            if (fit == Fit.OnScreen && score < onScreenScore)
            {
                (onScreen, onScreenScore, onScreenAt) = (i, score, at);
            }

            if (fit != Fit.Clear)
            {
                continue;
            }

            if (score < bestScore)
            {
                (best, bestScore, bestAt) = (i, score, at);
            }

            if (i == side)
            {
                (currentScore, currentAt) = (score, at);
            }
        }

        if (best < 0 && onScreen >= 0)
        {
            // Every side on screen covers something (a hand in a corner by the HUD, the arrow below it):
            // the far side from the swing that at least stays on screen.
            (best, bestAt) = (onScreen, onScreenAt);
        }
        else if (best < 0)
        {
            // Nowhere fits (a window too small for it): the far side from the swing, held on screen.
            best = Vector2.Dot(Sides[0], swing) <= Vector2.Dot(Sides[1], swing) ? 0 : 1;
            Fits(best, centre, half, size, width, height, scale, out bestAt);
        }
        else if (side >= 0 && currentScore <= bestScore + sideHysteresis)
        {
            // A swing straight up from the bottom band leaves both sides as good: no flicking between them.
            (best, bestAt) = (side, currentAt);
        }

        side = best;
        var offset = bestAt - centre;
        follower.screenOffset = new Vector3(offset.X, offset.Y, 0f);
    }

    private enum Fit
    {
        OffScreen,
        OnScreen,
        Clear,
    }

    /// <summary>Where the element's centre goes on one side, held inside the screen along that side; whether it stays on screen there, and clear of the HUD and what else it keeps clear of.</summary>
    private Fit Fits(int index, Vector2 centre, Vector2 half, Vector2 size, float width, float height, float scale, out Vector2 at)
    {
        var direction = Sides[index];
        var reach = (MathF.Abs(direction.X) * (half.X + gap + (size.X * 0.5f))) + (MathF.Abs(direction.Y) * (half.Y + gap + (size.Y * 0.5f)));
        at = centre + (direction * reach);
        var lowX = sideMargin + (size.X * 0.5f);
        var highX = MathF.Max(lowX, width - sideMargin - (size.X * 0.5f));
        var lowY = sideMargin + (size.Y * 0.5f);
        var highY = MathF.Max(lowY, height - topMargin - (size.Y * 0.5f));
        var held = new Vector2(Math.Clamp(at.X, lowX, highX), Math.Clamp(at.Y, lowY, highY));
        var inside = direction.X != 0f ? held.X == at.X : held.Y == at.Y;
        at = direction.X != 0f ? new Vector2(at.X, held.Y) : new Vector2(held.X, at.Y);
        if (!inside)
        {
            return Fit.OffScreen;
        }

        if (ScreenRects.FirstHit(clearRects, RectAt(at, size + new Vector2(SlideGap), scale)) is not { } hit)
        {
            return Fit.Clear;
        }

        // Slid along the hand's side past what it covers, either way, as long as it still stands
        // beside some of the hand, and on screen.
        var across = direction.X != 0f ? 1 : 0;
        var (hitLow, hitHigh) = across == 1 ? (hit.Min.Y / scale, hit.Max.Y / scale) : (hit.Min.X / scale, hit.Max.X / scale);
        var halfAcross = size[across] * 0.5f;
        var (low, high) = across == 1 ? (lowY, highY) : (lowX, highX);
        for (var way = 0; way < 2; way++)
        {
            var slid = way == 0 ? hitLow - halfAcross - SlideGap : hitHigh + halfAcross + SlideGap;
            var moved = across == 1 ? new Vector2(at.X, slid) : new Vector2(slid, at.Y);
            if (slid >= low && slid <= high && MathF.Abs(slid - centre[across]) <= halfAcross + half[across]
                && ScreenRects.FirstHit(clearRects, RectAt(moved, size + new Vector2(SlideGap), scale)) is null)
            {
                at = moved;
                return Fit.Clear;
            }
        }

        return Fit.OnScreen;
    }

    private static UiRect RectAt(Vector2 centre, Vector2 size, float scale) =>
        new((centre.X - (size.X * 0.5f)) * scale, (centre.Y - (size.Y * 0.5f)) * scale, size.X * scale, size.Y * scale);

    // The box grown up or down to take in the other's height; its width stays the followed target's.
    private static UiRect StretchedOver(UiRect box, UiRect other) =>
        UiRect.FromMinMax(new Vector2(box.X, MathF.Min(box.Min.Y, other.Min.Y)), new Vector2(box.Max.X, MathF.Max(box.Max.Y, other.Max.Y)));
}
