using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// Triangle geometry built by code: positions, normals, texture coordinates, optional vertex colours and
/// indices, plus named blend shapes. Front faces wind clockwise seen from the front, so
/// <c>Cross(b - a, c - a)</c> points out of a triangle (a, b, c) in our left-handed world.
/// </summary>
public sealed class Mesh : ICopyRemapped
{
    /// <summary>Indices are sent to the GPU as 16-bit numbers.</summary>
    public const int MaxVertices = 65535;

    private readonly List<BlendShape> blendShapes = [];
    private readonly List<SubMesh> subMeshes = [];
    private Vector3[] vertices;
    private Vector3[] normals;
    private Vector2[] uvs;
    private Color[]? colors;
    private int[] indices;
    private (Vector3 Min, Vector3 Max) bounds;
    private int boundsVersion = -1;

    public Mesh(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        Validate(vertices, indices, normals, uvs, colors);
        this.vertices = vertices;
        this.indices = indices;
        this.uvs = uvs ?? new Vector2[vertices.Length];
        this.colors = colors;
        this.normals = normals ?? new Vector3[vertices.Length];
        if (normals is null)
        {
            RecalculateNormals();
        }

        subMeshes.Add(new SubMesh(0, indices.Length));
    }

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices => vertices;

    public Vector3[] Normals => normals;

    public Vector2[] Uvs => uvs;

    /// <summary>Per-vertex colours multiplied with the material colour; none means white.</summary>
    public Color[]? Colors => colors;

    public int[] Indices => indices;

    public int VertexCount => vertices.Length;

    public int TriangleCount => indices.Length / 3;

    public IReadOnlyList<BlendShape> BlendShapes => blendShapes;

    /// <summary>Index ranges drawn with one material slot each; one range covers the whole mesh by default.</summary>
    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    public int SubMeshCount => subMeshes.Count;

    public int BlendShapeCount => blendShapes.Count;

    /// <summary>Goes up on every change, so the host knows when to upload the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the geometry; normals are recomputed when none are given.</summary>
    public void SetGeometry(Vector3[] newVertices, int[] newIndices, Vector3[]? newNormals = null, Vector2[]? newUvs = null, Color[]? newColors = null)
    {
        ArgumentNullException.ThrowIfNull(newVertices);
        ArgumentNullException.ThrowIfNull(newIndices);
        Validate(newVertices, newIndices, newNormals, newUvs, newColors);
        if (blendShapes.Count > 0 && newVertices.Length != vertices.Length)
        {
            throw new ArgumentException($"The mesh '{Name}' has blend shapes for {vertices.Length} vertices; new geometry must keep that count.", nameof(newVertices));
        }

        vertices = newVertices;
        indices = newIndices;
        uvs = newUvs ?? new Vector2[newVertices.Length];
        colors = newColors;
        normals = newNormals ?? new Vector3[newVertices.Length];
        if (newNormals is null)
        {
            RecalculateNormals();
        }

        subMeshes.Clear();
        subMeshes.Add(new SubMesh(0, newIndices.Length));
        MarkChanged();
    }

    /// <summary>Splits the indices into consecutive ranges of the given lengths, one per material slot.</summary>
    public void SetSubMeshes(params ReadOnlySpan<int> indexCounts)
    {
        var total = 0;
        foreach (var length in indexCounts)
        {
            if (length <= 0 || length % 3 != 0)
            {
                throw new ArgumentException($"Each sub-mesh holds whole triangles (a positive multiple of 3 indices); got {length}.", nameof(indexCounts));
            }

            total += length;
        }

        if (indexCounts.Length == 0 || total != indices.Length)
        {
            throw new ArgumentException($"The sub-meshes must cover the {indices.Length} indices of '{Name}' exactly; they cover {total}.", nameof(indexCounts));
        }

        subMeshes.Clear();
        var start = 0;
        foreach (var length in indexCounts)
        {
            subMeshes.Add(new SubMesh(start, length));
            start += length;
        }

        MarkChanged();
    }

