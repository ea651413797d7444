using System.Numerics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? mesh;
    private Mesh? named;
    private string? namedFrom;
    private int namedVersion = -1;

    /// <summary>A built-in shape to use when no mesh was given (scene data names meshes this way).</summary>
    public MeshPrimitive Primitive { get; set; }

    /// <summary>The primitive's size: width, height, depth (a sphere's diameter is X).</summary>
    [SceneRange(-10_000, 10_000)]
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// A mesh built by code and registered with <see cref="RenderingService.AddMesh"/>, for scene data and
    /// templates (a mesh set in code is run-time state and is not copied with the object). Takes
    /// precedence over <see cref="Primitive"/>; an unknown name draws nothing and logs one error.
    /// </summary>
    public string? MeshName { get; set; }

    /// <summary>The mesh: the one set in code, else the named one, else the primitive (built on first read).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh is null && !string.IsNullOrEmpty(MeshName))
            {
                return Named();
            }

            if (mesh is null && Primitive != MeshPrimitive.None)
            {
                mesh = SceneObject is { } owner ? owner.Scene.Engine.Rendering.GetPrimitive(Primitive, Size) : MeshFactory.Create(Primitive, Size);
            }

            return mesh;
        }

        set => mesh = value;
    }

    /// <summary>Resolves the name while the scene loads, so a misspelt name is reported then.</summary>
    protected internal override void OnSettingsApplied()
    {
        if (!string.IsNullOrEmpty(MeshName))
        {
            Named();
        }
    }

    private Mesh? Named()
    {
        if (SceneObject is { } owner && (namedFrom != MeshName || namedVersion != owner.Scene.Engine.Rendering.MeshNamesVersion))
        {
            var rendering = owner.Scene.Engine.Rendering;
            namedFrom = MeshName;
            namedVersion = rendering.MeshNamesVersion;
            named = rendering.FindMesh(MeshName!, this);
        }

        return named;
    }
}
