using System.Numerics;
using Palmstrike.Platform.Rendering;

/// <summary>
/// The leaning bell tower: a tall base, six open galleries of columns and arches, a smaller belfry, and
/// one blend shape, "Bend", that pushes the top over by <see cref="BendReach"/> along +X while the base
/// stays put. The flag on top is a separate object, so it can be moved to follow the bend.
/// </summary>
internal static class TowerMeshes
{
    public const string BendShape = "Bend";
    public const string WaveShape = "Wave";

    /// <summary>How far the top moves along +X at full bend; matches the flag's move at full weight.</summary>
    public const float BendReach = 0.5f;

    public const float Radius = 0.5f;
    public const float BaseHeight = 0.55f;
    public const float GalleryHeight = 0.4f;
    public const int Galleries = 6;
    public const float BelfryHeight = 0.4f;

    /// <summary>The built-in lean, in degrees, before any bend.</summary>
    public const float Lean = 4f;

    public static float Height => BaseHeight + (Galleries * GalleryHeight) + BelfryHeight + 0.08f;

    public static Mesh Tower()
    {
        var builder = new ArtMeshBuilder();
        var recess = new Color(0.74f, 0.72f, 0.7f);

        // The ground floor: a solid drum with blind arches painted in the recess colour.
        builder.Revolve(Drum(Radius * 1.04f, 0, BaseHeight, rows: 24), 96, p => BlindArches(p, recess));
        Cornice(builder, BaseHeight, Radius * 1.12f);

        for (var g = 0; g < Galleries; g++)
        {
            var bottom = BaseHeight + (g * GalleryHeight);
            Gallery(builder, bottom, Radius, 14, recess);
            Cornice(builder, bottom + GalleryHeight, Radius * 1.12f);
        }

        var belfryBottom = BaseHeight + (Galleries * GalleryHeight);
        Gallery(builder, belfryBottom, Radius * 0.72f, 10, recess);

        // The belfry's roof: a low cap.
        builder.At(Vector3.Zero).Revolve(
            [new Vector2(0, belfryBottom + BelfryHeight + 0.08f), new Vector2(Radius * 0.6f, belfryBottom + BelfryHeight + 0.06f), new Vector2(Radius * 0.8f, belfryBottom + BelfryHeight), new Vector2(Radius * 0.8f, belfryBottom + BelfryHeight - 0.04f)],
            40);

        var mesh = builder.Build("tower");
        Tilt(mesh);
        AddBend(mesh);
        return mesh;
    }

    public static Mesh Flagpole()
    {
        var builder = new ArtMeshBuilder();
        builder.Tube([Vector3.Zero, new Vector3(0, 0.6f, 0)], 0.016f, 10);
        builder.Slot(0).At(0, 0.62f, 0).Sphere(0.035f, 16, 10);
        return builder.Build("tower.flagpole");
    }

    /// <summary>A pennant on the pole, rippled; "Wave" moves the ripple half a wavelength along.</summary>
    public static Mesh Flag()
    {
        var builder = new ArtMeshBuilder();
        const float length = 0.36f;
        const float height = 0.22f;
        builder.TwoSided(16, 6, (u, v) => (FlagPoint(u, v, length, height, 0), -Vector3.UnitZ), 0.006f);
        var mesh = builder.Build("tower.flag");
        var vertices = mesh.Vertices;
        var deltas = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var u = vertices[i].X / length;
            deltas[i] = new Vector3(0, 0, Ripple(u, MathF.PI) - Ripple(u, 0));
        }

