using System.Numerics;
using Palmstrike.Platform.Rendering;

/// <summary>A striped watermelon, whole and cut in half (red flesh, pale pith, dark seeds).</summary>
internal static class WatermelonMeshes
{
    public static readonly Vector3 Radii = new(0.78f, 0.6f, 0.6f);

    private static readonly Color DarkStripe = new(0.42f, 0.55f, 0.4f);

    public static Mesh Whole()
    {
        var builder = new ArtMeshBuilder();
        builder.Ellipsoid(Radii, 72, 32, Stripes);

        // A little curled stem at one end.
        builder.At(Radii.X - 0.02f, 0.02f, 0).Tube(
            [Vector3.Zero, new Vector3(0.06f, 0.03f, 0), new Vector3(0.1f, 0.08f, 0.02f), new Vector3(0.1f, 0.13f, 0.05f)],
            t => float.Lerp(0.028f, 0.014f, t),
            8,
            shade: static _ => new Color(0.45f, 0.38f, 0.2f));
        return builder.Build("watermelon");
    }

    /// <summary>One half of a melon cut lengthwise: the rind dome over z >= 0 and the cut face at z = 0, facing −Z.</summary>
    public static Mesh Half()
    {
        var builder = new ArtMeshBuilder();

        // Slot 0: the rind dome, and the thin dark edge of the cut face.
        builder.Surface(60, 20, static (u, v) =>
        {
            var theta = u * 2 * MathF.PI;
            var phi = v * MathF.PI / 2;
            var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi));
            return (unit * Radii, Vector3.Normalize(unit / Radii));
        }, Stripes);
        var face = -Vector3.UnitZ;
        var stretch = new Vector2(Radii.X / Radii.Y, 1);
        builder.Ring(Vector3.Zero, face, 0.95f * Radii.Y, Radii.Y, stretch, 60, static _ => DarkStripe);

        // Slot 1: the flesh, with seeds in two rings as dark drops just proud of the face.
        builder.Slot(1).Ring(Vector3.Zero, face, 0, 0.84f * Radii.Y, stretch, 60);
        var seed = new Color(0.12f, 0.08f, 0.08f);
        for (var ring = 0; ring < 2; ring++)
        {
            var count = ring == 0 ? 7 : 13;
            var distance = ring == 0 ? 0.22f : 0.42f;
            for (var i = 0; i < count; i++)
            {
                var angle = ((i + (ring * 0.5f)) / count * 2 * MathF.PI) + 0.3f;
                var position = new Vector3(MathF.Cos(angle) * distance * stretch.X, MathF.Sin(angle) * distance, -0.004f);
                var pointing = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - (MathF.PI / 2));
                builder.At(position, pointing).Ellipsoid(new Vector3(0.024f, 0.042f, 0.012f), 8, 6, _ => seed);
            }
        }

        // Slot 2: the pale pith between flesh and rind.
        builder.Slot(2).At(Vector3.Zero).Ring(Vector3.Zero, face, 0.84f * Radii.Y, 0.95f * Radii.Y, stretch, 60);
        return builder.Build("watermelon.half");
    }

    /// <summary>Wavy dark bands running from end to end over a lighter green.</summary>
    private static Color Stripes(Vector3 p)
    {
        var around = MathF.Atan2(p.Z, p.Y);
        var wave = MathF.Sin((around * 9) + (MathF.Sin(p.X * 9) * 0.5f));
        var dark = Math.Clamp((wave * 2.2f) + 0.3f, 0, 1);
        return Color.Lerp(Color.White, DarkStripe, dark);
    }
}
