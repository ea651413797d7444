using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>After every frame turns its object's +Z toward the referenced object, then by <see cref="postRotation"/>.</summary>
public class LookAtTargetObject : Component
{
    public SceneObjectReference? target;

    public Vector3 worldUp = Vector3.UnitY;

    /// <summary>Euler degrees, applied in the object's own frame after the look.</summary>
    public Vector3 postRotation;

    protected override void OnLateUpdate()
    {
        if (target?.Value is not { IsDestroyed: false } targetObject)
        {
            return;
        }

        if (worldUp.Length() == 0f)
        {
            worldUp = Vector3.UnitY;
        }

        Transform.LookAt(targetObject.Transform.Position, worldUp);
        Transform.Rotation *= EulerMath.FromEuler(postRotation);
    }
}
