using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Draws a sprite (or a plain rectangle when it has none) in its rectangle, tinted by its colour:
/// stretched, nine-sliced or partly filled.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField]
    private Sprite? sprite;

    [SerializeField]
    private ImageType imageType;

    [SerializeField]
    private FillMethod fillMethod = FillMethod.Radial360;

    [SerializeField]
    private int fillOrigin;

    [SerializeField]
    private float fillAmount = 1f;

    [SerializeField]
    private bool fillClockwise = true;

    [SerializeField]
    private bool fillCenter = true;

    [SerializeField]
    private bool preserveAspect;

    [SerializeField]
    private float pixelsPerUnitMultiplier = 1f;

    /// <summary>The picture drawn while nothing overrides it.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>A sprite shown in place of <see cref="Sprite"/> without replacing it (a button's sprite swap sets it).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>What is drawn now.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? sprite;

    public ImageType Type
    {
        get => imageType;
        set => imageType = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Which edge (or, radially, which side) the fill starts from; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>The drawn fraction of a filled image, 0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>When false, a sliced image leaves its centre out (a frame).</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => fillCenter = value;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Scales a sliced image's borders down (above 1) or up (below 1).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = value;
    }

    /// <summary>Resizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        var active = ActiveSprite;
        if (active is not null)
        {
            RectTransform.SetSize(active.NativeSize);
        }
    }

    /// <summary>Fills the mesh with this image's triangles in its local space (pivot at the origin).</summary>
    public void BuildMesh(UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var active = ActiveSprite;
        switch (imageType)
        {
            case ImageType.Sliced when active is { HasBorder: true }:
                BuildSliced(mesh, rect, active);
                break;
            case ImageType.Filled when active is { HasBorder: true } && fillMethod != FillMethod.Radial360:
                // A bar made from a panel keeps its rounded ends: slice it, then cut it to the filled part.
                BuildSliced(mesh, rect, active, LinearFillRect(rect));
                break;
            case ImageType.Filled:
                BuildFilled(mesh, AspectRect(rect, active));
                break;
            default:
                mesh.AddQuad(AspectRect(rect, active).Min, AspectRect(rect, active).Max, Vector2.Zero, Vector2.One);
                break;
        }
    }

    private UiRect AspectRect(UiRect rect, Sprite? active)
    {
        if (!preserveAspect || active is null)
        {
            return rect;
        }

        var spriteAspect = (float)active.Width / active.Height;
        var rectAspect = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteAspect > rectAspect)
        {
            var height = rect.Width / spriteAspect;
            return new UiRect(rect.X, rect.Y + ((rect.Height - height) * pivot.Y), rect.Width, height);
        }

        var width = rect.Height * spriteAspect;
        return new UiRect(rect.X + ((rect.Width - width) * pivot.X), rect.Y, width, rect.Height);
    }

    private UiRect LinearFillRect(UiRect rect)
    {
        var amount = FillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            var width = rect.Width * amount;
            return new UiRect(fillOrigin == 1 ? rect.X + rect.Width - width : rect.X, rect.Y, width, rect.Height);
        }

        var height = rect.Height * amount;
        return new UiRect(rect.X, fillOrigin == 1 ? rect.Y + rect.Height - height : rect.Y, rect.Width, height);
    }

    private void BuildSliced(UiMesh mesh, UiRect rect, Sprite active, UiRect? clip = null)
    {
        var multiplier = pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f;
        var border = active.Border / (active.PixelsPerUnit * multiplier);

        // Borders wider than the rectangle shrink together so the corners still meet.
        var horizontal = border.X + border.Z;
        var vertical = border.Y + border.W;
        if (horizontal > rect.Width && horizontal > 0f)
        {
            var k = rect.Width / horizontal;
            border.X *= k;
            border.Z *= k;
        }

        if (vertical > rect.Height && vertical > 0f)
        {
            var k = rect.Height / vertical;
            border.Y *= k;
            border.W *= k;
        }

        Span<float> xs = [rect.X, rect.X + border.X, rect.X + rect.Width - border.Z, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + border.Y, rect.Y + rect.Height - border.W, rect.Y + rect.Height];
        var b = active.Border;
        Span<float> us = [0f, b.X / active.Width, 1f - (b.Z / active.Width), 1f];

        // Texture rows run downwards: the bottom border is at the end of the v range.
        Span<float> vs = [1f, 1f - (b.Y / active.Height), b.W / active.Height, 0f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter)
                {
                    continue;
                }

                var min = new Vector2(xs[column], ys[row]);
                var max = new Vector2(xs[column + 1], ys[row + 1]);
                var uvMin = new Vector2(us[column], vs[row + 1]);
                var uvMax = new Vector2(us[column + 1], vs[row]);
                if (clip is { } c)
                {
                    mesh.AddQuadClipped(min, max, uvMin, uvMax, c);
                }
                else
                {
                    mesh.AddQuad(min, max, uvMin, uvMax);
                }
            }
        }
    }

    private void BuildFilled(UiMesh mesh, UiRect rect)
    {
        var amount = FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var fromRight = fillOrigin == 1;
                    var lo = fromRight ? 1f - amount : 0f;
                    var hi = fromRight ? 1f : amount;
                    mesh.AddQuad(
                        new Vector2(rect.X + (rect.Width * lo), rect.Y),
                        new Vector2(rect.X + (rect.Width * hi), rect.Y + rect.Height),
                        new Vector2(lo, 0f),
                        new Vector2(hi, 1f));
                    break;
                }

            case FillMethod.Vertical:
                {
                    var fromTop = fillOrigin == 1;
                    var lo = fromTop ? 1f - amount : 0f;
                    var hi = fromTop ? 1f : amount;
                    mesh.AddQuad(
                        new Vector2(rect.X, rect.Y + (rect.Height * lo)),
                        new Vector2(rect.X + rect.Width, rect.Y + (rect.Height * hi)),
                        new Vector2(0f, 1f - hi),
                        new Vector2(1f, 1f - lo));
                    break;
                }

            default:
                BuildRadial(mesh, rect, amount);
                break;
        }
    }

    // A fan from the centre to the rectangle's edge, with a vertex at every corner the sweep passes,
    // so the filled part is exact at any amount.
    private void BuildRadial(UiMesh mesh, UiRect rect, float amount)
    {
        // Angles measured counter-clockwise from +X; origin 0 starts at the bottom.
        var start = (Math.Clamp(fillOrigin, 0, 3) switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        }) * (MathF.PI / 180f);
        var sweep = amount * MathF.Tau * (fillClockwise ? -1f : 1f);
        var centre = new UiVertex(rect.Center, new Vector2(0.5f, 0.5f));
        var previous = EdgePoint(rect, start);
        var step = MathF.PI / 4f;
        var direction = MathF.Sign(sweep);

        // Corners sit at odd multiples of 45 degrees.
        var k = direction > 0 ? MathF.Floor((start - step) / (2f * step)) : MathF.Ceiling((start - step) / (2f * step));
        var end = start + sweep;
        for (var guard = 0; guard < 6; guard++)
        {
            k += direction;
            var corner = step + (k * 2f * step);
            if (direction > 0 ? corner >= end : corner <= end)
            {
                break;
            }

            if (direction > 0 ? corner <= start : corner >= start)
            {
                continue;
            }

            var next = EdgePoint(rect, corner);
            mesh.AddTriangle(centre, previous, next);
            previous = next;
        }

        mesh.AddTriangle(centre, previous, EdgePoint(rect, end));
    }

    private static UiVertex EdgePoint(UiRect rect, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var reach = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        var square = direction / reach;
        var uv = new Vector2(0.5f + (square.X * 0.5f), 0.5f - (square.Y * 0.5f));
        var position = new Vector2(rect.X + (rect.Width * (0.5f + (square.X * 0.5f))), rect.Y + (rect.Height * (0.5f + (square.Y * 0.5f))));
        return new UiVertex(position, uv);
    }

}
