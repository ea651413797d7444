using System.Numerics;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Desktop;

public sealed class MeshSlabTests
{
    /// <summary>A flat strip of quads, columns by rows, each quad one unit wide and deep.</summary>
    private static Mesh Strip(int columns, int rows)
    {
        var vertices = new List<Vector3>();
        for (var z = 0; z <= rows; z++)
        {
            for (var x = 0; x <= columns; x++)
            {
                vertices.Add(new Vector3(x, 0, z));
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var a = (z * (columns + 1)) + x;
                var b = a + columns + 1;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        return new Mesh([.. vertices], [.. indices]);
    }

    [Fact]
    public void LongMesh_IsCutIntoSlabs_HoldingEveryTriangleOnce_AtItsOwnPlace()
    {
        var mesh = Strip(128, 8);
        var range = mesh.SubMeshes[0];

        var slabs = MeshCache.Slabs(mesh, range);

        Assert.NotNull(slabs);
        Assert.True(slabs.Count > 1);
        var drawn = new List<(Vector3, Vector3, Vector3)>();
        foreach (var slab in slabs)
        {
            for (var i = 0; i < slab.Indices.Length; i += 3)
            {
                var triangle = (mesh.Vertices[slab.Vertices[slab.Indices[i]]], mesh.Vertices[slab.Vertices[slab.Indices[i + 1]]], mesh.Vertices[slab.Vertices[slab.Indices[i + 2]]]);
                drawn.Add(triangle);
                foreach (var corner in new[] { triangle.Item1, triangle.Item2, triangle.Item3 })
                {
                    Assert.True(Vector3.Clamp(corner, slab.Min, slab.Max) == corner, $"{corner} outside {slab.Min}..{slab.Max}");
                }
            }

            // Slabs go across the long side, so each is much narrower than the mesh.
            Assert.InRange(slab.Max.X - slab.Min.X, 1, 32);
        }

        var original = Enumerable.Range(0, mesh.TriangleCount)
            .Select(t => (mesh.Vertices[mesh.Indices[t * 3]], mesh.Vertices[mesh.Indices[(t * 3) + 1]], mesh.Vertices[mesh.Indices[(t * 3) + 2]]));
        Assert.Equal(original.Select(t => t.ToString()).Order(StringComparer.Ordinal), drawn.Select(t => t.ToString()).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(32, 32)] // large but not long: nearly all of it is seen at once
    [InlineData(30, 2)] // long but small: too few triangles to be worth more draws
    public void MeshThatIsNotLargeAndLong_StaysWhole(int columns, int rows)
    {
        var mesh = Strip(columns, rows);

        Assert.Null(MeshCache.Slabs(mesh, mesh.SubMeshes[0]));
    }
}
