using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// Draws a mesh deformed by its blend shapes. Weights run from 0 to 100; the deformed copy is rebuilt
/// only when a weight or the mesh changes, and its buffers are reused.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField]
    private float[] weights = [];
    private Mesh? deformed;
    private Mesh? deformedFrom;
    private int deformedFromVersion = -1;
    private bool dirty = true;
    private Mesh? named;
    private string? namedFrom;
    private int namedVersion = -1;

    [SerializeField]
    private Mesh? sharedMesh;

    /// <summary>The undeformed mesh; built from <see cref="Primitive"/> on first read when none was given.</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (sharedMesh is null && Primitive != MeshPrimitive.None)
            {
                sharedMesh = MeshFactory.Create(Primitive, Size, heightSegments: 16);
                MeshFactory.AddBend(sharedMesh, BendOffset);
            }

            return sharedMesh;
        }

        set => sharedMesh = value;
    }

    /// <summary>A built-in shape for meshes named in scene data; it gets one blend shape, "Bend".</summary>
    public MeshPrimitive Primitive { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>How far the top of a built-in shape moves at "Bend" weight 100.</summary>
    public Vector3 BendOffset { get; set; } = new(1, 0, 0);

    /// <summary>
    /// Names a registered mesh (see <see cref="RenderingService.AddMesh"/>) for scene data; used when
    /// <see cref="SharedMesh"/> is not set.
    /// </summary>
    public string? MeshName { get; set; }

    public int BlendShapeCount => Source?.BlendShapeCount ?? 0;

    /// <summary>The mesh as it looks now: the shared mesh, or its deformed copy when a weight is set.</summary>
    public Mesh? Mesh
    {
        get
        {
            var source = Source;
            if (source is null)
            {
                return null;
            }

            EnsureWeights(source);
            if (!AnyWeight())
            {
                return source;
            }

            if (dirty || !ReferenceEquals(deformedFrom, source) || deformedFromVersion != source.Version)
            {
                Deform(source);
            }

            return deformed;
        }
    }

    /// <summary>Sets the weight of a blend shape; values outside 0..100 are clamped to it.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        var source = RequireShape(index);
        if (float.IsNaN(weight))
        {
            throw new ArgumentException($"The weight of blend shape {index} of {this} must be a number.", nameof(weight));
        }

        EnsureWeights(source);
        weight = Math.Clamp(weight, 0f, 100f);
        if (weights[index] != weight)
        {
            weights[index] = weight;
            dirty = true;
        }
    }

    public float GetBlendShapeWeight(int index)
    {
        var source = RequireShape(index);
        EnsureWeights(source);
        return weights[index];
    }

    /// <summary>The mesh set in code or, failing that, the named one.</summary>
    private Mesh? Source
    {
        get
        {
            if (SharedMesh is { } shared)
            {
                return shared;
            }

            if (string.IsNullOrEmpty(MeshName) || SceneObject is not { } owner)
            {
                return null;
            }

            var rendering = owner.Scene.Engine.Rendering;
            if (namedFrom != MeshName || namedVersion != rendering.MeshNamesVersion)
            {
                namedFrom = MeshName;
                namedVersion = rendering.MeshNamesVersion;
                named = rendering.FindMesh(MeshName, this);
            }

            return named;
        }
    }

    /// <summary>
    /// The copy the blend shapes bend, made ahead of the first bend (a large mesh's copy is a noticeable
    /// pause mid-play); null while the mesh has no blend shapes.
    /// </summary>
    public Mesh? DeformedMesh => deformed;

    /// <summary>Resolves the name while the scene loads, so a misspelt name is reported then.</summary>
    protected internal override void OnSettingsApplied() => _ = Source;

    /// <summary>A live renderer makes its bendable copy as it wakes, while its level loads.</summary>
    protected internal override void OnCreate()
    {
        if (Source is { BlendShapeCount: > 0 } source)
        {
            var deformed = EnsureDeformedCopy(source);
        }
    }

    private Mesh RequireShape(int index)
    {
        var source = Source ?? throw new InvalidOperationException($"{this} has no mesh, so it has no blend shapes.");
        if ((uint)index >= (uint)source.BlendShapeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh '{source.Name}' of {this} has {source.BlendShapeCount} blend shapes.");
        }

        return source;
    }

    private void EnsureWeights(Mesh source)
    {
        if (weights.Length != source.BlendShapeCount)
        {
            Array.Resize(ref weights, source.BlendShapeCount);
            dirty = true;
        }
    }

    private bool AnyWeight()
    {
        foreach (var weight in weights)
        {
            if (weight != 0)
            {
                return true;
            }
        }

        return false;
    }

    private Mesh EnsureDeformedCopy(Mesh source)
    {
        if (deformed is null || !ReferenceEquals(deformedFrom, source) || deformed.VertexCount != source.VertexCount)
        {
            deformed = source.CloneForDeforming();
            deformed.Name = source.Name + " (Deformed)";
            deformedFrom = source;
            deformedFromVersion = -1;
        }

        return deformed;
    }

    private void Deform(Mesh source)
    {
        var deformed = EnsureDeformedCopy(source);

        var positions = deformed.Vertices;
        var normals = deformed.Normals;
        Array.Copy(source.Vertices, positions, positions.Length);
        Array.Copy(source.Normals, normals, normals.Length);
        var normalsKnown = true;
        for (var s = 0; s < weights.Length; s++)
        {
            var amount = weights[s] / 100f;
            if (amount == 0)
            {
                continue;
            }

            var shape = source.BlendShapes[s];
            var deltas = shape.DeltaPositions;
            for (var v = 0; v < positions.Length; v++)
            {
                positions[v] += deltas[v] * amount;
            }

            if (shape.DeltaNormals is { } normalDeltas)
            {
                for (var v = 0; v < normals.Length; v++)
                {
                    normals[v] += normalDeltas[v] * amount;
                }
            }
            else
            {
                normalsKnown = false;
            }
        }

        if (normalsKnown)
        {
            for (var v = 0; v < normals.Length; v++)
            {
                normals[v] = Vector3.Normalize(normals[v]);
            }
        }
        else
        {
            Mesh.ComputeNormals(positions, deformed.Indices, normals);
        }

        deformed.MarkChanged();
        deformedFrom = source;
        deformedFromVersion = source.Version;
        dirty = false;
    }
}
