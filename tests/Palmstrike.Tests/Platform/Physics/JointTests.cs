/*
 * Checks how a configurable joint moves bodies: its linear and angular drives, their targets, and
 * whether joined bodies collide. Each test sets up one joint in a physics fixture, runs enough
 * steps for the motion to show or settle, and compares positions or rotations with values worked
 * out beforehand. Gravity is off except in the hanging test, so elsewhere only drives and
 * collisions act. A joint with no connected body holds its part relative to where it started.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class JointTests
{
    [Fact]
    public void LinearDrives_PullTwoBodiesTogether_AroundTheirCommonCentre()
    {
        using var world = new PhysicsFixture();
        var a = world.Ball("A", Vector3.Zero, radius: 0.1f);
        var b = world.Ball("B", new Vector3(2, 1, 0), radius: 0.1f);

        // Triggers, so that the spheres pass into each other and only the drive acts.
        a.GetComponent<SphereCollider>()!.IsTrigger = true;
        b.GetComponent<SphereCollider>()!.IsTrigger = true;
        var joint = a.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = b;
        // The anchor is then not taken from the starting offset, so the drives pull the centres
        // onto each other instead of keeping them apart.
        joint.AutoConfigureConnectedAnchor = false;
        var drive = new JointDrive(positionSpring: 40f, positionDamper: 8f);
        joint.XDrive = drive;
        joint.YDrive = drive;
        joint.ZDrive = drive;

        world.Steps(10);
        var early = Vector3.Distance(a.Position, b.Position);
        world.Steps(190);

        // The bodies start √(2² + 1²) = √5 ≈ 2.24 apart, so ten steps must have closed at least
        // 0.1 of that.
        Assert.True(early < MathF.Sqrt(5) - 0.1f, $"the drive pulls from the start: {early}");
        Assert.True(Vector3.Distance(a.Position, b.Position) < 0.05f, $"A {a.Position}, B {b.Position}");
        // The joint pulls both bodies equally, so their midpoint stays at (1, 0.5, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), (a.Position + b.Position) / 2) < 0.01f, "equal masses meet halfway");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JoinedBodies_OverlapWithoutPushing_UnlessCollisionIsEnabled(bool enableCollision)
    {
        using var world = new PhysicsFixture();
        var palm = world.Ball("Palm", Vector3.Zero);
        // At 0.6 apart the two balls overlap and no drive is set, so only collision can push them
        // beyond 0.9. One comparison covers both cases.
        var finger = world.Ball("Finger", new Vector3(0.6f, 0, 0));
        var joint = finger.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = palm;
        joint.EnableCollision = enableCollision;

        world.Steps(20);

        Assert.Equal(enableCollision, Vector3.Distance(palm.Position, finger.Position) > 0.9f);
    }

    [Fact]
    public void DriveWithoutSpring_OrWithNoForceAllowed_PullsNothing()
    {
        using var world = new PhysicsFixture();
        var a = world.Ball("A", Vector3.Zero, radius: 0.1f);
        var b = world.Ball("B", new Vector3(2, 0, 0), radius: 0.1f);
        var joint = a.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = b;
        joint.AutoConfigureConnectedAnchor = false;
        // The spring is stiff but may use no force, and the Y drive has no spring at all. Nothing
        // may move, hence the exact comparison below.
        joint.XDrive = new JointDrive(positionSpring: 100f, positionDamper: 0f, maximumForce: 0f);
        joint.YDrive = new JointDrive();

        world.Steps(20);

        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(new Vector3(2, 0, 0), b.Position);
    }

    [Fact]
    public void SpringSetOnTheDrive_HoldsAHangingBodyNearItsAnchor_AgainstGravity()
    {
        using var world = new PhysicsFixture(gravity: true);
        var part = world.Ball("Finger", new Vector3(0, 1, 0), radius: 0.1f);
        var joint = part.SceneObject.AddComponent<ConfigurableJoint>();

        // Read, change and write back, as the ragdoll tuning does.
        var y = joint.YDrive;
        y.PositionSpring = 500f;
        y.PositionDamper = 20f;
        joint.YDrive = y;

        // For a mass of 1 the sag is 9.81 / 500 ≈ 0.02, so the part settles near y = 0.98.
        world.Steps(150);

        // Spring equilibrium: the weight m·g is carried by k·sag.
        Assert.Equal(1f - (9.81f / 500f), part.Position.Y, 2);
    }

    [Fact]
    public void AngularDrive_TurnsTheBodyBackToItsStartingRotation()
    {
        using var world = new PhysicsFixture();
        var part = world.Scene.CreateObject("Palm");
        part.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var body = part.AddComponent<Rigidbody>();
        // Without angular drag, only the drive can slow the body and turn it back.
        body.AngularDrag = 0;
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.AngularXDrive = new JointDrive(5f, 1f);
        joint.AngularYZDrive = new JointDrive(5f, 1f);
        world.Steps(1);

        body.AngularVelocity = new Vector3(3, 2, 1);
        world.Steps(5);
        // W is the cosine of half the angle, so 0.995 means about 0.2 rad. The absolute value
        // treats q and -q as the same rotation, and the cap keeps rounding above 1 from giving
        // NaN.
        var turned = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(body.Rotation.W)));
        world.Steps(300);
        var after = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(body.Rotation.W)));

        // Rules out a joint that simply locks the rotation, which would pass the second check as
        // well.
        Assert.True(turned > 0.2f, $"the kick turned it: {turned}");
        Assert.True(after < 0.02f, $"left at {after} rad");
    }

    [Fact]
    public void Targets_MoveTheRestingPlace_AndTheRestingRotation()
    {
        using var world = new PhysicsFixture();
        var part = world.Ball("Knuckle", Vector3.Zero, radius: 0.2f);
        var joint = part.SceneObject.AddComponent<ConfigurableJoint>();
        var drive = new JointDrive(60f, 10f);
        joint.XDrive = drive;
        joint.YDrive = drive;
        joint.ZDrive = drive;
        joint.AngularXDrive = new JointDrive(2f, 0.5f);
        joint.AngularYZDrive = new JointDrive(2f, 0.5f);
        // A quarter turn about Y, so the YZ drive has to do the turning.
        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        joint.TargetPosition = new Vector3(0, 0.5f, 0);
        joint.TargetRotation = bend;

        world.Steps(400);

        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), part.Position) < 0.01f, $"rests at {part.Position}");
        // The dot product's size is 1 for equal rotations whatever their sign; 0.999 allows about
        // 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(bend, part.Rotation)) > 0.999f, $"turned to {part.Rotation}");
    }
}
