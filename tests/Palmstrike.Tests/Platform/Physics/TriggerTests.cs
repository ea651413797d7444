using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class TriggerTests
{
    /// <summary>Carries its kinematic body along +X by MovePosition every physics step.</summary>
    private sealed class Conveyor : Component
    {
        public float Speed { get; set; } = 5f;

        protected internal override void OnFixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(body.Position + new Vector3(Speed * Engine.Time.DeltaTime, 0, 0));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyPassingThroughATrigger_EntersOnceAndExitsOnce_WithItsVelocityUntouched(bool kinematic)
    {
        using var world = new PhysicsFixture();
        var area = world.StaticBox("WinArea", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var areaLog = area.AddComponent<PhysicsRecorder>();
        var hand = world.Ball("Hand", new Vector3(-3, 0, 0));
        var handLog = hand.SceneObject.AddComponent<PhysicsRecorder>();
        if (kinematic)
        {
            hand.IsKinematic = true;
            hand.SceneObject.AddComponent<Conveyor>();
        }
        else
        {
            hand.Velocity = new Vector3(5, 0, 0);
        }

        world.Steps(30);
        Assert.Equal(["enter"], areaLog.Calls);
        Assert.Equal(["enter"], handLog.Calls);
        Assert.Same(hand.GetComponent<SphereCollider>(), areaLog.TriggerOthers[0]);
        Assert.Same(area.GetComponent<BoxCollider>(), handLog.TriggerOthers[0]);
        if (!kinematic)
        {
            Assert.Equal(new Vector3(5, 0, 0), hand.Velocity);
        }

        world.Steps(30);

        Assert.Equal(["enter", "exit"], areaLog.Calls);
        Assert.Equal(["enter", "exit"], handLog.Calls);
        Assert.InRange(hand.Position.X, 2.9f, 3.1f);
        Assert.Equal(0f, hand.Position.Y);
        Assert.Equal(0f, hand.Position.Z);
    }

    [Fact]
    public void StaticCollidersInsideATrigger_ReportNothing()
    {
        using var world = new PhysicsFixture();
        var area = world.StaticBox("Area", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var areaLog = area.AddComponent<PhysicsRecorder>();
        world.StaticBox("Wall", Vector3.Zero, Vector3.One);

        world.Steps(5);

        Assert.Empty(areaLog.Calls);
    }

    [Fact]
    public void TriggerSwitchedOffWithABodyInside_ReportsTheExit_AndAgainTheEnterWhenBack()
    {
        using var world = new PhysicsFixture();
        var area = world.StaticBox("Area", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var hand = world.Ball("Hand", Vector3.Zero);
        var handLog = hand.SceneObject.AddComponent<PhysicsRecorder>();
        world.Steps(3);

        area.GetComponent<BoxCollider>()!.Enabled = false;
        world.Steps(3);
        area.GetComponent<BoxCollider>()!.Enabled = true;
        world.Steps(3);

        Assert.Equal(["enter", "exit", "enter"], handLog.Calls);
    }

    [Fact]
    public void FloorTurnedIntoATrigger_EndsTheContact_LetsTheBodyFall_AndReportsItPassing()
    {
        using var world = new PhysicsFixture(gravity: true);
        var floor = world.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<PhysicsRecorder>();
        var ball = world.Ball("Ball", new Vector3(0, 0.52f, 0));
        world.Steps(10);

        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        world.Steps(60);

        Assert.Equal(["begin", "end", "enter", "exit"], floorLog.Calls.Where(c => c != "stay"));
        Assert.True(ball.Position.Y < -2f, $"fell through: {ball.Position}");
    }

    [Fact]
    public void ScaledObject_ScalesItsTriggerVolume()
    {
        using var world = new PhysicsFixture();
        var area = world.StaticBox("Area", Vector3.Zero, Vector3.One, trigger: true);
        area.Transform.LocalScale = new Vector3(6, 1, 1);
        var areaLog = area.AddComponent<PhysicsRecorder>();
        world.Ball("Hand", new Vector3(2.5f, 0, 0), radius: 0.25f);

        world.Steps(2);

        Assert.Equal(["enter"], areaLog.Calls);
        var bounds = area.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(6f, bounds.Size.X, 3);
    }
}
