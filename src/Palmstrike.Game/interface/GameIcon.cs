using System.Numerics;
using Palmstrike.Platform.UI;

/// <summary>
/// The game's icon, drawn by code like the rest of its art: the open slapping hand, skin-coloured with a
/// dark outline, on a round sky-blue badge, with three speed strokes behind it. Drawn at any size from one
/// 256-unit design, so the window's small icons and the desktop entry's large ones are the same picture.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop entry and the window are given, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const float Design = 256f;

    private static readonly Vector3 Sky = Rgb(0x3E, 0x9B, 0xE8);
    private static readonly Vector3 SkyRim = Rgb(0x1F, 0x5F, 0xA8);
    private static readonly Vector3 Skin = Rgb(0xFF, 0xC4, 0x9A);
    private static readonly Vector3 Ink = Rgb(0x2A, 0x1E, 0x2E);
    private static readonly Vector3 Streak = Rgb(0xFF, 0xFF, 0xFF);

    /// <summary>The icon as RGBA bytes, rows from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        var scale = Design / size;
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                // Design units from the centre, y up; one pixel is `scale` units wide.
                var p = new Vector2(column + 0.5f - (size * 0.5f), (size * 0.5f) - (row + 0.5f)) * scale;
                var colour = Vector4.Zero;
                colour = Over(colour, SkyRim, Cover(Sdf.Circle(p, Vector2.Zero, 124f), scale));
                colour = Over(colour, Sky, Cover(Sdf.Circle(p, Vector2.Zero, 112f), scale));
                colour = Over(colour, Streak, Cover(Streaks(p), scale) * 0.85f);
                var hand = Hand(p);
                colour = Over(colour, Ink, Cover(hand - MathF.Max(7f, scale * 1.2f), scale));
                colour = Over(colour, Skin, Cover(hand, scale));
                colour = Over(colour, Ink, Cover(Creases(p), scale) * 0.55f);
                var i = ((row * size) + column) * 4;
                pixels[i] = Byte(colour.X);
                pixels[i + 1] = Byte(colour.Y);
                pixels[i + 2] = Byte(colour.Z);
                pixels[i + 3] = Byte(colour.W);
            }
        }

        return pixels;
    }

    // An open right hand, palm towards us, fingers up and spread a little, tilted as in a swing.
    private static float Hand(Vector2 p)
    {
        var q = InterfaceArt.Rotate(p - new Vector2(8f, -6f), 18f);
        var palm = Sdf.RoundedBox(q, new Vector2(0f, -28f), new Vector2(46f, 44f), 30f);
        var d = palm;
        ReadOnlySpan<(float X, float Length, float Lean)> fingers = [(-36f, 58f, 8f), (-12f, 72f, 2f), (13f, 70f, -3f), (36f, 56f, -9f)];
        foreach (var (x, length, lean) in fingers)
        {
            var from = new Vector2(x, 0f);
            d = Sdf.Union(d, Sdf.Capsule(q, from, from + (length * Sdf.Direction(90f + lean)), 28f));
        }

        var thumb = Sdf.Capsule(q, new Vector2(-40f, -48f), new Vector2(-84f, -6f), 30f);
        return Sdf.Union(d, thumb);
    }

    private static float Creases(Vector2 p)
    {
        var q = InterfaceArt.Rotate(p - new Vector2(8f, -6f), 18f);
        return Sdf.Arc(q, new Vector2(4f, -10f), 44f, 4f, 215f, 290f);
    }

    // Motion strokes trailing the hand, down and to the right of it.
    private static float Streaks(Vector2 p)
    {
        var d = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var start = new Vector2(58f + (i * 12f), -38f - (i * 26f));
            d = Sdf.Union(d, Sdf.Capsule(p, start, start + new Vector2(34f - (i * 6f), -20f + (i * 2f)), 9f));
        }

        return d;
    }

    private static float Cover(float distance, float scale) => Math.Clamp(0.5f - (distance / scale), 0f, 1f);

    private static Vector4 Over(Vector4 below, Vector3 colour, float alpha)
    {
        var a = alpha + (below.W * (1f - alpha));
        if (a <= 0f)
        {
            return Vector4.Zero;
        }

        var rgb = ((colour * alpha) + (new Vector3(below.X, below.Y, below.Z) * below.W * (1f - alpha))) / a;
        return new Vector4(rgb, a);
    }

    private static Vector3 Rgb(int r, int g, int b) => new Vector3(r, g, b) / 255f;

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
