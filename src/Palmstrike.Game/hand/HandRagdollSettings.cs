using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Tunes the hand's articulated body from three shared values: every part's mass and drag and the
/// stiffness of every joint drive. Applied at creation; bind <see cref="UpdateRigid"/> to re-apply.
/// </summary>
public sealed class HandRagdollSettings : Component
{
    /// <summary>Position spring of every joint drive.</summary>
    public FloatVariable rigidStrength = null!;

    /// <summary>Mass of every body part.</summary>
    public FloatVariable weight = null!;

    /// <summary>Linear drag of every body part.</summary>
    public FloatVariable drag = null!;

    /// <summary>Applies the shared values to this object and its active descendants.</summary>
    public void UpdateRigid()
    {
        var mass = weight.Value;
        var linearDrag = drag.Value;
        var spring = rigidStrength.Value;

        // Checked before anything changes, so a bad value never leaves the hand half tuned.
        if (!(mass > 0f) || !IsFiniteNonNegative(mass) || !IsFiniteNonNegative(linearDrag) || !IsFiniteNonNegative(spring))
        {
            Engine.Log.Error($"{SceneObject.Path}/{nameof(HandRagdollSettings)}: weight {mass} (must be above 0), drag {linearDrag} and rigidStrength {spring} (must not be negative) cannot tune the hand; it keeps its bodies and joints as they are.");
            return;
        }

        var bodies = GetComponentsInChildren<Rigidbody>();
        var joints = GetComponentsInChildren<ConfigurableJoint>();
        foreach (var body in bodies)
        {
            body.Mass = mass;
            body.Drag = linearDrag;
        }

        foreach (var joint in joints)
        {
            // Drives are values: each is read, given the new spring and written back, which keeps
            // its damper and force limit.
            joint.XDrive = WithSpring(joint.XDrive, spring);
            joint.YDrive = WithSpring(joint.YDrive, spring);
            joint.ZDrive = WithSpring(joint.ZDrive, spring);
            joint.AngularXDrive = WithSpring(joint.AngularXDrive, spring);
            joint.AngularYZDrive = WithSpring(joint.AngularYZDrive, spring);
        }
    }

    protected override void OnCreate() => UpdateRigid();

    private static bool IsFiniteNonNegative(float value) => value >= 0f && float.IsFinite(value);

    private static JointDrive WithSpring(JointDrive drive, float spring)
    {
        drive.PositionSpring = spring;
        return drive;
    }
}
