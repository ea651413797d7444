using System.Numerics;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// Builds the primitive meshes the game's art is made of. Every mesh is centred on its origin, with
/// outward normals and clockwise front faces (see <see cref="Mesh"/>).
/// </summary>
public static class MeshFactory
{
    /// <summary>
    /// A box with flat faces; each face has its own four vertices so edges stay sharp. With
    /// <paramref name="frontAsSecondSubMesh"/> the face towards -Z (the one a camera in front sees) is
    /// sub-mesh 1, so it takes the second material: a screen, a label, a door.
    /// </summary>
    public static Mesh Box(Vector3 size, bool frontAsSecondSubMesh = false)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var half = size / 2;
        var builder = new Builder();
        ReadOnlySpan<(Vector3 Normal, Vector3 U)> faces =
        [
            (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX),
            (Vector3.UnitZ, -Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX),
        ];
        foreach (var (normal, u) in faces)
        {
            // Cross(v, u) = normal keeps the winding clockwise from outside.
            var v = Vector3.Cross(u, normal);
            builder.Quad(normal * half, u * half, v * half, normal);
        }

        // The -Z face is built last, so it is the final six indices.
        var box = builder.Build(frontAsSecondSubMesh ? "Box With Front" : "Box");
        if (frontAsSecondSubMesh)
        {
            box.SetSubMeshes(30, 6);
        }

