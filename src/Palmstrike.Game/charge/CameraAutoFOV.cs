using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Widens or narrows the main camera's vertical field of view once, at creation, so every screen
/// shows the horizontal field of the reference portrait screen.
/// </summary>
public class CameraAutoFOV : Component
{
    /// <summary>Vertical field of view on the reference screen, in degrees.</summary>
    public float referenceVerticalFOV = 60f;

    /// <summary>Width over height of the reference screen (9:16 portrait).</summary>
    public float referenceAspectRatio = 0.5625f;

    protected override void OnCreate()
    {
        // Listed before the camera on the same object, this wakes first: take that camera then.
        var camera = Engine.Cameras.Main ?? GetComponent<Camera>()
            ?? throw new InvalidOperationException($"{nameof(CameraAutoFOV)} on '{SceneObject.Name}': there is no main camera.");
        var halfVertical = DegreesToRadians(referenceVerticalFOV) / 2f;
        var halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * referenceAspectRatio);
        camera.FieldOfView = RadiansToDegrees(2f * MathF.Atan(MathF.Tan(halfHorizontal) / camera.Aspect));
    }

    private static float DegreesToRadians(float degrees) => degrees * MathF.PI / 180f;

    private static float RadiansToDegrees(float radians) => radians * 180f / MathF.PI;
}
