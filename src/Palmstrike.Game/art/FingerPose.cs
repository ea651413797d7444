using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Lets the hand's animation pose a springy finger: every physics step the joint's target rotation
/// becomes the local rotation of <see cref="pose"/>, an empty object the animation moves, and the
/// joint's drives pull the finger after it. The finger stays a body, so it lags and wobbles when the
/// hand is flung.
/// </summary>
public sealed class FingerPose : Component
{
    /// <summary>The animated stand-in whose local rotation is the pose to reach.</summary>
    public Transform? pose;

    private ConfigurableJoint? joint;

    protected override void OnFixedUpdate()
    {
        joint ??= GetComponent<ConfigurableJoint>();
        if (pose is null || joint is null)
        {
            return;
        }

        joint.TargetRotation = pose.LocalRotation;
    }
}
