using BenchmarkDotNet.Attributes;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Bench;

/// <summary>
/// What a level change costs: from the next-level request to the level-loaded event (three frames of
/// the real loop), beside copying the same template alone and beside three frames with no change.
/// </summary>
[MemoryDiagnoser]
public class LevelChangeBenchmark
{
    private const float Frame = 1f / 60f;

    private Engine engine = null!;
    private LevelManagerDebugger bootstrap = null!;
    private RequestDriver driver = null!;
    private SceneObject template = null!;
    private int loads;

    private string? dataFolder;

    /// <summary>Objects in each level template (a root and its children).</summary>
    [Params(20)]
    public int ObjectsPerLevel { get; set; }

    /// <summary>Whether the stored progress goes to the database (committed at the end of the frame) or stays in memory.</summary>
    [Params(false, true)]
    public bool StoredOnDisk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (StoredOnDisk)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "palmstrike-bench", Guid.NewGuid().ToString("N"));
        }

        engine = new Engine(new EngineOptions { DataFolder = dataFolder });
        engine.Log.WriteToConsole = false;
        var assets = engine.Assets;
        var levelSet = assets.Create<SceneObjectValueList>("levelSet");
        var requestLevel = assets.Create<IntGameEvent>("requestLevel");
        var unlocked = assets.Create<GameEvent>("unlockedNewLevel");
        var dataLoaded = assets.Create<IntGameEvent>("dataLoaded");
        var levelLoaded = assets.Create<GameEvent>("levelLoaded");
        var currentLevel = assets.Create<IntVariable>("currentLevel");
        var scene = engine.Scene;

        for (var i = 0; i < 3; i++)
        {
            var root = scene.CreateTemplate($"Level {i}");
            for (var j = 1; j < ObjectsPerLevel; j++)
            {
                var part = scene.CreateTemplate($"Part {j}", root);
                part.Transform.LocalPosition = new System.Numerics.Vector3(j, 0, 0);
                part.AddComponent<Spinner>().speed = j;
            }

            levelSet.Add(root);
        }

        template = levelSet[0];

        using (scene.BeginBuild())
        {
            var root = scene.CreateObject("LevelManagement");
            bootstrap = root.AddComponent<LevelManagerDebugger>();
            bootstrap.levelSet = levelSet;
            bootstrap.requestLevel = requestLevel;
            bootstrap.unlockedNewLevel = unlocked;
            bootstrap.skippableLevelsIndex = assets.Create<IntValueList>("skippable");
            bootstrap.currentLevel = new IntReference { Mode = ReferenceMode.Variable, Variable = currentLevel };

            var save = scene.CreateObject("Save", root).AddComponent<LevelSaveManager>();
            save.dataLoaded = dataLoaded;
            save.currentLevel = currentLevel;
            save.levelsPlayed = assets.Create<IntVariable>("levelsPlayed");

            var loader = scene.CreateObject("Loader", root).AddComponent<LevelLoaderAsync>();
            loader.onLevelLoaded = levelLoaded;
            loader.currentLevelObject = assets.Create<SceneObjectVariable>("currentLevelObject");

            requestLevel.Subscribe(save.UpdateStoredSetting);
            dataLoaded.Subscribe(loader.StartLoadingLevel);
            unlocked.Subscribe(save.UpdatePlayerTotalLevel);
            levelLoaded.Subscribe(() => loads++);

            driver = scene.CreateObject("Driver").AddComponent<RequestDriver>();
        }

        engine.TickFrames(3, Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        if (dataFolder is not null)
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>Request in one frame, old level gone, new one made, announced: until the event.</summary>
    [Benchmark]
    public int LevelChange()
    {
        var before = loads;
        driver.Request = bootstrap.NextLevelRaise;
        while (loads == before)
        {
            engine.Tick(Frame);
        }

        return loads;
    }

    /// <summary>The three frames a change spans, with nothing asked: the loop's own share of a change.</summary>
    [Benchmark]
    public long ThreeFrames()
    {
        engine.TickFrames(3, Frame);
        return engine.Time.FrameCount;
    }

    /// <summary>The copy of one template and its removal, nothing else.</summary>
    [Benchmark(Baseline = true)]
    public SceneObject InstantiateTemplate()
    {
        var copy = engine.Scene.Instantiate(template);
        engine.Scene.DestroyImmediate(copy);
        return copy;
    }

    /// <summary>Stands for a level's own behaviour, so a copy carries settings and wakes components.</summary>
    public sealed class Spinner : Component
    {
        public float speed;

        protected internal override void OnUpdate() => Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, speed * Frame);
    }

    /// <summary>Makes the request from inside a frame, as the win panel's button does.</summary>
    public sealed class RequestDriver : Component
    {
        public Action? Request { get; set; }

        protected internal override void OnUpdate()
        {
            var request = Request;
            Request = null;
            request?.Invoke();
        }
    }
}
