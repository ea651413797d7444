using System.Numerics;
using System.Runtime.InteropServices;
using Palmstrike.Platform.Rendering;
using Raylib_cs;
using Color = Palmstrike.Platform.Rendering.Color;
using GpuMesh = Raylib_cs.Mesh;
using Mesh = Palmstrike.Platform.Rendering.Mesh;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Our meshes on the GPU, one Raylib mesh per sub-mesh, or several for a large, long one (see
/// <see cref="MeshPiece"/>). A mesh is uploaded the first time it is drawn and again only when its
/// version changes (a blend shape moved); meshes not drawn for a while are freed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 600;

    // A sub-mesh is cut into slabs along its longest side when it has this many triangles and that side
    // is this many times its next: a wall or a floor that runs far past the screen's edges, of which the
    // view shows a few slabs. The software renderer transforms every vertex it is given, on screen or not.
    private const int SlabbedTriangles = 1024;
    private const float SlabbedElongation = 3f;
    private const int SlabCount = 16;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public int Count => entries.Count;

    /// <summary>Counts uploads, so tests and the benchmark can see that unchanged meshes are not re-sent.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU parts of a mesh, one per sub-mesh, uploading it if it is new or changed.</summary>
    public MeshPiece[][] Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version != mesh.Version)
            {
                Refresh(mesh, entry);
            }

            return entry.Parts;
        }

        entry = new Entry { Parts = Upload(mesh, dynamic: false), Version = mesh.Version, LastUsed = frame };
        entries.Add(mesh, entry);
        return entry.Parts;
    }

    /// <summary>
    /// Uploads a mesh that is about to be bent, with buffers that can be rewritten in place, so its first
    /// bend sends only the moved vertices; keeps it from being freed while it waits.
    /// </summary>
    public void Prepare(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            return;
        }

        entries.Add(mesh, new Entry { Parts = Upload(mesh, dynamic: true), Version = mesh.Version, LastUsed = frame, Dynamic = true, VertexCount = mesh.VertexCount });
    }

    /// <summary>Called once a frame; frees meshes that have not been drawn recently.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeFree != 0)
        {
            return;
        }

        // Removing while enumerating is allowed for a dictionary; a list of the stale ones grew (and
        // allocated) whenever more went stale at once than ever before, in the middle of play.
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeFree)
            {
                Free(entry.Parts);
                entries.Remove(mesh);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Free(entry.Parts);
        }

        entries.Clear();
    }

    private void Refresh(Mesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        if (entry.Dynamic && entry.VertexCount == mesh.VertexCount && entry.Parts.Length == mesh.SubMeshCount)
        {
            // Blend shapes move vertices and normals only: rewrite those buffers in place.
            foreach (var pieces in entry.Parts)
            {
                var part = pieces[0].Gpu;
                fixed (void* positions = mesh.Vertices)
                {
                    Raylib.UpdateMeshBuffer(part, 0, positions, mesh.VertexCount * 12, 0);
                }

                fixed (void* normals = mesh.Normals)
                {
                    Raylib.UpdateMeshBuffer(part, 2, normals, mesh.VertexCount * 12, 0);
                }
            }

            Uploads++;
            return;
        }

        Free(entry.Parts);
        entry.Parts = Upload(mesh, dynamic: true);
        entry.Dynamic = true;
        entry.VertexCount = mesh.VertexCount;
    }

    private MeshPiece[][] Upload(Mesh mesh, bool dynamic)
    {
        Uploads++;
        var parts = new MeshPiece[mesh.SubMeshCount][];
        for (var s = 0; s < parts.Length; s++)
        {
            var range = mesh.SubMeshes[s];

            // A mesh that bends keeps its vertex order, so its buffers can be rewritten in place, and
            // it has no fixed bounds to leave it out by.
            if (dynamic)
            {
                parts[s] = [new MeshPiece(UploadPart(mesh, range, dynamic), MeshPiece.Everywhere.Min, MeshPiece.Everywhere.Max)];
                continue;
            }

            if (Slabs(mesh, range) is { } slabs)
            {
                parts[s] = [.. slabs.Select(slab => new MeshPiece(UploadSlab(mesh, slab), slab.Min, slab.Max))];
                continue;
            }

            var (min, max) = Bounds(mesh, range);
            parts[s] = [new MeshPiece(UploadPart(mesh, range, dynamic), min, max)];
        }

        return parts;
    }

    /// <summary>
    /// Cuts a large, long sub-mesh into slabs across its longest side, each triangle going to the slab
    /// its centre lies in and each slab with its own vertices and bounds; null when it is not large or
    /// long enough to be worth it.
    /// </summary>
    internal static List<MeshSlab>? Slabs(Mesh mesh, SubMesh range)
    {
        if (range.Count / 3 < SlabbedTriangles)
        {
            return null;
        }

        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var (min, max) = Bounds(mesh, range);
        var size = max - min;
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        var longest = size[axis];
        var next = axis == 0 ? MathF.Max(size.Y, size.Z) : axis == 1 ? MathF.Max(size.X, size.Z) : MathF.Max(size.X, size.Y);
        if (longest < next * SlabbedElongation || longest <= 0)
        {
            return null;
        }

        var triangles = new List<int>[SlabCount];
        for (var k = 0; k < SlabCount; k++)
        {
            triangles[k] = [];
        }

        for (var i = range.Start; i + 2 < range.Start + range.Count; i += 3)
        {
            var centre = (vertices[indices[i]] + vertices[indices[i + 1]] + vertices[indices[i + 2]]) / 3;
            var slab = Math.Clamp((int)((centre[axis] - min[axis]) / longest * SlabCount), 0, SlabCount - 1);
            triangles[slab].Add(i);
        }

        var slabs = new List<MeshSlab>(SlabCount);
        var local = new Dictionary<int, int>();
        foreach (var slab in triangles)
        {
            if (slab.Count == 0)
            {
                continue;
            }

            local.Clear();
            var slabVertices = new List<int>();
            var slabIndices = new List<int>(slab.Count * 3);
            var slabMin = new Vector3(float.MaxValue);
            var slabMax = new Vector3(float.MinValue);
            foreach (var first in slab)
            {
                for (var corner = 0; corner < 3; corner++)
                {
                    var vertex = indices[first + corner];
                    if (!local.TryGetValue(vertex, out var index))
                    {
                        index = slabVertices.Count;
                        local.Add(vertex, index);
                        slabVertices.Add(vertex);
                        slabMin = Vector3.Min(slabMin, vertices[vertex]);
                        slabMax = Vector3.Max(slabMax, vertices[vertex]);
                    }

                    slabIndices.Add(index);
                }
            }

            slabs.Add(new MeshSlab([.. slabVertices], [.. slabIndices], slabMin, slabMax));
        }

        return slabs;
    }

    /// <summary>The box around the vertices a sub-mesh's triangles use.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh, SubMesh range)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = range.Start; i < range.Start + range.Count; i++)
        {
            min = Vector3.Min(min, mesh.Vertices[mesh.Indices[i]]);
            max = Vector3.Max(max, mesh.Vertices[mesh.Indices[i]]);
        }

        return (min, max);
    }

    private static GpuMesh UploadSlab(Mesh mesh, MeshSlab slab)
    {
        var vertexMap = slab.Vertices;
        var indices = slab.Indices;
        var count = vertexMap.Length;
        var gpu = NewGpuMesh(count, indices.Length);
        var positions = new Span<Vector3>(gpu.Vertices, count);
        var normals = new Span<Vector3>(gpu.Normals, count);
        var uvs = new Span<Vector2>(gpu.TexCoords, count);
        for (var i = 0; i < count; i++)
        {
            var source = vertexMap[i];
            positions[i] = mesh.Vertices[source];
            normals[i] = mesh.Normals[source];
            uvs[i] = mesh.Uvs[source];
        }

        for (var i = 0; i < indices.Length; i++)
        {
            gpu.Indices[i] = (ushort)indices[i];
        }

        if (mesh.Colors is { } colors)
        {
            gpu.Colors = Alloc<byte>(count * 4);
            for (var i = 0; i < count; i++)
            {
                WriteColor(gpu.Colors + (i * 4), colors[vertexMap[i]]);
            }
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void WriteColor(byte* target, Color c)
    {
        target[0] = ToByte(c.R);
        target[1] = ToByte(c.G);
        target[2] = ToByte(c.B);
        target[3] = ToByte(c.A);
    }

    private static GpuMesh UploadPart(Mesh mesh, SubMesh range, bool dynamic)
    {
        var count = mesh.VertexCount;
        var gpu = NewGpuMesh(count, range.Count);
        MemoryMarshal.Cast<Vector3, float>(mesh.Vertices).CopyTo(new Span<float>(gpu.Vertices, count * 3));
        MemoryMarshal.Cast<Vector3, float>(mesh.Normals).CopyTo(new Span<float>(gpu.Normals, count * 3));
        MemoryMarshal.Cast<Vector2, float>(mesh.Uvs).CopyTo(new Span<float>(gpu.TexCoords, count * 2));
        for (var i = 0; i < range.Count; i++)
        {
            gpu.Indices[i] = (ushort)mesh.Indices[range.Start + i];
        }

        if (mesh.Colors is { } colors)
        {
            gpu.Colors = Alloc<byte>(count * 4);
            for (var i = 0; i < count; i++)
            {
                WriteColor(gpu.Colors + (i * 4), colors[i]);
            }
        }

        Raylib.UploadMesh(ref gpu, dynamic);
        return gpu;
    }

    /// <summary>A Raylib mesh with room for its positions, normals, texture coordinates and indices (colours only when it has them).</summary>
    private static GpuMesh NewGpuMesh(int vertexCount, int indexCount) => new(vertexCount, indexCount / 3)
    {
        Vertices = Alloc<float>(vertexCount * 3),
        Normals = Alloc<float>(vertexCount * 3),
        TexCoords = Alloc<float>(vertexCount * 2),
        Indices = Alloc<ushort>(indexCount),
    };

    private static T* Alloc<T>(int count)
        where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static void Free(MeshPiece[][] parts)
    {
        foreach (var pieces in parts)
        {
            foreach (var piece in pieces)
            {
                Raylib.UnloadMesh(piece.Gpu);
            }
        }
    }

    private sealed class Entry
    {
        public MeshPiece[][] Parts { get; set; } = [];

        public int Version { get; set; }

        public long LastUsed { get; set; }

        public bool Dynamic { get; set; }

        public int VertexCount { get; set; }
    }
}

/// <summary>
/// One piece of a sub-mesh on the GPU with its bounds in the mesh's own space, so a piece that is
/// wholly off screen can be skipped. Most sub-meshes are one piece; one that bends has no bounds
/// (they are everywhere).
/// </summary>
internal readonly record struct MeshPiece(GpuMesh Gpu, Vector3 Min, Vector3 Max)
{
    public static readonly (Vector3 Min, Vector3 Max) Everywhere = (new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));

    public bool Bounded => float.IsFinite(Min.X);
}

/// <summary>A slab of a sub-mesh: the mesh's vertices it uses, its triangles indexing those, and its bounds.</summary>
internal sealed record MeshSlab(int[] Vertices, int[] Indices, Vector3 Min, Vector3 Max);
