/*
 * Checks how a Rigidbody turns forces, drag, gravity, kinematic moves and direct transform writes
 * into motion. Each test builds a fixture, sets up balls, runs a known number of 0.02 s steps and
 * compares the pose or velocity with a value worked out by hand. Gravity is off unless the test
 * asks for it, so other effects can be measured alone. The last tests cover refused values and the
 * copying of settings from a template.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class RigidbodyTests
{
    private const float Dt = PhysicsFixture.Step;

    /// <summary>
    /// Expected velocities after one step: Force gives (0.04, 0, -0.02), Acceleration (0.08, 0,
    /// -0.04), Impulse (2, 0, -1) and VelocityChange (4, 0, -2). Only Force and Impulse divide by
    /// the mass, and only Force and Acceleration scale with the step.
    /// </summary>
    public static TheoryData<ForceMode, Vector3> ForceCases => new()
    {
        // A body of 2 kg pushed with (4, 0, -2) for one step of 0.02 s.
        { ForceMode.Force, new Vector3(4, 0, -2) * Dt / 2f },
        { ForceMode.Acceleration, new Vector3(4, 0, -2) * Dt },
        { ForceMode.Impulse, new Vector3(4, 0, -2) / 2f },
        { ForceMode.VelocityChange, new Vector3(4, 0, -2) },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void AddForce_ActsInTheNextStep_ByItsMode(ForceMode mode, Vector3 expected)
    {
        using var world = new PhysicsFixture();
        var body = world.Ball("Body", Vector3.Zero, mass: 2f);

        body.AddForce(new Vector3(4, 0, -2), mode);
        // The push is queued, not applied at once, so the velocity is still zero until the step
        // runs.
        Assert.Equal(Vector3.Zero, body.Velocity);
        world.Steps(1);
        AssertClose(expected, body.Velocity);

        // Forces last one step only.
        world.Steps(1);
        AssertClose(expected, body.Velocity);
    }

    [Fact]
    public void Drag_DividesTheVelocityBy1PlusDragTimesStep_EachStep()
    {
        using var world = new PhysicsFixture();
        var body = world.Ball("Body", Vector3.Zero);
        body.Drag = 3f;
        body.Velocity = new Vector3(10, 0, 0);

        world.Steps(1);
        // One step gives 10 / 1.06, about 9.434.
        Assert.Equal(10f / (1f + (3f * Dt)), body.Velocity.X, 5);

        world.Steps(9);
        // Ten steps in all, so the divisor is 1.06 to the tenth power and the velocity about
        // 5.584. The looser precision leaves room for rounding that builds up.
        Assert.Equal(10f / MathF.Pow(1f + (3f * Dt), 10), body.Velocity.X, 4);
    }

    [Fact]
    public void Gravity_ActsFromTheFirstStep_OnlyOnBodiesThatUseIt()
    {
        using var world = new PhysicsFixture(gravity: true);
        var falling = world.Ball("Falling", Vector3.Zero);
        var floating = world.Ball("Floating", new Vector3(5, 0, 0));
        floating.UseGravity = false;

        world.Steps(10);

        // Ten steps of 0.02 s give -1.962, which holds only if the very first step already applies
        // gravity.
        Assert.Equal(-9.81f * Dt * 10, falling.Velocity.Y, 4);
        Assert.True(falling.Transform.Position.Y < -0.1f);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        Assert.Equal(new Vector3(5, 0, 0), floating.Transform.Position);
    }

    [Fact]
    public void KinematicBody_IgnoresGravityAndForces_UntilSwitchedBack()
    {
        using var world = new PhysicsFixture(gravity: true);
        var body = world.Ball("Body", new Vector3(0, 3, 0));
        body.IsKinematic = true;
        // This force must be dropped, not saved up: after the switch back to dynamic, X is still
        // exactly 0.
        body.AddForce(new Vector3(100, 0, 0));

        world.Steps(10);
        Assert.Equal(new Vector3(0, 3, 0), body.Transform.Position);

        body.IsKinematic = false;
        world.Steps(10);
        Assert.Equal(0f, body.Transform.Position.X);
        Assert.True(body.Transform.Position.Y < 2.9f, $"falls once dynamic: {body.Transform.Position}");
    }

    [Fact]
    public void KinematicBody_MovedByMovePosition_PushesADynamicBody()
    {
        using var world = new PhysicsFixture();
        var pusher = world.Ball("Pusher", Vector3.Zero);
        pusher.IsKinematic = true;
        // Two balls of radius 0.5 touch at a centre distance of 1, so the pusher has 0.2 to travel
        // before contact.
        var pushed = world.Ball("Pushed", new Vector3(1.2f, 0, 0));

        for (var i = 1; i <= 25; i++)
        {
            // Targets are absolute and advance 0.04 per step, so a new one is needed before each
            // step; 25 of them end at x 1.
            pusher.MovePosition(new Vector3(0.04f * i, 0, 0));
            world.Steps(1);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        // Without overlap the pushed ball would be at 2 or beyond; 1.5 allows for solver softness
        // and still proves a push from 1.2.
        Assert.True(pushed.Transform.Position.X > 1.5f, $"pushed to {pushed.Transform.Position}");

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        pusher.MoveRotation(turned);
        world.Steps(1);
        Assert.True(Quaternion.Dot(turned, pusher.Rotation) > 0.99999f, $"turned to {pusher.Rotation}");
        // Once the target rotation is reached, no spin may be left over from the move.
        Assert.Equal(Vector3.Zero, pusher.AngularVelocity);
    }

    [Fact]
    public void TransformMovedByCode_IsWhereTheBodyContinuesFrom()
    {
        using var world = new PhysicsFixture();
        var body = world.Ball("Hand", Vector3.Zero);
        body.Velocity = new Vector3(1, 0, 0);
        world.Steps(5);
        Assert.Equal(5 * Dt, body.Transform.Position.X, 5);

        // The teleport must keep the velocity: the next step starts from x 0 and adds 1 * 0.02,
        // while Y stays at 10. Continuing from the old pose would give x 0.12.
        body.Transform.Position = new Vector3(0, 10, 0);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        world.Steps(1);

        Assert.Equal(new Vector3(Dt, 10, 0).X, body.Position.X, 5);
        Assert.Equal(10f, body.Position.Y, 5);
        // The body and its transform must agree exactly after a step, whichever of the two was
        // written last.
        Assert.Equal(body.Position, body.Transform.Position);
        Assert.True(Quaternion.Dot(body.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)) > 0.9999f);
    }

    [Fact]
    public void FreezeRotation_KeepsATorquedBodyUpright()
    {
        using var world = new PhysicsFixture();
        var free = world.Ball("Free", Vector3.Zero);
        var frozen = world.Ball("Frozen", new Vector3(5, 0, 0));
        frozen.FreezeRotation = true;

        // The free ball is the control: it shows that this torque does cause spin, so the frozen
        // ball's identity rotation means something.
        free.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        frozen.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        world.Steps(10);

        Assert.True(free.AngularVelocity.Z > 1f, $"free spin: {free.AngularVelocity}");
        Assert.Equal(Quaternion.Identity, frozen.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FastBody_PassesAThinWall_UnlessContinuousCollisionIsOn(bool continuous)
    {
        using var world = new PhysicsFixture();
        var wall = world.StaticBox("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.05f));
        var wallLog = wall.AddComponent<PhysicsRecorder>();
        var bullet = world.Ball("Bullet", Vector3.Zero, radius: 0.1f);
        bullet.ContinuousCollision = continuous;
        // At 150 units per second the ball covers 3 per step, going from z 3 to z 6 without ever
        // overlapping the wall, which is 0.05 thick at z 5.
        bullet.Velocity = new Vector3(0, 0, 150);

        world.Steps(10);

        // The flag is itself the expected value: with continuous collision the bullet stays in
        // front of the wall and the wall hears exactly one begin; without it, neither holds.
        Assert.Equal(continuous, bullet.Position.Z < 5f);
        Assert.Equal(continuous, wallLog.Count("begin") == 1);
    }

    [Fact]
    public void BadValues_AreRefusedWithTheSettingsName()
    {
        using var world = new PhysicsFixture();
        var body = world.Ball("Body", Vector3.Zero);

        // The message must name the setting, so that whoever wrote the bad value can find it.
        Assert.Contains("Mass", Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0).Message, StringComparison.Ordinal);
        Assert.Contains("Drag", Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1).Message, StringComparison.Ordinal);
        Assert.Contains("Velocity", Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN, 0, 0)).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddForce(new Vector3(0, float.PositiveInfinity, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.GetComponent<SphereCollider>()!.Radius = -1);

        // A default Quaternion is all zeros and describes no rotation, so it is refused like a
        // non-finite number.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.MoveRotation(default));

        // After all the refusals a step must leave the body where it was, so no rejected value has
        // leaked into the simulation.
        world.Steps(1);
        Assert.Equal(Vector3.Zero, body.Position);

        // A pose set straight on the transform cannot be refused, only kept out of the world.
        body.Transform.Position = new Vector3(float.NaN, 0, 0);
        world.Steps(1);
        // The step puts the body's last good position back on the transform and logs an entry
        // naming the object and component.
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Contains(world.Engine.Log.Entries, e => e.Message.Contains("Body/Rigidbody", StringComparison.Ordinal));
    }

    [Fact]
    public void Instantiate_CopiesBodyAndColliderSettings_AndTheCopyIsLive()
    {
        using var world = new PhysicsFixture();
        var template = world.Scene.CreateTemplate("Crate");
        var templateBody = template.AddComponent<Rigidbody>();
        templateBody.Mass = 3f;
        templateBody.Drag = 0.5f;
        templateBody.UseGravity = false;
        var templateBox = template.AddComponent<BoxCollider>();
        templateBox.Size = new Vector3(2, 1, 1);
        templateBox.IsTrigger = true;

        var copy = world.Scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var body = copy.GetComponent<Rigidbody>()!;
        var box = copy.GetComponent<BoxCollider>()!;

        Assert.Equal((3f, 0.5f, false), (body.Mass, body.Drag, body.UseGravity));
        Assert.Equal(new Vector3(2, 1, 1), box.Size);
        Assert.True(box.IsTrigger);
        // The copied collider must attach to the copy's own body, not to the template's.
        Assert.Same(body, box.AttachedRigidbody);
        // The bounds are read with no step in between, so the copy must be placed as soon as it is
        // instantiated.
        Assert.Equal(new Vector3(2, 1, 1), box.Bounds.Size);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Center);
    }

    /// <summary>
    /// Compares by distance, as float rounding makes exact equality too strict for computed
    /// velocities.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
