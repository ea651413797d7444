using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Tunes the hand's articulated body from three shared values: every part's mass and drag and the
/// stiffness of every joint drive. Applied at creation; bind <see cref="UpdateRigid"/> to re-apply.
/// </summary>
public sealed class HandRagdollSettings : Component
{
    private const float MinWeight = 0.001f;
    private const float MaxWeight = 1_000f;

    /// <summary>Position spring of every joint drive.</summary>
    [SceneRange(0, 1e7)]
    public FloatVariable rigidStrength = null!;

    /// <summary>Mass of every body part.</summary>
    [SceneRange(MinWeight, MaxWeight)]
    public FloatVariable weight = null!;

    /// <summary>Linear drag of every body part.</summary>
    [SceneRange(0, 1_000)]
    public FloatVariable drag = null!;

    /// <summary>Applies the shared values to this object and its active descendants.</summary>
    public void UpdateRigid()
    {
        var mass = weight.Value;
        var linearDrag = drag.Value;
        var spring = rigidStrength.Value;

        // Checked before anything changes, so a bad value never leaves the hand half tuned.
        // The same bounds scene data is held to: the variables may be written while the game runs.
        if (!(mass is >= MinWeight and <= MaxWeight) || !IsFiniteNonNegative(linearDrag) || !IsFiniteNonNegative(spring))
        {
            Engine.Log.Error($"{SceneObject.Path}/{nameof(HandRagdollSettings)}: weight {mass} (must be from {MinWeight} to {MaxWeight}), drag {linearDrag} and rigidStrength {spring} (must not be negative) cannot tune the hand; it keeps its bodies and joints as they are.");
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
