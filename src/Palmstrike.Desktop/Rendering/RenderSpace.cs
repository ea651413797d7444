using System.Numerics;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// The one place where the engine's world meets Raylib's. The engine is left-handed (+Z into the screen);
/// Raylib and OpenGL are right-handed (the camera looks down -Z). Mirroring z maps one onto the other:
/// the camera is mirrored with the scene, so the picture is the same and left stays left.
/// A mirror keeps screen-space winding, so our clockwise front faces stay clockwise on screen and the
/// 3D pass culls GL's counter-clockwise "front" faces instead of the back ones.
/// </summary>
internal static class RenderSpace
{
    /// <summary>Row-vector matrix of the z mirror.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>An engine local-to-world matrix as the model matrix Raylib takes (column-major, mirrored).</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);
}
