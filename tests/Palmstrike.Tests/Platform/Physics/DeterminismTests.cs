/*
 * Checks that physics repeats itself to the last bit. Run builds the same scene in a fresh
 * fixture, steps it 300 times and returns the final poses as raw float bits, with a journal that
 * all recorders share. The test runs it twice, making unrelated shapes in between, and compares
 * both results.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class DeterminismTests
{
    /// <summary>Pushes its body around with forces that depend on the step number.</summary>
    private sealed class Shaker : Component
    {
        /// <summary>
        /// Begins at zero in each run and is the only input to the forces, so both runs are pushed
        /// alike.
        /// </summary>
        private int step;

        protected internal override void OnFixedUpdate()
        {
            step++;
            var body = GetComponent<Rigidbody>()!;
            body.AddForce(new Vector3(MathF.Sin(step * 0.37f) * 20f, 0, MathF.Cos(step * 0.11f) * 15f));
            // Over 300 steps this gives seven upward kicks, at steps 40 to 280.
            if (step % 40 == 0)
            {
                body.AddForce(new Vector3(0, 6, 0), ForceMode.Impulse);
            }
        }
    }

    [Fact]
    public void SameScriptedRun_GivesBitIdenticalPoses_AndTheSameNotificationsInTheSameOrder()
    {
        var first = Run();

        // The physics library numbers its shapes process-wide; shift those numbers for the second run.
        using (var other = new PhysicsFixture())
        {
            // A result that depended on the shape numbers, for instance through sorting by them,
            // would now differ between the runs.
            for (var i = 0; i < 37; i++)
            {
                other.StaticBox($"Filler{i}", new Vector3(i, 0, 0), Vector3.One);
            }
        }

        var second = Run();

        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Journal, second.Journal);
        // Two empty journals would be equal too, so the run must contain at least one contact and
        // one area entry.
        Assert.Contains(first.Journal, line => line.Contains(":begin:", StringComparison.Ordinal));
        Assert.Contains(first.Journal, line => line.Contains(":enter:", StringComparison.Ordinal));
    }

    private static (List<int> Poses, List<string> Journal) Run()
    {
        using var world = new PhysicsFixture(gravity: true);
        world.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        world.StaticBox("Wall", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 6));
        var zone = world.StaticBox("Zone", new Vector3(-2, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var journal = new List<string>();
        // One list for all recorders also fixes the order of notifications between objects.
        zone.AddComponent<PhysicsRecorder>().Journal = journal;
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            // Two rows of three, each ball higher than the last: ball 4 starts at x = 0, y = 3.4,
            // z = 0.5.
            var ball = world.Ball($"Ball{i}", new Vector3((i % 3) - 1, 1 + (i * 0.6f), (i / 3) - 0.5f), radius: 0.3f);
            ball.Drag = 0.2f;
            ball.SceneObject.AddComponent<Shaker>();
            ball.SceneObject.AddComponent<PhysicsRecorder>().Journal = journal;
            bodies.Add(ball);
        }

        var crate = world.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 3, 1);
        crate.Transform.EulerAngles = new Vector3(10, 20, 30);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.6f);
        bodies.Add(crate.AddComponent<Rigidbody>());

        world.Steps(300);

        var poses = new List<int>();
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var r = body.Transform.Rotation;
            // Comparing bits allows no tolerance, and even 0 and -0 count as different.
            poses.AddRange([BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z)]);
            poses.AddRange([BitConverter.SingleToInt32Bits(r.X), BitConverter.SingleToInt32Bits(r.Y), BitConverter.SingleToInt32Bits(r.Z), BitConverter.SingleToInt32Bits(r.W)]);
        }

        return (poses, journal);
    }
}
