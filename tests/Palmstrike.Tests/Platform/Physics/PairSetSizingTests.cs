using Jitter2;
using Jitter2.Collision.Shapes;
using Palmstrike.Desktop;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class PairSetSizingTests
{
    [Fact]
    public void TheShippedGamePlaysTheSame_WithTheSmallerPairSet_AsWithTheLibrarysOwn()
    {
        var compact = Play(libraryPairSet: false);
        var library = Play(libraryPairSet: true);

        Assert.True(compact.Compact);
        Assert.False(library.Compact);
        Assert.Contains("win", compact.Verdicts[0], StringComparison.Ordinal);
        Assert.Contains(compact.Verdicts, v => v.StartsWith("lose", StringComparison.Ordinal));
        Assert.Equal(library.Verdicts, compact.Verdicts);
        Assert.Equal(library.Contacts, compact.Contacts);
    }

    [Fact]
    public void APairSetThatIsNotTheEmptyOneExpected_IsLeftAsTheLibraryMadeIt()
    {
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

    /// <summary>The built-in player through the first levels: each step's touching pairs and body poses, and the verdicts.</summary>
    private static (bool Compact, List<string> Verdicts, List<long> Contacts) Play(bool libraryPairSet)
    {
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f, LibraryPairSet = libraryPairSet });
        engine.Log.WriteToConsole = false;
        engine.Screen.Width = GameOptions.DefaultWidth;
        engine.Screen.Height = GameOptions.DefaultHeight;
        var scene = GameScene.Start(engine, new GameOptions { Autoplay = true });
        var verdicts = new List<string>();
        scene.Asset<GameEvent>("levelWin").Subscribe(() => verdicts.Add($"win at {engine.Time.FrameCount}"));
        scene.Asset<GameEvent>("levelLose").Subscribe(() => verdicts.Add($"lose at {engine.Time.FrameCount}"));
        var contacts = new List<long>();
        for (var frame = 0; frame < 3600; frame++)
        {
            engine.Tick(1f / 60f);
            long poses = engine.Physics.TouchingPairCount;
            foreach (var body in engine.Physics.Bodies)
            {
                var position = body.Transform.Position;
                poses = (poses * 31) + BitConverter.SingleToInt32Bits(position.X) + (3L * BitConverter.SingleToInt32Bits(position.Y));
            }

            contacts.Add(poses);
        }

        return (engine.Physics.CompactPairSet, verdicts, contacts);
    }
}
