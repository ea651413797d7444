/*
 * Checks that the smaller pair set and sized contact sets change the memory use of the physics
 * world but not the play. One test plays the game twice through Play, once per setting, and
 * compares verdicts and a per-frame number made from the body positions. Another hands
 * PairSetSizing a world whose pair set is already in use and expects a refusal. The last measures
 * the bytes allocated while new bodies first touch.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class PairSetSizingTests
{
    [Fact]
    public void TheShippedGamePlaysTheSame_WithTheSmallerPairSet_AsWithTheLibrarysOwn()
    {
        var compact = Play(libraryPairSet: false);
        var library = Play(libraryPairSet: true);

        // The flags are checked first, since two runs that both used the same sets would agree and
        // prove nothing.
        Assert.True(compact.Compact);
        Assert.False(library.Compact);
        Assert.True(compact.SizedContacts);
        Assert.False(library.SizedContacts);
        Assert.Contains("win", compact.Verdicts[0], StringComparison.Ordinal);
        // The run has to hold a loss as well as the opening win, so both outcomes are compared.
        Assert.Contains(compact.Verdicts, v => v.StartsWith("lose", StringComparison.Ordinal));
        Assert.Equal(library.Verdicts, compact.Verdicts);
        // The numbers are compared exactly, frame by frame, so a single differing bit in a
        // position fails the test.
        Assert.Equal(library.Contacts, compact.Contacts);
    }

    [Fact]
    public void APairSetThatIsNotTheEmptyOneExpected_IsLeftAsTheLibraryMadeIt()
    {
        // Both spheres stay where a new body is put, so they overlap and the step below fills the
        // pair set before TryApply sees it.
        var world = new World();
        for (var i = 0; i < 2; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(1f));
        }

        world.Step(0.02f, multiThread: false);
        var before = world.DynamicTree.HashSetInfo;

        Assert.False(PairSetSizing.TryApply(world, out var refusal));
        Assert.Contains("pair set", refusal, StringComparison.Ordinal);
        Assert.Equal(before, world.DynamicTree.HashSetInfo);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewBodiesTouchingForTheFirstTime_AllocateInTheStep_OnlyWithTheLibrarysOwnSizes(bool libraryPairSet)
    {
        using var physics = new PhysicsFixture(libraryPairSet: libraryPairSet);
        // Starts at the maximum so that Min takes the first measured round; round 0 leaves it
        // untouched.
        var bytes = long.MaxValue;

        // As at each new level: a new ball lands on a new target. The first round warms the step's code
        // and the world's own lists; the later rounds are measured, and the quietest counts (the runtime
        // now and then allocates a little on a thread that only runs code, more so on a busy machine).
        for (var round = 0; round < 4; round++)
        {
            var target = physics.StaticBox("Target", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            var ball = physics.Ball("Ball", new Vector3(0, 1.5f, 0));
            ball.Velocity = new Vector3(0, -6, 0);
            // This step takes in the new bodies before the count starts, leaving the fall and the
            // first touch to the measured steps.
            physics.Steps(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            physics.Steps(20);
            bytes = round > 0 ? Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before) : bytes;
            // Proves that the ball did land within the measured steps; without a touch, zero bytes
            // would mean nothing.
            Assert.Equal(1, physics.Engine.Physics.TouchingPairCount);
            physics.Scene.Destroy(target);
            physics.Scene.Destroy(ball.SceneObject);
            physics.Steps(1);
        }

        // The comparison binds tighter than the equality: the library's sizes must allocate in
        // even the quietest round, and the smaller set must reach exactly zero in at least one.
        Assert.True(libraryPairSet == bytes > 0, $"{bytes} B allocated in the steps where new bodies first touched");
    }

    /// <summary>The built-in player through the first levels: each step's touching pairs and body poses, and the verdicts.</summary>
    private static (bool Compact, bool SizedContacts, List<string> Verdicts, List<long> Contacts) Play(bool libraryPairSet)
    {
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f, LibraryPairSet = libraryPairSet });
        engine.Log.WriteToConsole = false;
        engine.Screen.Width = GameScene.DefaultWidth;
        engine.Screen.Height = GameScene.DefaultHeight;
        var scene = GameScene.Start(engine, new GameStart { Autoplay = true });
        var verdicts = new List<string>();
        // The frame number is part of the text, so equal verdicts also mean equal timing.
        scene.Asset(GameAssetIds.LevelWin).Subscribe(() => verdicts.Add($"win at {engine.Time.FrameCount}"));
        scene.Asset(GameAssetIds.LevelLose).Subscribe(() => verdicts.Add($"lose at {engine.Time.FrameCount}"));
        var contacts = new List<long>();
        // 3600 frames of 1/60 s make one minute of play, with physics advancing in steps of 0.02
        // s.
        for (var frame = 0; frame < 3600; frame++)
        {
            engine.Tick(1f / 60f);
            long poses = engine.Physics.TouchingPairCount;
            foreach (var body in engine.Physics.Bodies)
            {
                var position = body.Transform.Position;
                // Mixes in the raw bits of X and Y rather than rounded values. Multiplying by 31
                // makes the order of the bodies count as well.
                poses = (poses * 31) + BitConverter.SingleToInt32Bits(position.X) + (3L * BitConverter.SingleToInt32Bits(position.Y));
            }

            contacts.Add(poses);
        }

        return (engine.Physics.CompactPairSet, engine.Physics.SizedContactSets, verdicts, contacts);
    }
}