        return box;
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat square facing +Y, split into a grid of cells.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int cells = 1)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        if (cells < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(cells), cells, "A plane needs at least one cell.");
        }

        var builder = new Builder();
        for (var row = 0; row <= cells; row++)
        {
            for (var column = 0; column <= cells; column++)
            {
                var u = (float)column / cells;
                var v = (float)row / cells;
                builder.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var stride = cells + 1;
        for (var row = 0; row < cells; row++)
        {
            for (var column = 0; column < cells; column++)
            {
                var a = (row * stride) + column;
                builder.Triangle(a, a + stride, a + stride + 1);
                builder.Triangle(a, a + stride + 1, a + 1);
            }
        }

        return builder.Build("Plane");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequireCount(segments, 3, nameof(segments));
        RequireCount(rings, 2, nameof(rings));
        var profile = new List<ProfilePoint>(rings + 1);
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var normal = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            profile.Add(new ProfilePoint(normal * radius, normal));
        }

        return Revolve("Sphere", profile, segments);
    }

    /// <summary>A cylinder along Y with flat caps; <paramref name="height"/> is the full length.</summary>
    /// <param name="heightSegments">Rings along the side, so that a blend shape can bend it smoothly.</param>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32, int heightSegments = 1)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireCount(segments, 3, nameof(segments));
        RequireCount(heightSegments, 1, nameof(heightSegments));
        var top = height / 2;
        List<ProfilePoint> profile = [new(new Vector2(0, top), Vector2.UnitY), new(new Vector2(radius, top), Vector2.UnitY)];
        for (var i = 0; i <= heightSegments; i++)
        {
            profile.Add(new(new Vector2(radius, top - (height * i / heightSegments)), Vector2.UnitX));
        }

        profile.Add(new(new Vector2(radius, -top), -Vector2.UnitY));
        profile.Add(new(new Vector2(0, -top), -Vector2.UnitY));
        return Revolve("Cylinder", profile, segments, seams: [1, heightSegments + 2]);
    }

    /// <summary>A cone along Y, tip up, with a flat base.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireCount(segments, 3, nameof(segments));
        var top = height / 2;
        var slant = Vector2.Normalize(new Vector2(height, radius));
        List<ProfilePoint> profile =
        [
            new(new Vector2(0, top), slant), new(new Vector2(radius, -top), slant),
            new(new Vector2(radius, -top), -Vector2.UnitY), new(new Vector2(0, -top), -Vector2.UnitY),
        ];
        return Revolve("Cone", profile, segments, seams: [1]);
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both rounded ends.</summary>
    /// <param name="heightSegments">Rings along the straight middle, so that a blend shape can bend it smoothly.</param>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int ringsPerCap = 8, int heightSegments = 1)
    {
        RequirePositive(radius, nameof(radius));
        RequireCount(segments, 3, nameof(segments));
        RequireCount(ringsPerCap, 1, nameof(ringsPerCap));
        RequireCount(heightSegments, 1, nameof(heightSegments));
        if (height < 2 * radius)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A capsule's height includes both ends, so it cannot be less than twice its radius ({2 * radius}).");
        }

        var straight = (height / 2) - radius;
        var profile = new List<ProfilePoint>((2 * ringsPerCap) + 2);
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var phi = MathF.PI / 2 * i / ringsPerCap;
            var normal = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            profile.Add(new ProfilePoint((normal * radius) + new Vector2(0, straight), normal));
        }

        for (var i = 1; i < heightSegments; i++)
        {
            profile.Add(new ProfilePoint(new Vector2(radius, straight - (2 * straight * i / heightSegments)), Vector2.UnitX));
        }

        for (var i = 0; i <= ringsPerCap; i++)
        {
            var phi = (MathF.PI / 2) + (MathF.PI / 2 * i / ringsPerCap);
            var normal = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            profile.Add(new ProfilePoint((normal * radius) - new Vector2(0, straight), normal));
        }

        return Revolve("Capsule", profile, segments);
    }

    /// <summary>A ring lying in the XZ plane around the Y axis.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.2f, int segments = 32, int sides = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(tubeRadius, nameof(tubeRadius));
        RequireCount(segments, 3, nameof(segments));
        RequireCount(sides, 3, nameof(sides));
        var profile = new List<ProfilePoint>(sides + 1);
        for (var i = 0; i <= sides; i++)
        {
            // From the top of the tube, outwards, down and back in, so the outside stays on the front.
            var psi = 2 * MathF.PI * i / sides;
            var normal = new Vector2(MathF.Sin(psi), MathF.Cos(psi));
            profile.Add(new ProfilePoint(new Vector2(radius, 0) + (normal * tubeRadius), normal));
        }

        return Revolve("Torus", profile, segments);
    }

    /// <summary>A mesh from vertex positions and triangles; normals are computed when not given.</summary>
    public static Mesh Custom(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null, string name = "Custom") =>
        new(vertices, indices, normals, uvs, colors) { Name = name };

    /// <summary>
    /// Adds a blend shape that leans the mesh over: each vertex moves by <paramref name="topOffset"/> times
    /// the square of its height between the lowest and highest vertex, so the base stays put and the top
    /// curves over, like a tower bending.
    /// </summary>
    public static int AddBend(Mesh mesh, Vector3 topOffset, string name = "Bend")
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var (min, max) = mesh.GetBounds();
        var span = max.Y - min.Y;
        var offsets = new Vector3[mesh.VertexCount];
        for (var i = 0; i < offsets.Length; i++)
        {
            var t = span > 0 ? (mesh.Vertices[i].Y - min.Y) / span : 0;
            offsets[i] = topOffset * (t * t);
        }

        return mesh.AddBlendShape(name, offsets);
    }

    /// <summary>
    /// Builds one of the primitives at <paramref name="size"/> (width, height, depth; round shapes take
    /// their diameter from the width). <paramref name="heightSegments"/> adds rings to cylinders and capsules.
    /// </summary>
    public static Mesh Create(MeshPrimitive primitive, Vector3 size, int heightSegments = 1)
    {
        var mesh = primitive switch
        {
            MeshPrimitive.Box => Box(size),
            MeshPrimitive.BoxWithFront => Box(size, frontAsSecondSubMesh: true),
            MeshPrimitive.Plane => Plane(size.X, size.Z),
            MeshPrimitive.Sphere => Sphere(size.X / 2),
            MeshPrimitive.Cylinder => Cylinder(size.X / 2, size.Y, heightSegments: heightSegments),
            MeshPrimitive.Cone => Cone(size.X / 2, size.Y),
            MeshPrimitive.Capsule => Capsule(size.X / 2, Math.Max(size.Y, size.X), heightSegments: heightSegments),
            MeshPrimitive.Torus => Torus(size.X / 2, size.X / 5),
            _ => throw new ArgumentOutOfRangeException(nameof(primitive), primitive, "Choose a primitive shape to build."),
        };
        return mesh;
    }

    /// <summary>
    /// Sweeps a profile (radius, height) around the Y axis. The profile runs from the top down the outside,
    /// which puts the outside on the front; a seam repeats a point with a new normal for a sharp edge.
    /// </summary>
    private static Mesh Revolve(string name, List<ProfilePoint> profile, int segments, int[]? seams = null)
    {
        var builder = new Builder();
        var columns = segments + 1;
        for (var i = 0; i < profile.Count; i++)
        {
            var point = profile[i];
            for (var j = 0; j <= segments; j++)
            {
                var theta = 2 * MathF.PI * j / segments;
                var (sin, cos) = MathF.SinCos(theta);
                var position = new Vector3(point.Position.X * cos, point.Position.Y, point.Position.X * sin);
                var normal = Vector3.Normalize(new Vector3(point.Normal.X * cos, point.Normal.Y, point.Normal.X * sin));
                builder.Vertex(position, normal, new Vector2((float)j / segments, (float)i / (profile.Count - 1)));
            }
        }

        for (var i = 0; i + 1 < profile.Count; i++)
        {
            if (seams is not null && Array.IndexOf(seams, i) >= 0)
            {
                continue;
            }

            for (var j = 0; j < segments; j++)
            {
                var a = (i * columns) + j;
                var below = a + columns;
                if (profile[i].Position.X > 1e-6f)
                {
                    builder.Triangle(a, a + 1, below);
                }

                if (profile[i + 1].Position.X > 1e-6f)
                {
                    builder.Triangle(a + 1, below + 1, below);
                }
            }
        }

        return builder.Build(name);
    }

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Sizes must be positive and finite.");
        }
    }

    private static void RequireCount(int value, int minimum, string name)
    {
        if (value < minimum)
        {
            throw new ArgumentOutOfRangeException(name, value, $"Needs at least {minimum}.");
        }
    }

    private readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal);

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>A rectangle around <paramref name="centre"/> spanned by ±u and ±v.</summary>
        public void Quad(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
        {
            var a = Vertex(centre - u - v, normal, new Vector2(0, 0));
            var b = Vertex(centre - u + v, normal, new Vector2(0, 1));
            var c = Vertex(centre + u + v, normal, new Vector2(1, 1));
            var d = Vertex(centre + u - v, normal, new Vector2(1, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name) => new([.. positions], [.. indices], [.. normals], [.. uvs]) { Name = name };
    }
}
