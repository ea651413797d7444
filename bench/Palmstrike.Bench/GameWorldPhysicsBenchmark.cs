using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Session;

namespace Palmstrike.Bench;

/// <summary>
/// One physics step of the game's own world: the main scene on its first level, the built-in player
/// pressing on the hand, after a few seconds of play. Once with the physics library's broad phase as it
/// ships and once with the smaller pair set the engine gives it; both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameWorldPhysicsBenchmark
{
    private Engine engine = null!;

    /// <summary>True: the library's own pair set of at least 16,384 slots.</summary>
    [Params(true, false)]
    public bool LibraryPairSet { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f, LibraryPairSet = LibraryPairSet });
        engine.Log.WriteToConsole = false;
        engine.Screen.Width = GameScene.DefaultWidth;
        engine.Screen.Height = GameScene.DefaultHeight;
        GameScene.Start(engine, new GameStart { Autoplay = true });

        // Into the level: the hand is made, pressed and dragged, so its body and the walls are in play.
        engine.TickFrames(150, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Step() => engine.Physics.Step(0.02f);
}
