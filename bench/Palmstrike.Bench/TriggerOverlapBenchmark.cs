using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Bench;

/// <summary>
/// One physics step of a crowded scene: 50 static trigger areas on a grid and 200 kinematic balls
/// circling through them, so that areas are entered and left every step. Kinematic balls make no solver
/// contacts with each other or the areas, so what grows with the crowd is the search for trigger overlaps;
/// the run with no areas is the same crowd without it.
/// </summary>
[MemoryDiagnoser]
public class TriggerOverlapBenchmark
{
    private const int Balls = 200;

    private readonly List<(Rigidbody Body, Vector3 Centre, float Phase)> balls = [];
    private Engine engine = null!;
    private int step;

    [Params(0, 50)]
    public int Triggers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.WriteToConsole = false;
        var scene = engine.Scene;
        for (var i = 0; i < Triggers; i++)
        {
            var area = scene.CreateObject($"Area{i}");
            area.Transform.Position = new Vector3((i % 10) * 4f, 0, (i / 10) * 4f);
            var box = area.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.5f, 2, 2.5f);
            box.IsTrigger = true;
            area.AddComponent<Listener>();
        }

        var random = new Random(3);
        for (var i = 0; i < Balls; i++)
        {
            var ball = scene.CreateObject($"Ball{i}");
            var centre = new Vector3(random.NextSingle() * 36f, 0, random.NextSingle() * 16f);
            ball.Transform.Position = centre;
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = ball.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            balls.Add((body, centre, random.NextSingle() * MathF.Tau));
        }

        // Settle, so that the pairs and the event list have reached their working size.
        for (var i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Step()
    {
        step++;
        foreach (var (body, centre, phase) in balls)
        {
            var angle = phase + (step * 0.05f);
            body.MovePosition(centre + new Vector3(MathF.Cos(angle) * 3f, 0, MathF.Sin(angle) * 3f));
        }

        engine.Physics.Step(0.02f);
    }

    private sealed class Listener : Component
    {
        public int Count { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerExit(Collider other) => Count++;
    }
}
