/*
 * Checks the geometry that MeshFactory builds and the rules Mesh keeps for blend shapes and
 * sub-meshes. The primitive theories take whole meshes and test them triangle by triangle or by
 * their bounds, so they hold whatever the vertex layout. The later tests use small hand-made
 * inputs whose normals, offsets or index counts can be worked out on paper. No engine is needed,
 * since the factory and the mesh work on plain arrays.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Platform.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The name in each row is only there for the failure messages, which would otherwise not tell
    /// which primitive broke.
    /// </summary>
    public static TheoryData<string, Mesh> Primitives => new()
    {
        { "box", MeshFactory.Box(new Vector3(1, 2, 3)) },
        { "box with front", MeshFactory.Box(new Vector3(1, 2, 3), frontAsSecondSubMesh: true) },
        { "plane", MeshFactory.Plane(2, 3, 4) },
        { "sphere", MeshFactory.Sphere(0.5f, 12, 8) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 2f, 12) },
        { "ringed cylinder", MeshFactory.Cylinder(0.5f, 2f, 12, heightSegments: 5) },
        { "cone", MeshFactory.Cone(0.5f, 1f, 12) },
        { "capsule", MeshFactory.Capsule(0.5f, 2f, 12, 4) },
        { "ringed capsule", MeshFactory.Capsule(0.5f, 3f, 12, 4, heightSegments: 6) },
        { "torus", MeshFactory.Torus(0.5f, 0.2f, 12, 8) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_WindClockwiseFromOutside_WithUnitNormals(string kind, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, kind);
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[indices[i]], mesh.Vertices[indices[i + 1]], mesh.Vertices[indices[i + 2]]);
            // The cross product points to the side from which a, b, c run clockwise in this
            // left-handed space, and its length is twice the triangle's area. A dot product above
            // zero with the summed vertex normals therefore means that winding and normals agree
            // on which side is outside.
            var face = Vector3.Cross(b - a, c - a);
            // A collapsed triangle, such as one with two corners at the same point, has a zero
            // cross product. Checking this first reports it as having no area rather than as
            // facing inwards.
            Assert.True(face.Length() > 1e-7f, $"{kind}: triangle {i / 3} has no area");
            var normals = mesh.Normals[indices[i]] + mesh.Normals[indices[i + 1]] + mesh.Normals[indices[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{kind}: triangle {i / 3} faces inwards");
        }

        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData(MeshPrimitive.Box, 1f, 2f, 3f, 1f, 2f, 3f)]
    [InlineData(MeshPrimitive.Sphere, 2f, 2f, 2f, 2f, 2f, 2f)]
    [InlineData(MeshPrimitive.Cylinder, 1f, 3f, 1f, 1f, 3f, 1f)]
    [InlineData(MeshPrimitive.Capsule, 1f, 4f, 1f, 1f, 4f, 1f)]
    [InlineData(MeshPrimitive.Cone, 2f, 1f, 2f, 2f, 1f, 2f)]
    [InlineData(MeshPrimitive.Plane, 4f, 1f, 2f, 4f, 0f, 2f)]
    public void Primitives_FillTheRequestedSize_AroundTheOrigin(MeshPrimitive primitive, float x, float y, float z, float width, float height, float depth)
    {
        // The plane row asks for a height of 1 and expects 0, because a plane is flat; the other
        // rows get back the size they ask for.
        var (min, max) = MeshFactory.Create(primitive, new Vector3(x, y, z)).GetBounds();

        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
        Assert.Equal(depth, max.Z - min.Z, 2);
        // A mesh centred on the origin has opposite Y bounds: the cylinder of height 3 runs from
        // -1.5 to 1.5, with its middle at 0.
        Assert.Equal(0f, (max.Y + min.Y) / 2, 3);
    }

    [Fact]
    public void BoxWithFront_PutsItsFrontFaceInTheSecondSubMesh()
    {
        var mesh = MeshFactory.Create(MeshPrimitive.BoxWithFront, Vector3.One);

        var front = mesh.SubMeshes[1];
        // Two triangles of three indices make up the front face.
        Assert.Equal(6, front.Count);
        for (var i = front.Start; i < front.Start + front.Count; i++)
        {
            Assert.Equal(-Vector3.UnitZ, mesh.Normals[mesh.Indices[i]]);
        }
    }

    [Fact]
    public void Bend_KeepsTheBaseInPlace_AndMovesTheTopByTheWholeOffset()
    {
        var mesh = MeshFactory.Cylinder(0.5f, 2f, 8, heightSegments: 4);

        // AddBend returns the index of the shape it has added to the mesh.
        var shape = mesh.BlendShapes[MeshFactory.AddBend(mesh, new Vector3(1, 0, 0))];

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // The base at -1 stays, the top at 1 takes the whole offset, and half way up the
            // offset is 0.25, which is 0.5 squared: the bend grows faster towards the top.
            // Vertices at other heights are compared with their own value, so these three heights
            // are the ones pinned.
            var expected = mesh.Vertices[i].Y switch
            {
                -1f => 0f,
                1f => 1f,
                0f => 0.25f,
                _ => shape.DeltaPositions[i].X,
            };
            Assert.Equal(expected, shape.DeltaPositions[i].X, 4);
        }
    }

    [Fact]
    public void Custom_WithoutNormals_ComputesThemFromTheWinding()
    {
        // The edges from the first corner are (0, 1, 0) and (1, 1, 0), and their cross product is
        // (0, 0, -1), the normal expected below.
        var mesh = MeshFactory.Custom([Vector3.Zero, Vector3.UnitY, new Vector3(1, 1, 0)], [0, 1, 2]);

        // Clockwise seen from -Z (from a camera in front of it), so it faces the camera.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Each row spoils one thing: two indices make no triangle, index 3 is past the last of three
    /// vertices (0 to 2), then one normal too few and one uv too many.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 3, 3, "in threes")]
    [InlineData(new[] { 0, 1, 3 }, 3, 3, "outside the 3 vertices")]
    [InlineData(new[] { 0, 1, 2 }, 2, 3, "2 normals for 3 vertices")]
    [InlineData(new[] { 0, 1, 2 }, 3, 4, "4 uvs for 3 vertices")]
    public void Custom_RejectsGeometryThatDoesNotFit(int[] indices, int normalCount, int uvCount, string message)
    {
        var vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };

        var error = Assert.Throws<ArgumentException>(() => MeshFactory.Custom(vertices, indices, new Vector3[normalCount], new Vector2[uvCount]));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BlendShapes_MustHaveOneOffsetPerVertex_AndUniqueNames()
    {
        var mesh = MeshFactory.Box(1);
        mesh.AddBlendShape("Lean", new Vector3[mesh.VertexCount]);

        // Three offsets are fewer than a box has vertices, so the length is refused.
        Assert.Contains("has 3 offsets", Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Short", new Vector3[3])).Message, StringComparison.Ordinal);
        // The length is right this time, which leaves the repeated name as the reason for the
        // refusal.
        Assert.Contains("already has", Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Lean", new Vector3[mesh.VertexCount])).Message, StringComparison.Ordinal);
        Assert.Equal(0, mesh.GetBlendShapeIndex("Lean"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("Missing"));
    }

    [Fact]
    public void SubMeshes_SplitTheIndicesInOrder_AndMustCoverThemExactly()
    {
        var mesh = MeshFactory.Box(1);

        // The arguments are index counts, and each start is the sum of the counts before it. A box
        // has 36 indices, so 30 and 6 cover it.
        mesh.SetSubMeshes(30, 6);

        Assert.Equal([new SubMesh(0, 30), new SubMesh(30, 6)], mesh.SubMeshes);
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(30));
        // 31 and 5 also add up to 36, but the split would cut through a triangle; the call above
        // it fails because 30 leaves six indices uncovered.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(31, 5));
    }
}
