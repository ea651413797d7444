using System.Numerics;
using Palmstrike.Platform.Rendering;

/// <summary>The set the targets stand in: floor, a curved backdrop, a table and a few props.</summary>
internal static class SceneryMeshes
{
    public const float TableHeight = 1f;

    public static Mesh Floor()
    {
        var builder = new ArtMeshBuilder();
        // Wide and deep enough that the sand runs past every edge of a 16:9 view and of a tall 9:21
        // one, with the camera pulled all the way back: from well in front of the hand to the backdrop.
        builder.At(0, -0.15f, -4).RoundedBox(new Vector3(90, 0.3f, 24), 0.14f, 12, static p =>
        {
            // Broad soft tiles, so the floor shows depth without noise.
            var tile = ((int)MathF.Floor((p.X + 100) / 1.4f) + (int)MathF.Floor((p.Z + 100) / 1.4f)) % 2 == 0;
            return tile ? Color.White : new Color(0.93f, 0.93f, 0.95f);
        });
        return builder.Build("floor");
    }

    /// <summary>
    /// A wall that curves up from the floor and rises far past the top of the screen, so neither the
    /// horizon nor the wall's own edge ever shows behind the targets, even fully zoomed out.
    /// </summary>
    public static Mesh Backdrop()
    {
        var builder = new ArtMeshBuilder();

        // Across, the wall is straight and its colour and normal stay the same: a few columns do.
        builder.Surface(16, 32, static (u, v) =>
        {
            var x = (u - 0.5f) * 140;
            var bend = v * MathF.PI / 2;
            const float radius = 2.5f;
            var position = new Vector3(x, radius - (MathF.Cos(bend) * radius), 3 + (MathF.Sin(bend) * radius));
            if (v > 0.999f)
            {
                position.Y = radius;
            }

            var normal = new Vector3(0, MathF.Cos(bend), -MathF.Sin(bend));
            return (position + new Vector3(0, (v * v) * 30, 0), Vector3.Normalize(normal + new Vector3(0, 0, -v)));
        }, static p => Color.Lerp(Color.White, new Color(0.62f, 0.78f, 1f), Math.Clamp((p.Y - 2) / 14, 0, 1)));
        return builder.Build("backdrop");
    }

    /// <summary>
    /// The soft dashed outline that marks where a slap must start from: an ellipse of radius 1 facing
    /// the camera (−Z); scale it to the area it marks.
    /// </summary>
    public static Mesh WinMarker()
    {
        const int dashes = 20;
        const float inner = 0.9f;
        var builder = new ArtMeshBuilder();
        for (var i = 0; i < dashes; i++)
        {
            var first = i;
            builder.Surface(4, 1, (u, v) =>
            {
                var theta = (first + (u * 0.6f)) / dashes * 2 * MathF.PI;
                var r = float.Lerp(1f, inner, v);
                return (new Vector3(-MathF.Cos(theta) * r, MathF.Sin(theta) * r, 0), -Vector3.UnitZ);
            });
        }

        return builder.Build("marker.win");
    }

    /// <summary>
    /// A plain stone block whose top face is at its origin and which reaches one unit down: scale it in
    /// height to stand a target on the sand, however high the level puts it.
    /// </summary>
    public static Mesh Plinth()
    {
        var builder = new ArtMeshBuilder();
        builder.At(0, -0.5f, 0).RoundedBox(Vector3.One, 0.03f, 4, static p => p.Y > -0.04f ? Color.White : new Color(0.9f, 0.88f, 0.86f));
        return builder.Build("plinth");
    }

    public static Mesh Table()
    {
        var builder = new ArtMeshBuilder();
        builder.At(0, TableHeight - 0.07f, 0).RoundedBox(new Vector3(2.6f, 0.14f, 1.5f), 0.06f, 6, static p => MathF.Abs(MathF.Sin(p.X * 9)) < 0.06f ? new Color(0.86f, 0.86f, 0.86f) : Color.White);
        builder.Slot(1);
        foreach (var (x, z) in new[] { (-1.1f, -0.55f), (1.1f, -0.55f), (-1.1f, 0.55f), (1.1f, 0.55f) })
        {
            builder.At(x, 0, z).Capsule(TableHeight - 0.1f, 0.07f, 0.06f, 10, 3);
        }

        return builder.Build("table");
    }

