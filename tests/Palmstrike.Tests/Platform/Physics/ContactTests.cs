/*
 * Checks which contact and trigger notifications components receive, how often and in what order,
 * above all when a handler changes colliders in the middle of a step. The tests build a small
 * scene through a physics fixture, put recorders on one or both sides of a touch, run some steps
 * and read the journals. Three private components act from inside a handler: one freezes its own
 * body, one switches off whatever enters it and one throws. What the other listeners then hear is
 * the result under test.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class ContactTests
{
    /// <summary>Mimics the slap: at the first touch the hand switches its own collider off and stops dead.</summary>
    private sealed class FreezeOnTouch : Component
    {
        public int Begins { get; private set; }

        protected internal override void OnContactBegin(Contact contact)
        {
            Begins++;
            var body = GetComponent<Rigidbody>()!;
            // The collider goes off while the step's notifications are still being delivered, so
            // the engine has to cope with a pair that changes under it.
            GetComponent<Collider>()!.Enabled = false;
            // Both velocities are cleared while the body is kinematic. It ends up dynamic again,
            // at rest, heavily damped and without a working collider.
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Drag = 500;
            body.IsKinematic = false;
        }
    }

    [Fact]
    public void BeginFiresOnce_StayEveryStep_EndOnceAfterSeparating_OnBothObjects()
    {
        using var world = new PhysicsFixture(gravity: true);
        var ground = world.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        // The ground's top lies at y = 0 (centre -0.5, height 1). The ball starts slightly above
        // its resting height, so it is falling when it first touches.
        var ball = world.Ball("Ball", new Vector3(0, 0.55f, 0));
        var ballLog = ball.SceneObject.AddComponent<PhysicsRecorder>();

        world.Steps(60);

        Assert.Equal(1, ballLog.Count("begin"));
        Assert.Equal(1, groundLog.Count("begin"));
        // Some of the 60 steps go into the fall, so only a lower bound is set here; the two sides
        // must still agree exactly.
        Assert.True(ballLog.Count("stay") > 40, $"stays: {ballLog.Count("stay")}");
        Assert.Equal(ballLog.Count("stay"), groundLog.Count("stay"));
        Assert.Equal(0, ballLog.Count("end"));

        var onBall = ballLog.Contacts[0];
        Assert.Same(ground, onBall.Other);
        Assert.Same(ball.GetComponent<SphereCollider>(), onBall.ThisCollider);
        // Each side is given the normal that points toward itself: up for the ball, down for the
        // ground.
        Assert.True(onBall.Normal.Y > 0.99f, $"normal toward the ball: {onBall.Normal}");
        Assert.True(groundLog.Contacts[0].Normal.Y < -0.99f, $"normal toward the ground: {groundLog.Contacts[0].Normal}");
        Assert.InRange(onBall.Point.Y, -0.05f, 0.05f);
        Assert.True(onBall.RelativeVelocity.Y < 0, "the ball was falling onto the ground");

        // An upward push separates the pair, which must produce one end on each side and leave no
        // touching pair behind.
        ball.Velocity = new Vector3(0, 5, 0);
        world.Steps(10);

        Assert.Equal(["begin", "end"], ballLog.Calls.Where(c => c != "stay"));
        Assert.Equal(["begin", "end"], groundLog.Calls.Where(c => c != "stay"));
        Assert.Equal(0, world.Engine.Physics.TouchingPairCount);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("remove collider")]
    public void SwitchingOffATouchingCollider_EndsTheContactOnce_AndSilencesIt(string how)
    {
        using var world = new PhysicsFixture(gravity: true);
        var ground = world.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        var ball = world.Ball("Ball", new Vector3(0, 0.52f, 0));
        // The touch has to exist before the collider goes, or there would be no end to observe.
        world.Steps(10);
        Assert.Equal(1, groundLog.Count("begin"));

        // Kept in a variable because the object or the collider may be gone afterwards, while the
        // end notice must still name this same instance.
        var collider = ball.GetComponent<SphereCollider>()!;
        // Four ways to take a collider out of the simulation, all held to the same outcome.
        switch (how)
        {
            case "disable collider": collider.Enabled = false; break;
            case "deactivate object": ball.SceneObject.SetActive(false); break;
            case "destroy object": world.Scene.Destroy(ball.SceneObject); break;
            case "remove collider": collider.Destroy(); break;
        }

        world.Steps(10);

        Assert.Equal(1, groundLog.Count("end"));
        // With the end as the last entry, no stay can have followed it in the remaining steps.
        Assert.Equal("end", groundLog.Calls[^1]);
        Assert.Same(collider, groundLog.Contacts[^1].OtherCollider);
    }

    [Fact]
    public void DisabledCollider_TouchesNothing_AndAStaticColliderBecomesPartOfALaterBody()
    {
        using var world = new PhysicsFixture(gravity: true);
        world.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = world.Ball("Ball", new Vector3(0, 2f, 0));
        ball.GetComponent<SphereCollider>()!.Enabled = false;

        world.Steps(50);

        // The ground reaches from y = -1 to 0, so a centre below -1 has passed right through it.
        Assert.True(ball.Position.Y < -1f, $"fell through: {ball.Position}");

        // A collider added before its body must follow the body once the body exists.
        var late = world.Scene.CreateObject("Late");
        late.Transform.Position = new Vector3(3, 1, 0);
        late.AddComponent<BoxCollider>();
        // Until here the collider stood alone; adding the body has to take it over. The later
        // height near 0.5 shows the box falling from y = 1 and landing on the ground.
        var lateBody = late.AddComponent<Rigidbody>();
        world.Steps(50);

        Assert.Same(lateBody, late.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(lateBody.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ColliderOnAChild_ReportsToTheChildAndToTheBodysObject()
    {
        using var world = new PhysicsFixture(gravity: true);
        world.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var root = world.Scene.CreateObject("Hand");
        root.Transform.Position = new Vector3(0, 1, 0);
        var body = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<PhysicsRecorder>();
        var finger = world.Scene.CreateObject("Finger", root);
        finger.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The finger has no body of its own, so its sphere belongs to the hand's body above it.
        // One touch must therefore reach the recorders on both objects.
        finger.AddComponent<SphereCollider>().Radius = 0.25f;
        var fingerLog = finger.AddComponent<PhysicsRecorder>();

        world.Steps(60);

        Assert.Equal(1, rootLog.Count("begin"));
        Assert.Equal(1, fingerLog.Count("begin"));
        Assert.Same(body, finger.GetComponent<SphereCollider>()!.AttachedRigidbody);

        // The body rests on its child's sphere: the root sits a finger's length above the sphere's bottom.
        Assert.InRange(body.Position.Y, 0.7f, 0.8f);
        // The sphere's centre rests one radius above the ground, at 0.25, and the root 0.5 above
        // that, at 0.75.
        Assert.InRange(finger.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void HandlerThatSwitchesItsColliderOff_GetsOneBegin_ThenTheEnd_AndTheBodyStops()
    {
        using var world = new PhysicsFixture();
        var target = world.StaticBox("Target", new Vector3(0, 0, 3), new Vector3(2, 2, 0.2f));
        var targetLog = target.AddComponent<PhysicsRecorder>();
        var hand = world.Ball("Hand", Vector3.Zero);
        var freezer = hand.SceneObject.AddComponent<FreezeOnTouch>();
        var handLog = hand.SceneObject.AddComponent<PhysicsRecorder>();
        // Without gravity this velocity is the only motion. The target's near face is at z = 2.9.
        hand.Velocity = new Vector3(0, 0, 10);

        world.Steps(30);

        Assert.Equal(1, freezer.Begins);
        // The recorder shares its object with the freezer and still logs the whole pair, although
        // the collider goes off within the begin.
        Assert.Equal(["begin", "end"], handLog.Calls);
        Assert.Equal(["begin", "end"], targetLog.Calls);
        Assert.True(hand.Velocity.Length() < 1e-3f, $"the hand keeps moving: {hand.Velocity}");
        Assert.Equal(0, world.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AreaEnteredInTheStepOfAStrike_IsHeardBeforeTheStrike_AndLeftWhenTheColliderGoesOff()
    {
        using var world = new PhysicsFixture();
        // The near face lies at z = 0.49 and the area surrounds the origin, so the hand meets both
        // in the same step without moving.
        var target = world.StaticBox("Target", new Vector3(0, 0, 0.99f), new Vector3(2, 2, 1));
        var area = world.StaticBox("WinArea", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var hand = world.Ball("Hand", Vector3.Zero);
        var handLog = hand.SceneObject.AddComponent<PhysicsRecorder>();
        hand.SceneObject.AddComponent<FreezeOnTouch>();

        world.Steps(5);

        Assert.Equal(1, hand.GetComponent<FreezeOnTouch>()!.Begins);
        // Area news precedes contact news both ways: enter before begin and, once the collider is
        // off, exit before end.
        Assert.Equal(["enter", "begin", "exit", "end"], handLog.Calls);
        Assert.Same(area.GetComponent<BoxCollider>(), handLog.TriggerOthers[0]);
        Assert.Same(target, handLog.Contacts[0].Other);
    }

    [Fact]
    public void ColliderSwitchedOffByAHandler_SkipsItsOtherNewsOfThatStep_AndOwesNoEndForIt()
    {
        using var world = new PhysicsFixture();
        var trap = world.StaticBox("Trap", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        trap.AddComponent<SwitchOffWhatEnters>();
        // Has the same place and size as the trap, so the hand enters both in one step and only
        // the order of delivery tells them apart.
        var area = world.StaticBox("WinArea", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var areaLog = area.AddComponent<PhysicsRecorder>();
        var hand = world.Ball("Hand", Vector3.Zero);

        world.Steps(5);

        // The trap heard the hand first and switched its collider off: the area never saw it come or go.
        Assert.False(hand.GetComponent<SphereCollider>()!.Enabled);
        // An enter that was never delivered must not be followed by an exit, so the journal stays
        // empty.
        Assert.Empty(areaLog.Calls);
    }

    [Fact]
    public void ThrowingContactHandler_IsLogged_AndTheOtherSideStillHearsIt()
    {
        using var world = new PhysicsFixture(gravity: true);
        var ground = world.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        var ball = world.Ball("Ball", new Vector3(0, 0.52f, 0));
        // The throw happens on the ball's side, while the recorder listens on the ground's side of
        // the same contact.
        ball.SceneObject.AddComponent<ThrowOnBegin>();

        world.Steps(5);

        Assert.Equal(1, groundLog.Count("begin"));
        Assert.Contains(world.Engine.Log.Entries, e => e.Message.Contains("Ball/ThrowOnBegin.OnContactBegin", StringComparison.Ordinal));
    }

    private sealed class SwitchOffWhatEnters : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => other.Enabled = false;
    }

    private sealed class ThrowOnBegin : Component
    {
        protected internal override void OnContactBegin(Contact contact) => throw new InvalidOperationException("broken handler");
    }
}
