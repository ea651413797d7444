using System.Numerics;

namespace Palmstrike.Platform.Rendering;

/// <summary>A named per-vertex offset of a mesh, reached in full at weight 100.</summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] deltaPositions, Vector3[]? deltaNormals)
    {
        Name = name;
        DeltaPositions = deltaPositions;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vector3[] DeltaPositions { get; }

    /// <summary>Normal offsets; without them the deformed mesh gets its normals recomputed.</summary>
    public Vector3[]? DeltaNormals { get; }
}
