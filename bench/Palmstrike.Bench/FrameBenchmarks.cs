using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Bench;

/// <summary>The cost of the loop itself and of the end-of-frame save.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    private const int IdleComponents = 100;

    private Engine engine = null!;
    private StoredSettings settings = null!;
    private string dataFolder = null!;
    private int level;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { WriteToConsole = false };
        engine = new Engine(new EngineOptions { Log = log });
        for (var i = 0; i < IdleComponents; i++)
        {
            engine.Scene.CreateObject($"Idle {i}").AddComponent<IdleComponent>();
        }

        // Starts run in the first frame; measure the steady state after it.
        engine.Tick(1f / 60f);

        dataFolder = Path.Combine(Path.GetTempPath(), "palmstrike-bench", Guid.NewGuid().ToString("N"));
        settings = StoredSettings.Open(dataFolder, log);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        settings.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Benchmark(Description = "Engine.Tick, 100 idle components")]
    public void TickWithIdleComponents() => engine.Tick(1f / 60f);

    [Benchmark(Description = "stored settings: one write, frame commit")]
    public void CommitOneWrite()
    {
        settings.SetInt("LevelIndex", level++);
        settings.Commit();
    }

    /// <summary>Overrides the per-frame hook and does nothing: what the loop costs per component.</summary>
    public sealed class IdleComponent : Component
    {
        protected internal override void OnUpdate()
        {
        }
    }
}
