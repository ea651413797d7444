using System.Numerics;
using Palmstrike.Platform.Rendering;

/// <summary>
/// The cartoon hand: a chunky palm, sausage fingers with nails, and a shirt cuff. Segment counts are as low
/// as the outline allows at the hand's largest size on screen: the software renderer pays for every
/// triangle, and smooth normals carry the roundness between them.
/// </summary>
internal static class HandMeshes
{
    public const float PalmWidth = 0.9f;
    public const float PalmHeight = 1f;
    public const float PalmThickness = 0.34f;
    public const float FingerBaseLength = 0.42f;
    public const float FingerTipLength = 0.38f;
    public const float FingerRadius = 0.112f;
    public const float ThumbBaseLength = 0.36f;
    public const float ThumbTipLength = 0.32f;
    public const float ThumbRadius = 0.132f;

    public static Mesh Palm()
    {
        var builder = new ArtMeshBuilder();
        builder.RoundedBox(new Vector3(PalmWidth, PalmHeight, PalmThickness), 0.16f, 8);

        // A soft heel of the hand on the palm side, so the slab reads as a hand from the front too.
        builder.At(0, -0.22f, 0.11f).Ellipsoid(new Vector3(0.36f, 0.24f, 0.1f), 18, 9);

        // Knuckles along the back, and the fleshy root of the thumb on the thumb side.
        for (var i = 0; i < 4; i++)
        {
            builder.At(-0.3f + (i * 0.2f), (PalmHeight / 2) - 0.1f, -0.12f).Ellipsoid(new Vector3(0.085f, 0.07f, 0.06f), 10, 6);
        }

        builder.At(-0.3f, -0.2f, 0.06f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f)).Ellipsoid(new Vector3(0.16f, 0.26f, 0.13f), 16, 8);
        return Bent(builder.Build("hand.palm"));
    }

    public static Mesh FingerBase() => Segment("hand.finger.base", FingerBaseLength, FingerRadius * 1.04f, FingerRadius, nail: false);

    public static Mesh FingerTip() => Segment("hand.finger.tip", FingerTipLength, FingerRadius, FingerRadius * 0.86f, nail: true);

    public static Mesh ThumbBase() => Segment("hand.thumb.base", ThumbBaseLength, ThumbRadius * 1.05f, ThumbRadius, nail: false);

    public static Mesh ThumbTip() => Segment("hand.thumb.tip", ThumbTipLength, ThumbRadius, ThumbRadius * 0.88f, nail: true);

    public static Mesh Cuff()
    {
        var builder = new ArtMeshBuilder();
        List<Vector2> profile = [];

        // A rolled rim at the top, then the sleeve widening a little towards the arm.
        for (var i = 0; i <= 10; i++)
        {
            var a = MathF.PI * i / 10;
            profile.Add(new Vector2(0.42f + (MathF.Sin(a) * 0.06f), 0.02f + (MathF.Cos(a) * 0.06f)));
        }

        profile.Add(new Vector2(0.45f, -0.2f));
        profile.Add(new Vector2(0.47f, -0.35f));
        builder.Revolve(profile, 28);

        // Squash the round sleeve to the palm's flat oval.
        var mesh = builder.Build("hand.cuff");
        Squash(mesh, new Vector3(1.1f, 1f, 0.55f));
        return mesh;
    }

    /// <summary>A finger segment rising from its knuckle at the origin; tips carry a nail on the back (−Z).</summary>
    private static Mesh Segment(string name, float length, float bottomRadius, float topRadius, bool nail)
    {
        var builder = new ArtMeshBuilder();
        builder.Capsule(length, bottomRadius, topRadius, 14, 4);
        if (nail)
        {
            builder.Slot(1).At(new Vector3(0, length - (topRadius * 1.25f), -topRadius * 0.78f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f))
                .Ellipsoid(new Vector3(topRadius * 0.72f, topRadius * 0.95f, topRadius * 0.3f), 12, 6);
        }

        return builder.Build(name);
    }

    /// <summary>Curves the palm slightly, knuckles forward, as a relaxed hand is.</summary>
    private static Mesh Bent(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var x = vertices[i].X / (PalmWidth / 2);
            vertices[i].Z += 0.05f * x * x;
        }

        mesh.MarkChanged();
        return mesh;
    }

    private static void Squash(Mesh mesh, Vector3 scale)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] *= scale;
            normals[i] = Vector3.Normalize(normals[i] / scale);
        }

        mesh.MarkChanged();
    }

    internal static void Scale(Mesh mesh, Vector3 scale) => Squash(mesh, scale);
}