        mesh.AddBlendShape(WaveShape, deltas);
        return mesh;
    }

    private static Vector3 FlagPoint(float u, float v, float length, float height, float phase)
    {
        // A pennant: full height at the pole, narrowing to a third at the free end.
        var halfHeight = height / 2 * float.Lerp(1f, 0.35f, u);
        return new Vector3(u * length, 0.48f + (((v * 2) - 1) * halfHeight), Ripple(u, phase));
    }

    private static float Ripple(float u, float phase) => 0.035f * u * MathF.Sin((u * 2.4f * MathF.PI) + phase);

    /// <summary>A flat-topped cylinder profile; extra rows on the side leave room for painted detail.</summary>
    private static List<Vector2> Drum(float radius, float bottom, float top, int rows = 1)
    {
        List<Vector2> profile = [new Vector2(0, top), new Vector2(radius, top)];
        for (var i = 0; i <= rows; i++)
        {
            profile.Add(new Vector2(radius, float.Lerp(top, bottom, (float)i / rows)));
        }

        profile.Add(new Vector2(radius, bottom));
        profile.Add(new Vector2(0, bottom));
        return profile;
    }

    private static void Cornice(ArtMeshBuilder builder, float height, float radius)
    {
        builder.At(Vector3.Zero).Revolve(
            [
                new Vector2(radius * 0.9f, height + 0.045f), new Vector2(radius, height + 0.035f), new Vector2(radius * 1.01f, height),
                new Vector2(radius, height - 0.03f), new Vector2(radius * 0.9f, height - 0.04f),
            ],
            48);
    }

    /// <summary>Columns and arches are a few pixels thick on screen: six sides and six steps keep their outline.</summary>
    private const int ArchSteps = 6;

    /// <summary>An open gallery: a recessed inner wall, a ring of columns and an arch between each pair.</summary>
    private static void Gallery(ArtMeshBuilder builder, float bottom, float radius, int bays, Color recess)
    {
        builder.At(Vector3.Zero).Revolve(Drum(radius * 0.8f, bottom, bottom + GalleryHeight), 40, _ => recess);
        var spring = bottom + (GalleryHeight * 0.62f);
        var top = bottom + GalleryHeight - 0.04f;
        var columnRadius = radius * 0.045f;
        for (var i = 0; i < bays; i++)
        {
            var a0 = 2 * MathF.PI * i / bays;
            var a1 = 2 * MathF.PI * (i + 1) / bays;
            var foot = OnCircle(radius, a0, bottom);
            builder.Tube([foot, OnCircle(radius, a0, spring)], columnRadius, 6, caps: false);

            // The arch rises in a half circle from one column to the next, bent round the tower.
            var arch = new List<Vector3>();
            var rise = MathF.Min(top - spring, radius * MathF.Sin((a1 - a0) / 2));
            for (var s = 0; s <= ArchSteps; s++)
            {
                var t = s / (float)ArchSteps;
                arch.Add(OnCircle(radius, float.Lerp(a0, a1, t), spring + (rise * MathF.Sin(t * MathF.PI))));
            }

            builder.Tube(arch, columnRadius * 0.9f, 6, caps: false);
            builder.At(OnCircle(radius, a0, spring)).Sphere(columnRadius * 1.5f, 6, 4);
            builder.At(Vector3.Zero);
        }

        // A parapet band over the arches.
        builder.Revolve(Drum(radius * 1.02f, top - 0.03f, top + 0.02f), 40);
    }

    private static Vector3 OnCircle(float radius, float angle, float height) =>
        new(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);

    /// <summary>Round-headed arches painted on the ground floor's drum.</summary>
    private static Color BlindArches(Vector3 p, Color recess)
    {
        var angle = MathF.Atan2(p.Z, p.X);
        var bay = angle / (2 * MathF.PI / 12);
        var across = MathF.Abs(bay - MathF.Round(bay)) * 2;
        var height = p.Y / BaseHeight;
        var inArch = across < 0.55f && height > 0.12f && height < 0.85f && (height < 0.6f || (((height - 0.6f) / 0.25f) * ((height - 0.6f) / 0.25f)) + ((across / 0.55f) * (across / 0.55f)) < 1);
        return inArch ? recess : Color.White;
    }

    /// <summary>The tower's own lean, towards +X, pivoting at the base.</summary>
    private static void Tilt(Mesh mesh)
    {
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, Lean * MathF.PI / 180);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i], turn);
            normals[i] = Vector3.Transform(normals[i], turn);
        }

        mesh.MarkChanged();
    }

    /// <summary>
    /// The bend: each point moves along +X by the reach times the square of its height share, so the
    /// base stays and the top moves the full reach. Normals turn with the slope of that shear.
    /// </summary>
    private static void AddBend(Mesh mesh)
    {
        var height = Height;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var deltas = new Vector3[vertices.Length];
        var normalDeltas = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var share = Math.Max(vertices[i].Y, 0) / height;
            deltas[i] = new Vector3(BendReach * share * share, 0, 0);
            var slope = 2 * BendReach * share / height;
            var n = normals[i];
            var bent = Vector3.Normalize(new Vector3(n.X, n.Y - (slope * n.X), n.Z));
            normalDeltas[i] = bent - n;
        }

        mesh.AddBlendShape(BendShape, deltas, normalDeltas);
    }
}
