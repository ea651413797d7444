using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Bench;

/// <summary>
/// One physics step of a level-sized scene: the hand (a dynamic body resting on the floor and
/// touching a wall, so contacts stay every step), twenty static boxes, a win-area trigger it sits in,
/// and a listener on each side. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private Engine engine = null!;
    private Rigidbody hand = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.WriteToConsole = false;
        var scene = engine.Scene;
        for (var i = 0; i < 20; i++)
        {
            var box = scene.CreateObject($"Box{i}");
            box.Transform.Position = new Vector3((i % 5) * 3f, -0.5f, (i / 5) * 3f);
            box.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 3);
        }

        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(1.05f, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2, 2);
        wall.AddComponent<Listener>();

        var area = scene.CreateObject("WinArea");
        area.AddComponent<BoxCollider>().IsTrigger = true;
        area.Transform.LocalScale = new Vector3(4, 4, 4);
        area.AddComponent<Listener>();

        var handObject = scene.CreateObject("Hand");
        handObject.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        handObject.AddComponent<SphereCollider>();
        handObject.AddComponent<Listener>();
        hand = handObject.AddComponent<Rigidbody>();

        // Settle, so that the pairs and the event list have reached their working size.
        for (var i = 0; i < 100; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Step()
    {
        hand.AddForce(new Vector3(2, 0, 0));
        engine.Physics.Step(0.02f);
    }

    [Benchmark]
    public bool Raycast() => engine.Physics.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, 20, ~0, out _);

    private sealed class Listener : Component
    {
        public int Count { get; private set; }

        protected internal override void OnContactStay(Contact contact) => Count++;

        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }
}
