using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Bench;

/// <summary>
/// The per-frame work of the rendering model: particles of a busy effect simulated for a frame, and a
/// blend-shape mesh re-deformed after its weight moved (a bending tower, every frame).
/// </summary>
[MemoryDiagnoser]
public class RenderingFrameBenchmark
{
    private Engine engine = null!;
    private ParticleSystem sparks = null!;
    private SkinnedMeshRenderer tower = null!;
    private float weight;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        sparks = engine.Scene.CreateObject("Sparks").AddComponent<ParticleSystem>();
        sparks.MaxParticles = 500;
        sparks.EmissionRate = 400;
        sparks.GravityModifier = 0.5f;
        sparks.Drag = 0.5f;
        sparks.Simulate(1f);

        tower = engine.Scene.CreateObject("Tower").AddComponent<SkinnedMeshRenderer>();
        tower.Primitive = MeshPrimitive.Capsule;
        tower.Size = new Vector3(0.6f, 3f, 0.6f);
        tower.SetBlendShapeWeight(0, 10);
        _ = tower.Mesh;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int SimulateParticles()
    {
        sparks.Simulate(1f / 60f);
        return sparks.ParticleCount;
    }

    [Benchmark]
    public int DeformBlendShape()
    {
        weight = weight >= 100 ? 0 : weight + 1;
        tower.SetBlendShapeWeight(0, weight);
        return tower.Mesh!.Version;
    }
}
