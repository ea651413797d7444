/*
 * Builds a complete level chain in code so that tests can drive it frame by frame and look at each
 * stage. A request passes from the bootstrap to the save component, which settles the index and
 * raises DataLoaded; the loader then replaces the level and raises LevelLoaded. The constructor
 * does the wiring but runs no frame, so a test can still subscribe or change state before its
 * first Tick. Level probes and the load observer write into the fixture's Instances and Loads
 * lists, which the tests then compare with frame numbers.
 */
using Corvane;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Tests.Game.Levels;

/// <summary>
/// The level-management object as scene data wires it: bootstrap, save component and loader, the
/// three chain events bound through listener components, and a few level templates whose probe
/// records when each instance was made and what the level-loaded listeners saw.
/// </summary>
internal sealed class LevelChainFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool ownsEngine;

    /// <summary>
    /// Makes the given number of templates, called "Level 0", "Level 1" and so on; tests rely on
    /// these names to tell which index was loaded. Pass settings to preset or inspect stored
    /// values, or dataFolder to carry them over to a second fixture.
    /// </summary>
    public LevelChainFixture(int templates = 3, int[]? skip = null, StoredSettings? settings = null, Action<LevelChainFixture>? configure = null, string? dataFolder = null, bool services = false)
    {
        var options = new EngineOptions { Settings = settings, DataFolder = dataFolder };
        Engine = new Engine(services ? options.WithPublisherServices() : options);
        ownsEngine = true;
        Engine.Log.Capture = true;
        Engine.Log.WriteToConsole = false;

        var assets = Engine.Assets;
        LevelSet = assets.Create<SceneObjectValueList>("levelSet");
        Skippable = assets.Create<IntValueList>("skippable");
        // Without a skip argument the list is empty, which differs from an unbound list; a test
        // that needs the latter clears the bootstrap's field in configure.
        Skippable.InitialItems = skip ?? [];
        RequestLevel = assets.Create<IntGameEvent>("requestLevel");
        UnlockedNewLevel = assets.Create<GameEvent>("unlockedNewLevel");
        DataLoaded = assets.Create<IntGameEvent>("dataLoaded");
        LevelLoaded = assets.Create<GameEvent>("levelLoaded");
        CurrentLevel = assets.Create<IntVariable>("currentLevel");
        LevelsPlayed = assets.Create<IntVariable>("levelsPlayed");
        CurrentLevelObject = assets.Create<SceneObjectVariable>("currentLevelObject");
        CurrentSettings = assets.Create<LevelSettings>("currentLevelSettings");

        var scene = Engine.Scene;
        for (var i = 0; i < templates; i++)
        {
            var template = scene.CreateTemplate($"Level {i}");
            var levelManager = template.AddComponent<LevelManager>();
            // Speeds differ by template, 10 for Level 0, 20 for Level 1 and 30 for Level 2, so a
            // recorded speed reveals whose settings were current.
            levelManager.myLevelSettings = assets.Add(new LevelSettings { speedToWin = 10f * (i + 1) }, $"level{i}Settings");
            levelManager.currentLevelSettings = CurrentSettings;
            // The reference is set on the template because the probe of a new instance already
            // needs it in OnCreate.
            template.AddComponent<LevelProbe>().fixture = this;
            LevelSet.Add(template);
        }

        // Fields and bindings are filled in while the build is open. Keep new wiring before
        // Complete, so that components don't start half connected.
        using (var build = scene.BeginBuild())
        {
            var root = scene.CreateObject("LevelManagement");
            Bootstrap = root.AddComponent<LevelManagerDebugger>();
            Bootstrap.levelSet = LevelSet;
            Bootstrap.skippableLevelsIndex = Skippable;
            Bootstrap.requestLevel = RequestLevel;
            Bootstrap.unlockedNewLevel = UnlockedNewLevel;
            // The bootstrap reads the index through a reference to the same variable the save
            // component holds, so the two share one current level.
            Bootstrap.currentLevel = new IntReference { Mode = ReferenceMode.Variable, Variable = CurrentLevel };

            // Save and Loader must sit below the root: the bootstrap reports an error and requests
            // nothing if either has been moved out.
            Save = scene.CreateObject("Save", root).AddComponent<LevelSaveManager>();
            Save.dataLoaded = DataLoaded;
            Save.currentLevel = CurrentLevel;
            Save.levelsPlayed = LevelsPlayed;

            Loader = scene.CreateObject("Loader", root).AddComponent<LevelLoaderAsync>();
            Loader.onLevelLoaded = LevelLoaded;
            Loader.currentLevelObject = CurrentLevelObject;

            // These three bindings are the chain itself. A request goes to the save component, its
            // DataLoaded goes on to the loader, and the unlocked event updates the played count on
            // a separate path.
            Bind(root, RequestLevel, Save, nameof(LevelSaveManager.UpdateStoredSetting));
            Bind(root, DataLoaded, Loader, nameof(LevelLoaderAsync.StartLoadingLevel));
            Bind(root, UnlockedNewLevel, Save, nameof(LevelSaveManager.UpdatePlayerTotalLevel));

            var observer = scene.CreateObject("Observer").AddComponent<LoadObserver>();
            observer.fixture = this;
            var listener = observer.SceneObject.AddComponent<GameEventListener>();
            listener.Event = LevelLoaded;
            listener.Response.Bindings.Add(new CallbackBinding { Target = observer, Method = nameof(LoadObserver.OnLevelLoaded) });

            Driver = scene.CreateObject("Driver").AddComponent<FrameDriver>();
            // Runs after the default wiring and before the build completes, so a test can override
            // a field, detach an object or add listeners, with every property of the fixture
            // already set.
            configure?.Invoke(this);
            build.Complete();
        }
    }

    public Engine Engine { get; }

    public SceneObjectValueList LevelSet { get; }

    public IntValueList Skippable { get; }

    public IntGameEvent RequestLevel { get; }

    public GameEvent UnlockedNewLevel { get; }

    public IntGameEvent DataLoaded { get; }

    public GameEvent LevelLoaded { get; }

    public IntVariable CurrentLevel { get; }

    public IntVariable LevelsPlayed { get; }

    public SceneObjectVariable CurrentLevelObject { get; }

    /// <summary>The shared current level settings that each level copies its own into at creation.</summary>
    public LevelSettings CurrentSettings { get; }

    public LevelManagerDebugger Bootstrap { get; }

    public LevelSaveManager Save { get; }

    public LevelLoaderAsync Loader { get; }

    public FrameDriver Driver { get; }

    /// <summary>Every level instance made so far, in order.</summary>
    public List<LevelProbe> Instances { get; } = [];

    /// <summary>One line a level-loaded event: frame, loaded level, and the settings then current.</summary>
    public List<LoadedRecord> Loads { get; } = [];

    public long FrameCount => Engine.Time.FrameCount;

    public void Tick(int frames = 1) => Engine.TickFrames(frames, Frame);

    /// <summary>Runs an action inside the next frame's updates, as a button or a handler would.</summary>
    public void InNextFrame(Action action)
    {
        // There is one slot, so a second action assigned before the tick would replace the first.
        // To make two calls in one frame, put both in one action.
        Driver.Pending = action;
        Tick();
    }

    /// <summary>
    /// Templates carry a probe as well, so they are filtered out along with destroyed instances;
    /// what remains are the levels actually in play.
    /// </summary>
    public SceneObject[] LiveLevels() =>
        [.. Engine.Scene.Objects.Where(o => !o.IsTemplate && !o.IsDestroyed && o.GetComponent<LevelProbe>() is not null)];

    public void Dispose()
    {
        if (ownsEngine)
        {
            Engine.Dispose();
        }
    }

    /// <summary>
    /// Connects an event that carries a number to a method given by name. Use nameof for the
    /// method, so that a rename breaks the build instead of the binding.
    /// </summary>
    public static void Bind(SceneObject host, IntGameEvent raised, Component target, string method)
    {
        var listener = host.AddComponent<IntGameEventListener>();
        listener.Event = raised;
        listener.Response.Bindings.Add(new CallbackBinding { Target = target, Method = method });
    }

    public static void Bind(SceneObject host, GameEvent raised, Component target, string method)
    {
        var listener = host.AddComponent<GameEventListener>();
        listener.Event = raised;
        listener.Response.Bindings.Add(new CallbackBinding { Target = target, Method = method });
    }

    internal readonly record struct LoadedRecord(long Frame, string Level, float SpeedToWin, int LiveLevels);

    /// <summary>Sits on each level's root and notes when the instance was made.</summary>
    internal sealed class LevelProbe : Component
    {
        public LevelChainFixture? fixture;

        public long CreatedFrame { get; private set; }

        public int LiveLevelsAtCreation { get; private set; }

        protected internal override void OnCreate()
        {
            CreatedFrame = Engine.Time.FrameCount;
            // Taken at creation to show whether the old level had already gone. A test that
            // replaces a level expects 1 here, where an overlap would give a higher count.
            LiveLevelsAtCreation = fixture!.LiveLevels().Length;
            fixture.Instances.Add(this);
        }
    }

    internal sealed class LoadObserver : Component
    {
        public LevelChainFixture? fixture;

        public void OnLevelLoaded()
        {
            var f = fixture!;
            // Copies the values at the time of the event, since the variable and the shared
            // settings change with the next level. The name is "none" if the event comes while no
            // level is set.
            f.Loads.Add(new LoadedRecord(Engine.Time.FrameCount, f.CurrentLevelObject.Value?.Name ?? "none", f.CurrentSettings.speedToWin, f.LiveLevels().Length));
        }
    }

    internal sealed class FrameDriver : Component
    {
        public Action? Pending { get; set; }

        protected internal override void OnUpdate()
        {
            // The slot is emptied before the call, so an action runs once even if it throws, and
            // it may queue another action for the following frame.
            var action = Pending;
            Pending = null;
            action?.Invoke();
        }
    }
}
