namespace Palmstrike.Platform.Rendering;

/// <summary>The shapes <see cref="MeshFactory"/> can build, for meshes named in scene data.</summary>
public enum MeshPrimitive
{
    None,
    Box,
    Plane,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Torus,
}
