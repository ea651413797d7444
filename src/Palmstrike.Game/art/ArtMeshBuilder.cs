using System.Numerics;
using Palmstrike.Platform.Rendering;

/// <summary>
/// Gathers smooth shapes into one mesh: each shape is a grid of vertices with exact normals, placed by
/// the current <see cref="At"/> pose, painted by the current colour (or a colour function of the
/// shape's own coordinates) and filed under the current material slot. Triangles are wound from the
/// normals, so shapes never come out inside-out whatever way their grid runs.
/// </summary>
internal sealed class ArtMeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<List<int>> slots = [[]];
    private int slot;
    private Vector3 offset;
    private Quaternion rotation = Quaternion.Identity;

    /// <summary>Colour given to new vertices when a shape has no colour function; multiplies the material colour.</summary>
    public Color Paint { get; set; } = Color.White;

    public int VertexCount => positions.Count;

    /// <summary>Files the next triangles under a material slot.</summary>
    public ArtMeshBuilder Slot(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (slots.Count <= index)
        {
            slots.Add([]);
        }

        slot = index;
        return this;
    }

    /// <summary>Places the next shapes: their own origin goes to <paramref name="position"/>, turned by <paramref name="turn"/>.</summary>
    public ArtMeshBuilder At(Vector3 position, Quaternion? turn = null)
    {
        offset = position;
        rotation = turn ?? Quaternion.Identity;
        return this;
    }

    public ArtMeshBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    public ArtMeshBuilder At(float x, float y, float z, Quaternion turn) => At(new Vector3(x, y, z), turn);

    /// <summary>
    /// A surface over a (columns × rows) grid: <paramref name="point"/> maps (u, v) in 0..1 to a position
    /// and an outward normal in the shape's own space. The colour function, when given, sees that position.
    /// </summary>
    public void Surface(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> point, Func<Vector3, Color>? shade = null)
    {
        var first = positions.Count;
        for (var row = 0; row <= rows; row++)
        {
            for (var column = 0; column <= columns; column++)
            {
                var u = (float)column / columns;
                var v = (float)row / rows;
                var (position, normal) = point(u, v);
                AddVertex(position, normal, new Vector2(u, v), shade?.Invoke(position) ?? Paint);
            }
        }

        var stride = columns + 1;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var a = first + (row * stride) + column;
                Triangle(a, a + 1, a + stride + 1);
                Triangle(a, a + stride + 1, a + stride);
            }
        }
    }

    /// <summary>An ellipsoid with the given half-axes; smooth, with exact normals.</summary>
    public void Ellipsoid(Vector3 radii, int segments = 32, int rings = 20, Func<Vector3, Color>? shade = null)
    {
        Surface(segments, rings, (u, v) =>
        {
            var theta = u * 2 * MathF.PI;
            var phi = v * MathF.PI;
            var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            var position = unit * radii;
            return (position, SafeNormalize(unit / radii, unit));
        }, shade);
    }

    public void Sphere(float radius, int segments = 32, int rings = 20, Func<Vector3, Color>? shade = null) =>
        Ellipsoid(new Vector3(radius), segments, rings, shade);

    /// <summary>
    /// Sweeps a profile of (radius, height) points, listed from the top down, around the Y axis. Normals
    /// come from the profile's slope, so a profile sampled finely looks round; use two equal points for a
    /// crease.
    /// </summary>
    public void Revolve(IReadOnlyList<Vector2> profile, int segments = 32, Func<Vector3, Color>? shade = null)
    {
        var count = profile.Count;
        var profileNormals = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var previous = profile[Math.Max(i - 1, 0)];
            var next = profile[Math.Min(i + 1, count - 1)];
            var along = next - previous;
            if (along.LengthSquared() < 1e-12f)
            {
                along = i + 1 < count ? profile[Math.Min(i + 2, count - 1)] - profile[i] : profile[i] - profile[Math.Max(i - 2, 0)];
            }

            // The profile runs downwards, so outward is the slope turned a quarter towards +radius.
            profileNormals[i] = SafeNormalize(new Vector2(-along.Y, along.X), Vector2.UnitX);
        }

        Surface(segments, count - 1, (u, v) =>
        {
            var i = (int)MathF.Round(v * (count - 1));
            var theta = u * 2 * MathF.PI;
            var (sin, cos) = MathF.SinCos(theta);
            var point = profile[i];
            var n = profileNormals[i];
            return (new Vector3(point.X * cos, point.Y, point.X * sin), SafeNormalize(new Vector3(n.X * cos, n.Y, n.X * sin), Vector3.UnitY));
        }, shade);
    }

    /// <summary>A capsule along +Y from y = 0 to <paramref name="length"/>, its radius blending from bottom to top.</summary>
    public void Capsule(float length, float bottomRadius, float topRadius, int segments = 24, int capRings = 8, Func<Vector3, Color>? shade = null)
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(MathF.Sin(phi) * topRadius, length - topRadius + (MathF.Cos(phi) * topRadius)));
        }

        for (var i = 1; i <= 4; i++)
        {
            var t = i / 5f;
            var radius = float.Lerp(topRadius, bottomRadius, t);
            profile.Add(new Vector2(radius, float.Lerp(length - topRadius, bottomRadius, t)));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var phi = (MathF.PI / 2) + (MathF.PI / 2 * i / capRings);
            profile.Add(new Vector2(MathF.Sin(phi) * bottomRadius, bottomRadius + (MathF.Cos(phi) * bottomRadius)));
        }

        Revolve(profile, segments, shade);
    }

    /// <summary>A box with rounded edges and corners of <paramref name="radius"/>: flat faces, round everywhere they meet.</summary>
    public void RoundedBox(Vector3 size, float radius, int cells = 8, Func<Vector3, Color>? shade = null)
    {
        var half = size / 2;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        ReadOnlySpan<(Vector3 Normal, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (normal, axisU, axisV) in faces)
        {
            Surface(cells, cells, (u, v) =>
            {
                // A point on the cube's face, pulled onto the rounded box around the inner box.
                var onCube = (normal + (axisU * ((u * 2) - 1)) + (axisV * ((v * 2) - 1))) * half;
                var core = Vector3.Clamp(onCube, -inner, inner);
                var outward = SafeNormalize(onCube - core, normal);
                return (core + (outward * radius), outward);
            }, shade);
        }
    }

    /// <summary>A round tube through the points of a path, with an end cap at each end when asked.</summary>
    public void Tube(IReadOnlyList<Vector3> path, float radius, int sides = 10, bool caps = true, Func<Vector3, Color>? shade = null) =>
        Tube(path, _ => radius, sides, caps, shade);

    /// <summary>A tube whose radius follows a function of the distance along the path (0 at the start, 1 at the end).</summary>
    public void Tube(IReadOnlyList<Vector3> path, Func<float, float> radius, int sides = 10, bool caps = true, Func<Vector3, Color>? shade = null)
    {
        if (path.Count < 2)
        {
            throw new ArgumentException("A tube needs at least two points.", nameof(path));
        }

        var count = path.Count;
        var tangents = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            tangents[i] = SafeNormalize(path[Math.Min(i + 1, count - 1)] - path[Math.Max(i - 1, 0)], Vector3.UnitY);
        }

        // Frames carried along the path without twisting.
        var sideways = new Vector3[count];
        var seed = MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        sideways[0] = SafeNormalize(Vector3.Cross(tangents[0], seed), Vector3.UnitX);
        for (var i = 1; i < count; i++)
        {
            var carried = sideways[i - 1] - (Vector3.Dot(sideways[i - 1], tangents[i]) * tangents[i]);
            sideways[i] = SafeNormalize(carried, sideways[i - 1]);
        }

        Surface(sides, count - 1, (u, v) =>
        {
            var i = (int)MathF.Round(v * (count - 1));
            var theta = u * 2 * MathF.PI;
            var across = Vector3.Cross(tangents[i], sideways[i]);
            var normal = (sideways[i] * MathF.Cos(theta)) + (across * MathF.Sin(theta));
            return (path[i] + (normal * radius(v)), normal);
        }, shade);

        if (caps)
        {
            Disc(path[0], -tangents[0], radius(0), sides, shade);
            Disc(path[count - 1], tangents[count - 1], radius(1), sides, shade);
        }
    }

    /// <summary>A flat round disc facing <paramref name="facing"/>, centred on <paramref name="centre"/> in the shape's own space.</summary>
    public void Disc(Vector3 centre, Vector3 facing, float radius, int sides = 24, Func<Vector3, Color>? shade = null) =>
        Ring(centre, facing, 0, radius, Vector2.One, sides, shade);

    /// <summary>A flat ring (or a disc, with an inner radius of 0), stretched into an ellipse by <paramref name="stretch"/>.</summary>
    public void Ring(Vector3 centre, Vector3 facing, float innerRadius, float outerRadius, Vector2 stretch, int sides = 24, Func<Vector3, Color>? shade = null)
    {
        var normal = SafeNormalize(facing, Vector3.UnitY);
        var seed = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var axisU = SafeNormalize(Vector3.Cross(seed, normal), Vector3.UnitX);
        var axisV = Vector3.Cross(normal, axisU);
        Surface(sides, 1, (u, v) =>
        {
            var theta = u * 2 * MathF.PI;
            var r = float.Lerp(outerRadius, innerRadius, v);
            var position = centre + (axisU * MathF.Cos(theta) * r * stretch.X) + (axisV * MathF.Sin(theta) * r * stretch.Y);
            return (position, normal);
        }, shade);
    }

    /// <summary>A thin sheet seen from both sides: <paramref name="point"/> gives the front surface over a grid.</summary>
    public void TwoSided(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> point, float thickness, Func<Vector3, Color>? shade = null)
    {
        Surface(columns, rows, (u, v) =>
        {
            var (p, n) = point(u, v);
            return (p + (n * thickness / 2), n);
        }, shade);
        Surface(columns, rows, (u, v) =>
        {
            var (p, n) = point(u, v);
            return (p - (n * thickness / 2), -n);
        }, shade);
    }

    public Mesh Build(string name)
    {
        var indices = new List<int>();
        var counts = new List<int>();
        foreach (var list in slots)
        {
            if (list.Count == 0)
            {
                throw new InvalidOperationException($"The mesh '{name}' has an empty material slot {counts.Count}.");
            }

            indices.AddRange(list);
            counts.Add(list.Count);
        }

        var mesh = new Mesh([.. positions], [.. indices], [.. normals], [.. uvs], [.. colors]) { Name = name };
        if (counts.Count > 1)
        {
            mesh.SetSubMeshes([.. counts]);
        }

        return mesh;
    }

    internal static Vector3 SafeNormalize(Vector3 value, Vector3 fallback)
    {
        var length = value.Length();
        return length > 1e-8f ? value / length : fallback;
    }

    private static Vector2 SafeNormalize(Vector2 value, Vector2 fallback)
    {
        var length = value.Length();
        return length > 1e-8f ? value / length : fallback;
    }

    private void AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(Vector3.Transform(position, rotation) + offset);
        normals.Add(SafeNormalize(Vector3.Transform(normal, rotation), Vector3.UnitY));
        uvs.Add(uv);
        colors.Add(color);
    }

    /// <summary>Adds a triangle wound so its face points the way its vertex normals do; slivers with no area are dropped.</summary>
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        var list = slots[slot];
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) >= 0)
        {
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        else
        {
            list.Add(a);
            list.Add(c);
            list.Add(b);
        }
    }
}