    /// <summary>Adds a blend shape: one position offset per vertex, reached at weight 100.</summary>
    public int AddBlendShape(string name, Vector3[] deltaPositions, Vector3[]? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaPositions);
        if (deltaPositions.Length != vertices.Length)
        {
            throw new ArgumentException($"The blend shape '{name}' has {deltaPositions.Length} offsets; the mesh '{Name}' has {vertices.Length} vertices.", nameof(deltaPositions));
        }

        if (deltaNormals is not null && deltaNormals.Length != vertices.Length)
        {
            throw new ArgumentException($"The blend shape '{name}' has {deltaNormals.Length} normal offsets; the mesh '{Name}' has {vertices.Length} vertices.", nameof(deltaNormals));
        }

        if (GetBlendShapeIndex(name) >= 0)
        {
            throw new ArgumentException($"The mesh '{Name}' already has a blend shape named '{name}'.", nameof(name));
        }

        blendShapes.Add(new BlendShape(name, deltaPositions, deltaNormals));
        MarkChanged();
        return blendShapes.Count - 1;
    }

    /// <summary>The index of the named blend shape, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < blendShapes.Count; i++)
        {
            if (blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted mean of its faces.</summary>
    public void RecalculateNormals() => ComputeNormals(vertices, indices, normals);

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The smallest box holding every vertex, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        if (boundsVersion == Version)
        {
            return bounds;
        }

        bounds = MeasureBounds();
        boundsVersion = Version;
        return bounds;
    }

    private (Vector3 Min, Vector3 Max) MeasureBounds()
    {
        if (vertices.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    /// <summary>A deep copy, blend shapes included.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh([.. vertices], [.. indices], [.. normals], [.. uvs], colors is null ? null : [.. colors]) { Name = Name };
        foreach (var shape in blendShapes)
        {
            copy.blendShapes.Add(new BlendShape(shape.Name, [.. shape.DeltaPositions], shape.DeltaNormals is null ? null : [.. shape.DeltaNormals]));
        }

        copy.subMeshes.Clear();
        copy.subMeshes.AddRange(subMeshes);

        return copy;
    }

    /// <summary>
    /// A copy whose positions and normals can be moved, sharing the triangles, texture coordinates and colours
    /// (a bend never changes them) and without blend shapes of its own.
    /// </summary>
    internal Mesh CloneForDeforming()
    {
        var copy = new Mesh([.. vertices], indices, [.. normals], uvs, colors) { Name = Name };
        copy.subMeshes.Clear();
        copy.subMeshes.AddRange(subMeshes);
        return copy;
    }

    /// <summary>Copied objects share their meshes, as they share materials.</summary>
    object ICopyRemapped.CopyRemapped(ObjectRemapper remapper) => this;

    public override string ToString() => $"Mesh '{Name}' ({vertices.Length} vertices, {TriangleCount} triangles)";

    internal static void ComputeNormals(Vector3[] positions, int[] triangles, Vector3[] into)
    {
        Array.Clear(into);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            into[a] += face;
            into[b] += face;
            into[c] += face;
        }

        for (var i = 0; i < into.Length; i++)
        {
            var length = into[i].Length();
            into[i] = length > 1e-12f ? into[i] / length : Vector3.UnitY;
        }
    }

    private static void Validate(Vector3[] vertices, int[] indices, Vector3[]? normals, Vector2[]? uvs, Color[]? colors)
    {
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices; this one has {vertices.Length}.", nameof(vertices));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Indices come in threes (one triangle each); got {indices.Length}.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {i} is {indices[i]}, outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        CheckLength(normals?.Length, vertices.Length, nameof(normals));
        CheckLength(uvs?.Length, vertices.Length, nameof(uvs));
        CheckLength(colors?.Length, vertices.Length, nameof(colors));
    }

    private static void CheckLength(int? length, int expected, string name)
    {
        if (length is { } actual && actual != expected)
        {
            throw new ArgumentException($"There are {actual} {name} for {expected} vertices; give one per vertex.", name);
        }
    }
}