    public static Mesh Plant()
    {
        var builder = new ArtMeshBuilder();
        builder.Revolve([new Vector2(0, 0.5f), new Vector2(0.26f, 0.5f), new Vector2(0.3f, 0.48f), new Vector2(0.28f, 0.4f), new Vector2(0.2f, 0), new Vector2(0, 0)], 20);
        builder.Slot(1);
        for (var i = 0; i < 7; i++)
        {
            var angle = i * 2.4f;
            var lean = 0.5f + (0.15f * (i % 3));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean);
            builder.At(new Vector3(0, 0.45f, 0), turn).Ellipsoid(new Vector3(0.07f, 0.42f, 0.02f) * new Vector3(1.6f, 1, 1), 10, 7, static p => Color.Lerp(new Color(0.75f, 0.85f, 0.75f), Color.White, Math.Clamp(p.Y / 0.4f, 0, 1)));
        }

        return builder.Build("prop.plant");
    }

    public static Mesh Crate()
    {
        var builder = new ArtMeshBuilder();
        builder.At(0, 0.3f, 0).RoundedBox(new Vector3(0.6f, 0.6f, 0.6f), 0.05f, 6, static p =>
        {
            var onEdge = (MathF.Abs(p.X) > 0.24f ? 1 : 0) + (MathF.Abs(p.Y) > 0.24f ? 1 : 0) + (MathF.Abs(p.Z) > 0.24f ? 1 : 0);
            return onEdge >= 2 ? new Color(0.72f, 0.62f, 0.55f) : Color.White;
        });
        return builder.Build("prop.crate");
    }

    /// <summary>
    /// A beach windbreak the hand bounces off: a padded board in candy stripes, 1 wide, 1 high and 0.4
    /// deep, centred on its origin; scale it to the gap a level closes.
    /// </summary>
    public static Mesh Bumper()
    {
        var builder = new ArtMeshBuilder();
        builder.RoundedBox(new Vector3(1f, 1f, 0.4f), 0.12f, 10, static p =>
        {
            var stripe = MathF.Abs(MathF.Sin((p.X + p.Y) * MathF.PI * 2.5f)) > 0.5f;
            return stripe ? Color.White : new Color(1f, 0.42f, 0.38f);
        });
        return builder.Build("bumper");
    }

    /// <summary>A scallop shell lying on the sand: a ribbed fan, hinge at the origin, opening along +Z, about 0.7 across.</summary>
    public static Mesh Shell()
    {
        const int ribs = 9;
        var builder = new ArtMeshBuilder();
        builder.Surface(36, 6, static (u, v) =>
        {
            var theta = (u - 0.5f) * 2.3f;
            var rib = MathF.Pow(MathF.Abs(MathF.Cos(theta * ribs * MathF.PI / 2.3f)), 3f);
            var radius = 0.06f + (0.34f * v) + (0.012f * rib * v);
            var dome = 0.13f * MathF.Sin(MathF.PI * MathF.Min(1f, 0.12f + v)) * (0.55f + (0.45f * MathF.Cos(theta)));
            var position = new Vector3(MathF.Sin(theta) * radius, dome + (0.012f * rib * v), MathF.Cos(theta) * radius);
            var normal = Vector3.Normalize(position - new Vector3(0, -0.25f, 0.12f));
            return (position, normal);
        }, static p =>
        {
            var theta = MathF.Atan2(p.X, p.Z);
            return MathF.Abs(MathF.Sin(theta * ribs)) > 0.8f ? new Color(0.9f, 0.8f, 0.8f) : Color.White;
        });
        return builder.Build("prop.shell");
    }
}
