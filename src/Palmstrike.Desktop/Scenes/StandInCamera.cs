using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Desktop.Scenes;

/// <summary>A perspective camera looking along its +Z, for the built-in scenes.</summary>
public sealed class StandInCamera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Pixels from the bottom-left of the screen; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.Screen;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcY = local.Y / (local.Z * tan);
        var ndcX = local.X / (local.Z * tan * screen.Aspect);
        return new Vector3((ndcX + 1) / 2 * screen.Width, (ndcY + 1) / 2 * screen.Height, local.Z);
    }
}
