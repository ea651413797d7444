/*
 * Checks when triggers report enter and exit, and to whom. Tests attach a PhysicsRecorder to the
 * trigger, the visitor or both, run steps, and compare the recorded calls with the expected
 * sequence. The cases include passing through, switching colliders off or into triggers, scaling,
 * and pairs of static colliders, which must stay silent. The last test compares many random pairs
 * with a plain box overlap check after each step.
 */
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
            // Starts from the body's position and not from a running total, so each step adds 5 *
            // 0.02 = 0.1 to where the body really is.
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
        // The ball moves 0.1 per step either way. From x -3 it is at the trigger's centre after 30
        // steps and at +3 after 60. It overlaps between about -1.5 and 1.5, the half size 1 plus
        // the radius 0.5.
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
            // A trigger must not slow or deflect the body, so the velocity is compared exactly.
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
        // The wall lies wholly inside the area, but neither has a Rigidbody, so no enter is due.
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

        // Disabling the collider must produce an exit although the hand never moved, and enabling
        // it again counts as a fresh enter.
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
        // The floor's top is at y 0, so a ball of radius 0.5 at 0.52 starts 0.02 above it and
        // lands within the first ten steps.
        var ball = world.Ball("Ball", new Vector3(0, 0.52f, 0));
        world.Steps(10);

        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The ball has to fall clear of the floor's underside at y -1 for the exit to be reported;
        // 60 steps, or 1.2 s, are ample.
        world.Steps(60);

        // Stay calls are left out because their number depends on how long the ball rests, while
        // the order of the others is fixed.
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
        // Scaled by 6, the trigger reaches x 3 and contains the ball at 2.5. Unscaled it would end
        // at 0.5 and hear nothing.
        world.Ball("Hand", new Vector3(2.5f, 0, 0), radius: 0.25f);

        world.Steps(2);

        Assert.Equal(["enter"], areaLog.Calls);
        var bounds = area.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(6f, bounds.Size.X, 3);
    }

    /// <summary>
    /// A crowd of axis-aligned boxes scattered over and between triggers, then moved in one step each
    /// way a collider can move (teleported by code, sent by MovePosition, pushed by a velocity, a static
    /// wall moved under a trigger on a body): every step the triggers hear exactly the pairs whose boxes overlap.
    /// </summary>
    [Fact]
    public void ManyTriggersAndColliders_EnterAndExitExactlyThePairsThatOverlap()
    {
        using var world = new PhysicsFixture();
        // A fixed seed makes the layout the same on each run, so a failure can be repeated.
        var random = new Random(7);
        Vector3 Somewhere() => new(random.NextSingle() * 20f, random.NextSingle() * 4f, random.NextSingle() * 6f);
        var triggers = new List<(SceneObject Object, PhysicsRecorder Log)>();
        for (var i = 0; i < 8; i++)
        {
            var area = world.StaticBox($"Area{i}", Somewhere(), new Vector3(3, 2, 3), trigger: true);
            if (i % 4 == 3)
            {
                // A trigger that rides on a body meets the static walls.
                area.AddComponent<Rigidbody>().IsKinematic = true;
            }

            triggers.Add((area, area.AddComponent<PhysicsRecorder>()));
        }

        var movers = new List<Rigidbody>();
        var walls = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var box = world.StaticBox($"Box{i}", Somewhere(), new Vector3(0.7f, 0.5f, 0.9f));
            // One box in five stays without a body: 8 static walls and 32 movers.
            if (i % 5 == 4)
            {
                walls.Add(box);
                continue;
            }

            var body = box.AddComponent<Rigidbody>();
            body.IsKinematic = i % 3 != 0;
            // Without rotation the boxes stay axis-aligned, so their Bounds match their true shape
            // and Overlap gives the exact answer.
            body.FreezeRotation = true;
            movers.Add(body);
        }

        // One set per trigger, kept across rounds and replayed from the recorded calls. Entries
        // are object names, so the names must stay unique.
        var inside = triggers.Select(_ => new HashSet<string>()).ToList();
        for (var round = 0; round < 6; round++)
        {
            world.Steps(1);
            for (var t = 0; t < triggers.Count; t++)
            {
                var (area, log) = triggers[t];
                var areaBounds = area.GetComponent<BoxCollider>()!.Bounds;
                var areaBody = area.GetComponent<Rigidbody>();

                // Two static colliders never meet.
                var expected = world.Engine.Physics.Colliders
                    .Where(c => c.SceneObject != area && (c.AttachedRigidbody is not null || areaBody is not null))
                    .Where(c => Overlap(areaBounds, c.Bounds))
                    .Select(c => c.Name)
                    .ToHashSet();
                for (var k = 0; k < log.Calls.Count; k++)
                {
                    var other = log.TriggerOthers[k].Name;
                    // Add returns false for a second enter and Remove for an exit without an
                    // enter, so either one fails the round.
                    Assert.True(log.Calls[k] == "enter" ? inside[t].Add(other) : inside[t].Remove(other), $"round {round}: {area.Name} heard {log.Calls[k]} of {other} twice");
                }

                // Both lists are emptied together, so that index k pairs a call with its collider
                // in the next round too.
                log.Calls.Clear();
                log.TriggerOthers.Clear();
                Assert.True(expected.SetEquals(inside[t]), $"round {round}: {area.Name} holds [{string.Join(' ', inside[t].Order())}], overlaps [{string.Join(' ', expected.Order())}]");
            }

            // Guards against an empty pass: if nothing overlapped, the comparisons above would
            // prove nothing.
            Assert.Contains(inside, held => held.Count > 0);
            foreach (var (body, i) in movers.Select((b, i) => (b, i)))
            {
                switch ((i + round) % 3)
                {
                    case 0: body.Transform.Position = Somewhere(); break;
                    case 1 when body.IsKinematic: body.MovePosition(Somewhere()); break;
                    // Dividing the offset by the step gives the velocity that covers it in one
                    // step. This branch also takes remainder 1 for dynamic bodies, and it makes
                    // the body dynamic for good.
                    default: body.IsKinematic = false; body.Velocity = (Somewhere() - body.Position) / PhysicsFixture.Step; break;
                }
            }

            // triggers[3] rides on a body (3 % 4 == 3), so a static wall moved onto it must be
            // reported.
            walls[round % walls.Count].Transform.Position = triggers[3].Object.Transform.Position;
        }
    }

    /// <summary>
    /// Strict comparisons mean boxes that merely share a face do not overlap: a maximum of 1
    /// against a minimum of 1 gives false.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;
}
