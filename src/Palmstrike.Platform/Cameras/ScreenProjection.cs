using System.Numerics;

namespace Palmstrike.Platform.Cameras;

/// <summary>A camera's view, lens and screen taken at one moment (<see cref="Camera.Projection"/>), projecting world points.</summary>
public readonly struct ScreenProjection(Matrix4x4 view, float tanHalfFieldOfView, float aspect, float pixelWidth, float pixelHeight)
{
    /// <summary>A world point in viewport space: x and y 0..1 from the bottom-left, z its depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var inView = Vector3.Transform(worldPoint, view);

        // A point in the camera's own plane has no projection; keep the result finite.
        var depth = MathF.Abs(inView.Z) < 1e-6f ? (inView.Z < 0 ? -1e-6f : 1e-6f) : inView.Z;
        var x = inView.X / (depth * tanHalfFieldOfView * aspect);
        var y = inView.Y / (depth * tanHalfFieldOfView);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, inView.Z);
    }

    /// <summary>A world point in pixels from the bottom-left, z its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var viewport = WorldToViewportPoint(worldPoint);
        return new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);
    }
}
