using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Session;

namespace Palmstrike.Bench;

/// <summary>
/// One whole frame of the game (the built-in player at work on level 1) with extra colliders or bodies
/// in the scene, as content within the budgets may add them: walls laid over the level's own (four box
/// colliders each, all overlapping one another), or loose dynamic boxes lying on one another. What the
/// frame costs at each count is what the collider and body budgets of one load are chosen from.
/// </summary>
[MemoryDiagnoser]
public class ColliderBudgetBenchmark
{
    private Engine engine = null!;

    /// <summary>Colliders added (a wall is four of them), or bodies added, each with its one box collider.</summary>
    [Params(0, 128, 256, 512, 1024)]
    public int Extra { get; set; }

    /// <summary>True: the extra are dynamic bodies; false: static colliders.</summary>
    [Params(false, true)]
    public bool Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f });
        engine.Log.WriteToConsole = false;
        engine.Screen.Width = GameScene.DefaultWidth;
        engine.Screen.Height = GameScene.DefaultHeight;
        GameScene.Start(engine, new GameStart { Autoplay = true });
        engine.TickFrames(150, 1f / 60f);
        Add(engine, Extra, Bodies);
        engine.TickFrames(60, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame() => engine.Tick(1f / 60f);

    /// <summary>Adds <paramref name="count"/> colliders: overlapping walls, or boxes on dynamic bodies.</summary>
    internal static void Add(Engine engine, int count, bool bodies)
    {
        Vector3[] wall = [new(-3.86f, 0, 0), new(3.86f, 0, 0), new(0, 5.95f, 0), new(0, -5.95f, 0)];
        Vector3[] sizes = [new(1, 13.94f, 4), new(1, 13.94f, 4), new(8.72f, 1, 4), new(8.72f, 1, 4)];
        for (var i = 0; i < count; i++)
        {
            var item = engine.Scene.CreateObject($"Extra{i}");
            var box = item.AddComponent<BoxCollider>();
            if (bodies)
            {
                // Stacked loosely in the lower part of the play area, so they touch and settle.
                item.Transform.Position = new Vector3(-3f + (i % 12 * 0.5f), -5f + (i / 12 * 0.5f), 0);
                box.Size = new Vector3(0.45f);
                item.AddComponent<Rigidbody>();
            }
            else
            {
                item.Transform.Position = wall[i % 4];
                box.Size = sizes[i % 4];
            }
        }
    }
}
