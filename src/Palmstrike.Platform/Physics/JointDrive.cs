using Palmstrike.Platform.SceneData;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// A spring-damper along (or about) one joint axis. A value type: read it, change it, write it back.
/// </summary>
public struct JointDrive
{
    public JointDrive()
    {
    }

    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.MaxValue)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    /// <summary>Force per unit of distance from the target (torque per radian for angular drives).</summary>
    [SceneRange(0, 1e7)]
    public float PositionSpring { get; set; }

    /// <summary>Force per unit of speed relative to the other body.</summary>
    [SceneRange(0, 1e7)]
    public float PositionDamper { get; set; }

    /// <summary>The drive never pushes harder than this.</summary>
    public float MaximumForce { get; set; } = float.MaxValue;

    internal readonly bool IsActive => (PositionSpring > 0 || PositionDamper > 0) && MaximumForce > 0;

    /// <summary>
    /// The drive's force for an offset and a relative speed, integrated implicitly over the step so
    /// that stiff ragdoll springs stay stable at the fixed rate.
    /// </summary>
    internal readonly float Force(float offset, float speed, float mass, float deltaTime)
    {
        if (!IsActive || !(mass > 0) || float.IsInfinity(mass))
        {
            return 0f;
        }

        var spring = MathF.Max(PositionSpring, 0f);
        var damper = MathF.Max(PositionDamper, 0f);
        var force = -((spring * offset) + ((damper + (spring * deltaTime)) * speed))
            / (1f + (((damper * deltaTime) + (spring * deltaTime * deltaTime)) / mass));
        return Math.Clamp(force, -MaximumForce, MaximumForce);
    }
}
