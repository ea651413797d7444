using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? mesh;

    /// <summary>A built-in shape to use when no mesh was given (scene data names meshes this way).</summary>
    public MeshPrimitive Primitive { get; set; }

    /// <summary>The primitive's size: width, height, depth (a sphere's diameter is X).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The mesh; built from <see cref="Primitive"/> on first read when none was given.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh is null && Primitive != MeshPrimitive.None)
            {
                mesh = SceneObject is { } owner ? owner.Scene.Engine.Rendering.GetPrimitive(Primitive, Size) : MeshFactory.Create(Primitive, Size);
            }

            return mesh;
        }

        set => mesh = value;
    }
}
