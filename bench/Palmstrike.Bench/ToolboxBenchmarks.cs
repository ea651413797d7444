using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Corvane.Utility;
using Palmstrike.Platform.Loop;

namespace Palmstrike.Bench;

/// <summary>
/// The toolbox's two costed helpers: scattering a 100 × 100 region at radius 1 (what a level's
/// scenery pays once at load, at a far larger size) and writing integers into a reused builder
/// (what a per-frame counter pays, which must be nothing).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 6)]
public class ToolboxBenchmarks
{
    private readonly StringBuilder text = new(64);
    private readonly GameRandom random = new(2026);

    [Benchmark(Description = "PoissonDiscSampling.GeneratePoints, 100 x 100, radius 1")]
    public int GeneratePoints()
    {
        random.SetSeed(2026);
        return PoissonDiscSampling.GeneratePoints(1f, new Vector2(100f, 100f), random).Count;
    }

    [Benchmark(Description = "AppendNonAlloc of int.MinValue, 12345 and 0")]
    public int AppendNonAlloc()
    {
        text.Clear();
        text.AppendNonAlloc(int.MinValue);
        text.AppendNonAlloc(12345);
        text.AppendNonAlloc(0);
        return text.Length;
    }
}
