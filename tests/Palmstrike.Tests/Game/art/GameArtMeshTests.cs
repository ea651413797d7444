/*
 * Checks the geometry in the static GameArt.Meshes list directly, without an engine. One theory
 * runs over each listed mesh for valid indices, finite vertices, unit normals, vertex colours and
 * winding. The others look up meshes by name to check their sub-mesh counts and the tower's bend
 * shape.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Game.Art;

public sealed class GameArtMeshTests
{
    public static TheoryData<string> MeshNames()
    {
        var names = new TheoryData<string>();
        foreach (var mesh in GameArt.Meshes)
        {
            names.Add(mesh.Name);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void EveryMesh_IsWellFormed_AndFacesOutwards(string name)
    {
        var mesh = GameArt.Meshes.Single(m => m.Name == name);

        // Twelve triangles is what a plain closed box takes, two for each of its six sides.
        Assert.InRange(mesh.TriangleCount, 12, int.MaxValue);
        Assert.All(mesh.Indices, index => Assert.InRange(index, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{name}: vertex {v}"));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);

        // Every triangle is wound the way its corners' normals point, so none shows its back to the light.
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // With corners (0,0,0), (1,0,0), (0,1,0) the cross product is (0,0,1); normals along
            // +Z sum to (0,0,3), so the dot product is 3. Swapping the last two corners gives -3
            // and fails. A triangle without area gives 0 and passes.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) >= 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("tv", 3)]
    [InlineData("watermelon.half", 3)]
    [InlineData("hand.finger.tip", 2)]
    [InlineData("person.body", 3)]
    [InlineData("tower", 1)]
    public void SlottedMeshes_HaveOneSubMeshPerMaterial(string name, int slots)
    {
        var mesh = GameArt.Meshes.Single(m => m.Name == name);

        // Each sub-mesh is drawn with the material at the same index, so a changed count would
        // leave the material lists out of step.
        Assert.Equal(slots, mesh.SubMeshCount);
    }

    [Fact]
    public void TowerBend_AtFullWeight_MovesTheTopByTheFlagsReach_AndLeavesTheBase()
    {
        var tower = GameArt.Meshes.Single(m => m.Name == "tower");
        Assert.Equal("Bend", tower.BlendShapes[0].Name);
        var deltas = tower.BlendShapes[0].DeltaPositions;
        var (min, max) = tower.GetBounds();

        for (var i = 0; i < tower.VertexCount; i++)
        {
            var y = tower.Vertices[i].Y;
            // Vertices within 0.01 of the bottom must stay put, or the tower would slide off its
            // footing as it bends.
            if (y < min.Y + 0.01f)
            {
                Assert.True(deltas[i].Length() < 1e-4f, $"base vertex {i} moves by {deltas[i]}");
            }

            if (y > max.Y - 0.02f)
            {
                Assert.InRange(deltas[i].X, 0.45f, 0.5f);
            }

            // The shape may not move a vertex up or down, so bending leaves the tower's height
            // unchanged.
            Assert.Equal(0f, deltas[i].Y);
        }
    }
}
