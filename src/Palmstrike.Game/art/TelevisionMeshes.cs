using System.Numerics;
using Palmstrike.Platform.Rendering;

/// <summary>A chunky retro television: casing, a bulging screen in its own slot, dark trim, stand and antenna.</summary>
internal static class TelevisionMeshes
{
    public const int ScreenSlot = 1;

    public static Mesh Body()
    {
        var builder = new ArtMeshBuilder();

        // Slot 0: the casing, a little deeper at the back like a tube set.
        builder.At(0, 0, 0.05f).RoundedBox(new Vector3(1.6f, 1.2f, 0.9f), 0.2f, 8);
        builder.At(0, 0.02f, 0.52f).RoundedBox(new Vector3(1.1f, 0.8f, 0.3f), 0.14f, 4);

        // Slot 1: the screen, bulging towards the viewer, with faint scan lines that show on every screen material.
        builder.Slot(ScreenSlot).At(-0.18f, 0.02f, -0.42f);
        builder.Surface(18, 48, static (u, v) =>
        {
            var (x, y) = RoundedRectangle(u, v, 0.5f, 0.4f, 0.1f);
            var bulge = 0.05f * (1 - (x * x / 0.25f)) * (1 - (y * y / 0.16f));
            var normal = Vector3.Normalize(new Vector3(0.2f * x / 0.25f * (1 - (y * y / 0.16f)), 0.2f * y / 0.16f * (1 - (x * x / 0.25f)), -1));
            return (new Vector3(x, y, -bulge), normal);
        }, static p => ScanLine(p.Y));

        // Slot 2: the dark bezel round the screen, the knobs and the speaker slots.
        builder.Slot(2).At(-0.18f, 0.02f, -0.4f).RoundedBox(new Vector3(1.12f, 0.92f, 0.06f), 0.1f, 6);
        builder.At(0.6f, 0.22f, -0.4f).Tube([Vector3.Zero, new Vector3(0, 0, -0.08f)], 0.075f, 16);
        builder.At(0.6f, -0.02f, -0.4f).Tube([Vector3.Zero, new Vector3(0, 0, -0.06f)], 0.055f, 16);
        for (var i = 0; i < 4; i++)
        {
            builder.At(0.6f, -0.24f - (i * 0.065f), -0.41f).RoundedBox(new Vector3(0.22f, 0.028f, 0.03f), 0.012f, 3);
        }

        // Knob pointers in the casing colour.
        builder.Slot(0).At(0.6f, 0.26f, -0.49f).RoundedBox(new Vector3(0.02f, 0.07f, 0.02f), 0.008f, 2);
        return builder.Build("tv");
    }

    public static Mesh Stand()
    {
        var builder = new ArtMeshBuilder();
        foreach (var (x, z) in new[] { (-0.55f, -0.3f), (0.55f, -0.3f), (-0.55f, 0.35f), (0.55f, 0.35f) })
        {
            var top = new Vector3(x * 0.8f, 0.02f, z * 0.8f);
            var foot = new Vector3(x, -0.42f, z);
            builder.At(Vector3.Zero).Tube([top, Vector3.Lerp(top, foot, 0.5f), foot], t => float.Lerp(0.045f, 0.03f, t), 8);
            builder.At(foot).Sphere(0.045f, 10, 6);
        }

        return builder.Build("tv.stand");
    }

    public static Mesh Antenna()
    {
        var builder = new ArtMeshBuilder();
        builder.Ellipsoid(new Vector3(0.18f, 0.1f, 0.14f), 18, 10);
        foreach (var side in new[] { -1f, 1f })
        {
            var tip = new Vector3(side * 0.42f, 0.62f, 0.05f);
            builder.At(Vector3.Zero).Tube([new Vector3(side * 0.05f, 0.06f, 0), tip], 0.018f, 8);
            builder.At(tip).Sphere(0.045f, 10, 6);
        }

        return builder.Build("tv.antenna");
    }

    /// <summary>Maps the unit square to a rounded rectangle of half-size (w, h) with corner radius r.</summary>
    private static (float X, float Y) RoundedRectangle(float u, float v, float halfWidth, float halfHeight, float radius)
    {
        var x = ((u * 2) - 1) * halfWidth;
        var y = ((v * 2) - 1) * halfHeight;
        var cornerX = halfWidth - radius;
        var cornerY = halfHeight - radius;
        var dx = MathF.Abs(x) - cornerX;
        var dy = MathF.Abs(y) - cornerY;
        if (dx > 0 && dy > 0)
        {
            // Pull points of the square's corner onto the quarter circle, keeping their direction.
            var outward = new Vector2(dx, dy);
            var limit = MathF.Max(dx / radius, dy / radius);
            var scaled = Vector2.Normalize(outward) * radius * limit;
            x = MathF.CopySign(cornerX + scaled.X, x);
            y = MathF.CopySign(cornerY + scaled.Y, y);
        }

        return (x, y);
    }

    private static Color ScanLine(float y)
    {
        var band = 0.5f + (0.5f * MathF.Sin(y * 70f));
        var shade = 0.86f + (0.14f * band);
        return new Color(shade, shade, shade);
    }
}
