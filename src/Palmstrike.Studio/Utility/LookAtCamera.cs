using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// After every frame turns its object so that its +Z points at the main camera, then applies the
/// rotation it had on its first frame (when kept) and <see cref="additionalRotation"/> in its own frame.
/// Without a main camera it leaves the object as it is.
/// </summary>
public class LookAtCamera : Component
{
    public Vector3 worldUp = Vector3.UnitY;

    public bool KeepOriginalRotation;

    /// <summary>Euler degrees, applied last.</summary>
    public Vector3 additionalRotation;

    private Quaternion _original = Quaternion.Identity;

    protected override void OnStart() => _original = Transform.Rotation;

    protected override void OnLateUpdate()
    {
        if (worldUp.Length() == 0f)
        {
            worldUp = Vector3.UnitY;
        }

        if (Engine.Cameras.Main is not { } camera)
        {
            return;
        }

        Transform.LookAt(camera.Transform.Position, worldUp);
        if (KeepOriginalRotation)
        {
            Transform.Rotation *= _original;
        }

        Transform.Rotation *= EulerMath.FromEuler(additionalRotation);
    }
}
