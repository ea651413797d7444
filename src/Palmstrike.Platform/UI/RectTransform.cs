using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Anchors are fractions of the parent rectangle
/// (min = bottom-left, max = top-right); the pivot is a fraction of the element's own rectangle; the
/// anchored position moves the pivot away from the anchor reference point; the size delta is what the
/// element adds to the span between its anchors. Units are canvas units; screen values are pixels
/// from the bottom-left.
///
/// The object's <see cref="Transform"/> carries the rest: its local scale and rotation turn and scale
/// the element around its pivot, and its local position mirrors the pivot's place in the parent's
/// rectangle, so code that moves <c>Transform.LocalPosition</c> (a tween, a pressed-look offset) moves
/// the element too. The root rectangle of a canvas always covers the whole screen.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 pivot = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchoredPosition;

    [SerializeField]
    private Vector2 sizeDelta = new(100f, 100f);

    // What this component last wrote into Transform.LocalPosition; a different value there means
    // someone moved the transform directly, and the anchored position follows it.
    private Vector3 mirroredPosition;
    private bool mirrored;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptTransformMove();
            return anchoredPosition;
        }

        set
        {
            AdoptTransformMove();
            anchoredPosition = value;
            Refresh();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The pivot's position in the parent's local space (origin at the parent's pivot), with the transform's depth.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Refresh();
            return Transform.LocalPosition;
        }

        set
        {
            AdoptTransformMove();
            var reference = AnchorReference(ParentSize(out _));
            anchoredPosition = new Vector2(value.X, value.Y) - reference;
            Write(value);
        }
    }

    /// <summary>The element's rectangle in its own local space: the pivot is at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            var size = ComputeSize();
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>The rectangle of the parent element, or null for a root (a canvas, or an element outside any canvas).</summary>
    public RectTransform? Parent => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Maps this element's local space (canvas units, y up) to screen pixels (from the bottom-left).</summary>
    public Matrix3x2 LocalToScreenMatrix => Project(ComputeLocalToScreen(out _));

    /// <summary>The screen-pixel box around the element's four corners (after scale and rotation).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Writes the corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        }

        var matrix = Project(ComputeLocalToScreen(out var size));
        var min = -pivot * size;
        var max = min + size;
        corners[0] = Vector2.Transform(min, matrix);
        corners[1] = Vector2.Transform(new Vector2(min.X, max.Y), matrix);
        corners[2] = Vector2.Transform(max, matrix);
        corners[3] = Vector2.Transform(new Vector2(max.X, min.Y), matrix);
    }

    /// <summary>Turns a screen point into this element's local space; false when the element is squashed flat.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        var matrix = Project(ComputeLocalToScreen(out _));
        if (!Matrix3x2.Invert(matrix, out var inverse))
        {
            localPoint = default;
            return false;
        }

        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>True when the screen point lies inside the element's (scaled, rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Sets the size delta so the element's rectangle gets the given size under its present anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentSize(out _);
        sizeDelta = size - ((anchorMax - anchorMin) * parentSize);
    }

    /// <summary>Anchors, pivot, position and size in one call; handy when building layouts in code.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        AdoptTransformMove();
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Refresh();
    }

    /// <summary>Stretches the element over its whole parent, with an optional inset on every side.</summary>
    public void Stretch(float inset = 0f) => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>Brings the transform's local position in line with the anchored position and the parent's present size.</summary>
    public void Refresh()
    {
        AdoptTransformMove();
        if (IsRoot)
        {
            return;
        }

        var reference = AnchorReference(ParentSize(out _));
        var position = reference + anchoredPosition;
        Write(new Vector3(position, Transform.LocalPosition.Z));
    }

    internal bool IsRoot => Parent is null;

    /// <summary>Full local-to-screen transform, composed in 3D so that turns out of the screen plane project correctly.</summary>
    internal Matrix4x4 ComputeLocalToScreen(out Vector2 size)
    {
        var parent = Parent;
        if (parent is null)
        {
            var screen = Engine.Screen;
            var screenSize = new Vector2(screen.Width, screen.Height);
            var scale = Canvas is { } canvas ? canvas.ScaleFactor : 1f;
            size = screenSize / scale;
            return Matrix4x4.CreateScale(scale, scale, 1f) * Matrix4x4.CreateTranslation(new Vector3(pivot * screenSize, 0f));
        }

        var parentMatrix = parent.ComputeLocalToScreen(out var parentSize);
        AdoptTransformMove();
        size = ((anchorMax - anchorMin) * parentSize) + sizeDelta;
        var position = AnchorReference(parentSize, parent.pivot) + anchoredPosition;
        var local3 = new Vector3(position, Transform.LocalPosition.Z);
        Write(local3);
        var t = Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(local3);
        return local * parentMatrix;
    }

    internal static Matrix3x2 Project(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private Vector2 ComputeSize()
    {
        if (IsRoot)
        {
            var screen = Engine.Screen;
            var scale = Canvas is { } canvas ? canvas.ScaleFactor : 1f;
            return new Vector2(screen.Width, screen.Height) / scale;
        }

        return ((anchorMax - anchorMin) * ParentSize(out _)) + sizeDelta;
    }

    private Vector2 ParentSize(out Vector2 parentPivot)
    {
        var parent = Parent;
        if (parent is null)
        {
            parentPivot = new Vector2(0.5f, 0.5f);
            var screen = Engine.Screen;
            return new Vector2(screen.Width, screen.Height);
        }

        parentPivot = parent.pivot;
        return parent.ComputeSize();
    }

    private Vector2 AnchorReference(Vector2 parentSize)
    {
        var parent = Parent;
        return AnchorReference(parentSize, parent?.pivot ?? new Vector2(0.5f, 0.5f));
    }

    // The point between the anchors that the pivot sits on when the anchored position is zero,
    // measured from the parent's pivot.
    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var low = parentMin + (anchorMin * parentSize);
        var high = parentMin + (anchorMax * parentSize);
        return low + ((high - low) * pivot);
    }

    private void AdoptTransformMove()
    {
        if (!mirrored || SceneObject is null)
        {
            return;
        }

        var current = Transform.LocalPosition;
        if (current != mirroredPosition && !IsRoot)
        {
            var reference = AnchorReference(ParentSize(out _));
            anchoredPosition = new Vector2(current.X, current.Y) - reference;
            mirroredPosition = current;
        }
    }

    private void Write(Vector3 position)
    {
        if (Transform.LocalPosition != position)
        {
            Transform.LocalPosition = position;
        }

        mirroredPosition = position;
        mirrored = true;
    }
}
