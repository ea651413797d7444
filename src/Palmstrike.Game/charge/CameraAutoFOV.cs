using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Fits the reference portrait screen's view into any screen: one narrower than the reference gets a
/// taller field of view so that it still shows the reference's horizontal field; one wider keeps the
/// reference's vertical field and shows more at the sides. (Keeping the horizontal field on a wide
/// screen would crop the play area top and bottom, the hand's start included.) Set at creation and
/// again whenever the window's shape changes.
/// </summary>
public class CameraAutoFOV : Component
{
    /// <summary>Vertical field of view on the reference screen, in degrees.</summary>
    [SceneRange(1, 179)]
    public float referenceVerticalFOV = 60f;

    /// <summary>Width over height of the reference screen (9:16 portrait).</summary>
    [SceneRange(0.01, 100)]
    public float referenceAspectRatio = 0.5625f;

    private Camera? fitted;
    private float fittedAspect;

    /// <summary>The vertical field of view, in degrees, that fits the reference view into a screen of this aspect.</summary>
    public float FieldOfViewFor(float aspect)
    {
        var halfVertical = DegreesToRadians(referenceVerticalFOV) / 2f;
        var halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * referenceAspectRatio);
        var keepingWidth = RadiansToDegrees(2f * MathF.Atan(MathF.Tan(halfHorizontal) / aspect));
        return MathF.Max(keepingWidth, referenceVerticalFOV);
    }

    protected override void OnCreate()
    {
        // Listed before the camera on the same object, this wakes first: take that camera then.
        fitted = Engine.Cameras.Main ?? GetComponent<Camera>()
            ?? throw new InvalidOperationException($"{nameof(CameraAutoFOV)} on '{SceneObject.Name}': there is no main camera.");
        Fit();
    }

    protected override void OnUpdate()
    {
        if (fitted is not null && fitted.Aspect != fittedAspect)
        {
            Fit();
        }
    }

    private void Fit()
    {
        fittedAspect = fitted!.Aspect;
        fitted.FieldOfView = FieldOfViewFor(fittedAspect);
    }

    private static float DegreesToRadians(float degrees) => degrees * MathF.PI / 180f;

    private static float RadiansToDegrees(float radians) => radians * 180f / MathF.PI;
}
