using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Lets the hand's animation pose a finger segment from <see cref="pose"/>, an empty object the
/// animation moves. A springy finger (one with a joint) gets the pose as its joint's target rotation
/// every physics step and the drives pull it after it, so it lags and wobbles when the hand is
/// flung. A plain segment without a joint simply takes the pose on top of its rest rotation every
/// frame; as a child of the segment before it, it stays attached however far that one curls.
/// </summary>
public sealed class FingerPose : Component
{
    /// <summary>The animated stand-in whose local rotation is the pose to reach.</summary>
    public Transform? pose;

    private ConfigurableJoint? joint;
    private bool jointLookedUp;
    private Quaternion rest = Quaternion.Identity;

    protected override void OnCreate() => rest = Transform.LocalRotation;

    protected override void OnFixedUpdate()
    {
        var springy = Joint();
        if (pose is null || springy is null)
        {
            return;
        }

        springy.TargetRotation = pose.LocalRotation;
    }

    protected override void OnLateUpdate()
    {
        if (pose is null || Joint() is not null)
        {
            return;
        }

        Transform.LocalRotation = rest * pose.LocalRotation;
    }

    private ConfigurableJoint? Joint()
    {
        if (!jointLookedUp)
        {
            joint = GetComponent<ConfigurableJoint>();
            jointLookedUp = true;
        }

        return joint;
    }
}
