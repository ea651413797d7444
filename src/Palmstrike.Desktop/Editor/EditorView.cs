using System.Numerics;

namespace Palmstrike.Desktop.Editor;

/// <summary>
/// The editor's camera: straight at the hand's plane (z = 0), far enough back that the whole play area
/// fits the part of the window the side panel leaves free, and the mapping between window pixels
/// (from the top left, as the mouse reports them) and points in the world.
/// </summary>
internal readonly record struct EditorView(Vector3 Eye, float FieldOfView, int Width, int Height)
{
    public const float Lens = 40f;

    private float HalfHeight => MathF.Tan(FieldOfView * MathF.PI / 360f);

    private float Aspect => Width / (float)Math.Max(1, Height);

    /// <summary>
    /// A view that shows <paramref name="min"/>..<paramref name="max"/> (world x and y) as large as it fits
    /// inside <paramref name="region"/> (window pixels), centred in it.
    /// </summary>
    public static EditorView Framing(int width, int height, PixelRect region, Vector2 min, Vector2 max)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var t = MathF.Tan(Lens * MathF.PI / 360f);
        var aspect = width / (float)height;
        var size = Vector2.Max(max - min, new Vector2(0.1f));
        var regionWidth = MathF.Max(1f, region.Width) / width;
        var regionHeight = MathF.Max(1f, region.Height) / height;
        var distance = MathF.Max(size.X / (regionWidth * 2f * t * aspect), size.Y / (regionHeight * 2f * t));

        // The region's centre in the lens's -1..1 terms; the eye shifts so the area's centre lands there.
        var centreX = ((2f * (region.X + (region.Width / 2f))) / width) - 1f;
        var centreY = 1f - ((2f * (region.Y + (region.Height / 2f))) / height);
        var middle = (min + max) / 2f;
        var eye = new Vector3(middle.X - (centreX * t * aspect * distance), middle.Y - (centreY * t * distance), -distance);
        return new EditorView(eye, Lens, width, height);
    }

    /// <summary>Where a world point shows in the window (pixels from the top left).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var depth = MathF.Max(1e-3f, world.Z - Eye.Z);
        var x = (world.X - Eye.X) / (HalfHeight * Aspect * depth);
        var y = (world.Y - Eye.Y) / (HalfHeight * depth);
        return new Vector2((x + 1f) * Width / 2f, (1f - y) * Height / 2f);
    }

    /// <summary>The point of the plane z = <paramref name="z"/> under a window pixel.</summary>
    public Vector3 ToPlane(Vector2 screen, float z = 0f)
    {
        var depth = z - Eye.Z;
        var x = ((2f * screen.X) / Width) - 1f;
        var y = 1f - ((2f * screen.Y) / Height);
        return new Vector3(Eye.X + (x * HalfHeight * Aspect * depth), Eye.Y + (y * HalfHeight * depth), z);
    }

    /// <summary>How many world units one window pixel spans on the hand's plane.</summary>
    public float UnitsPerPixel => 2f * HalfHeight * -Eye.Z / Height;
}

/// <summary>A rectangle of window pixels, from the top left.</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    public PixelRect Inset(float by) => new(X + by, Y + by, Width - (2f * by), Height - (2f * by));

    /// <summary>The smallest rectangle around both points.</summary>
    public static PixelRect Around(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
}
