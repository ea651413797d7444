using System.Numerics;
using System.Runtime.InteropServices;
using Palmstrike.Platform.Rendering;
using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;
using Mesh = Palmstrike.Platform.Rendering.Mesh;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Our meshes on the GPU, one Raylib mesh per sub-mesh. A mesh is uploaded the first time it is drawn and
/// again only when its version changes (a blend shape moved); meshes not drawn for a while are freed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 600;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public int Count => entries.Count;

    /// <summary>Counts uploads, so tests and the benchmark can see that unchanged meshes are not re-sent.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU parts of a mesh, uploading it if it is new or changed.</summary>
    public GpuMesh[] Get(Mesh mesh)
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
            foreach (var part in entry.Parts)
            {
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

    private GpuMesh[] Upload(Mesh mesh, bool dynamic)
    {
        Uploads++;
        var parts = new GpuMesh[mesh.SubMeshCount];
        for (var s = 0; s < parts.Length; s++)
        {
            parts[s] = UploadPart(mesh, mesh.SubMeshes[s], dynamic);
        }

        return parts;
    }

    private static GpuMesh UploadPart(Mesh mesh, SubMesh range, bool dynamic)
    {
        var count = mesh.VertexCount;
        var gpu = new GpuMesh(count, range.Count / 3)
        {
            Vertices = Alloc<float>(count * 3),
            Normals = Alloc<float>(count * 3),
            TexCoords = Alloc<float>(count * 2),
            Indices = Alloc<ushort>(range.Count),
        };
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
                var c = colors[i];
                gpu.Colors[(i * 4) + 0] = ToByte(c.R);
                gpu.Colors[(i * 4) + 1] = ToByte(c.G);
                gpu.Colors[(i * 4) + 2] = ToByte(c.B);
                gpu.Colors[(i * 4) + 3] = ToByte(c.A);
            }
        }

        Raylib.UploadMesh(ref gpu, dynamic);
        return gpu;
    }

    private static T* Alloc<T>(int count)
        where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static void Free(GpuMesh[] parts)
    {
        foreach (var part in parts)
        {
            Raylib.UnloadMesh(part);
        }
    }

    private sealed class Entry
    {
        public GpuMesh[] Parts { get; set; } = [];

        public int Version { get; set; }

        public long LastUsed { get; set; }

        public bool Dynamic { get; set; }

        public int VertexCount { get; set; }
    }
}
