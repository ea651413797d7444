/*
 * Checks that the level chain works when its objects and wiring come from a JSON scene in the
 * content folder rather than from C# code. The test starts two engines one after the other on a
 * single temporary data folder, so the stored settings are what carries progress from the first
 * run to the second. ContentRun loads the scene, looks up its objects and assets by name, and
 * records a line for each level-loaded event. Requests go through a driver component, so they run
 * inside a frame's update.
 */
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Game.Levels;

public sealed class LevelChainContentTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void ChainFromContentFiles_PlaysOnFromTheStoredLevel_AcrossARestart()
    {
        using var folder = new TempDataFolder();
        // The block disposes the first engine before the second one opens the same data folder.
        using (var firstRun = new ContentRun(folder.Path))
        {
            firstRun.Engine.TickFrames(2, Frame);
            Assert.Equal([(2L, "Level 0", 10f)], firstRun.Loads);

            firstRun.InNextFrame(firstRun.Bootstrap.NextLevelRaise);
            // InNextFrame has already ticked once, so this is the number of the frame in which the
            // request ran. The event is due two frames later.
            var requestFrame = firstRun.Engine.Time.FrameCount;
            firstRun.Engine.TickFrames(2, Frame);

            Assert.Equal((requestFrame + 2, "Level 1", 20f), firstRun.Loads[^1]);
            Assert.Equal(0, firstRun.Engine.Log.ErrorCount);
        }

        using var secondRun = new ContentRun(folder.Path);
        secondRun.Engine.TickFrames(2, Frame);

        Assert.Equal([(2L, "Level 1", 20f)], secondRun.Loads);
        // The first start counts as 1 and the next level makes it 2; resuming Level 1 after the
        // restart adds nothing.
        Assert.Equal(2, secondRun.Engine.Settings.GetInt("LevelIndexPlayed"));
    }

    /// <summary>One run of the game on the level-chain content files.</summary>
    private sealed class ContentRun : IDisposable
    {
        private readonly LevelChainFixture.FrameDriver driver;

        public ContentRun(string dataFolder)
        {
            Engine = new Engine(new EngineOptions { DataFolder = dataFolder });
            Engine.Log.Capture = true;
            Engine.Log.WriteToConsole = false;
            var types = GameTypes.Create();
            var scene = new SceneLoader(Engine, types).Load(Path.Combine(ContentRoot(), "test", "level-chain", "chain.json"));

            Bootstrap = scene.Object("levelManagement").GetComponent<LevelManagerDebugger>()!;
            var current = scene.Asset<SceneObjectVariable>("currentLevelObject");
            var settings = scene.Asset<LevelSettings>("currentLevelSettings");
            // Subscribed before the first tick, so the opening load is caught too. Name and speed
            // are read when the event is raised, which shows what a listener would find at that
            // moment.
            scene.Asset<GameEvent>("levelLoaded").Subscribe(() => Loads.Add((Engine.Time.FrameCount, current.Value!.Name, settings.speedToWin)));
            driver = Engine.Scene.CreateObject("Driver").AddComponent<LevelChainFixture.FrameDriver>();
        }

        public Engine Engine { get; }

        public LevelManagerDebugger Bootstrap { get; }

        public List<(long Frame, string Level, float SpeedToWin)> Loads { get; } = [];

        public void InNextFrame(Action action)
        {
            driver.Pending = action;
            Engine.Tick(Frame);
        }

        public void Dispose() => Engine.Dispose();

        private static string ContentRoot()
        {
            // Climbs from the test binaries' folder until a parent holds the solution file, so the
            // output path's depth doesn't matter.
            for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
            {
                if (File.Exists(Path.Combine(directory.FullName, "Palmstrike.slnx")))
                {
                    return Path.Combine(directory.FullName, "content");
                }
            }

            throw new DirectoryNotFoundException("The content folder was not found above " + AppContext.BaseDirectory);
        }
    }
}
