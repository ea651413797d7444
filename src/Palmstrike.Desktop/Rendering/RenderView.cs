using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Raylib_cs;
using Color = Palmstrike.Platform.Rendering.Color;

namespace Palmstrike.Desktop.Rendering;

/// <summary>Where the scene is seen from this frame: the main camera's pose and lens.</summary>
internal readonly record struct RenderView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Color Background)
{
    /// <summary>Used when the scene has no camera: a step back from the origin.</summary>
    public static RenderView Default => new(new Vector3(0, 1, -10), Quaternion.Identity, 60f, 0.3f, 1000f, new Color(0.19f, 0.30f, 0.47f));

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Starts Raylib's 3D mode looking through this view, in Raylib's mirrored space.</summary>
    public void Begin3D()
    {
        var camera = new Camera3D(
            RenderSpace.Point(Position),
            RenderSpace.Point(Position + Forward),
            RenderSpace.Direction(Up),
            FieldOfView,
            CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Near, Far);
        Raylib.BeginMode3D(camera);
    }

    public static RenderView Of(Engine engine)
    {
        var camera = engine.Cameras.Main;
        if (camera is null)
        {
            return Default;
        }

        var transform = camera.Transform;
        return new RenderView(transform.Position, transform.Rotation, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, camera.BackgroundColor);
    }
}
