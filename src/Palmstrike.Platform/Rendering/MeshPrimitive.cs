namespace Palmstrike.Platform.Rendering;

/// <summary>The shapes <see cref="MeshFactory"/> can build, for meshes named in scene data.</summary>
public enum MeshPrimitive
{
    None,
    Box,

    /// <summary>A box whose front face (towards -Z) takes the second material.</summary>
    BoxWithFront,
    Plane,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Torus,
}
