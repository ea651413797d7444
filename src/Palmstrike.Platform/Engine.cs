using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Storage;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

namespace Palmstrike.Platform;

/// <summary>
/// One running game: owns every service (time, input, physics, scheduler, tweens, settings, log)
/// and the scene. There is no global engine; components reach it through their scene, so tests can
/// run many engines side by side.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly List<object> services = [];
    private double fixedAccumulator;
    private bool disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time.FixedDeltaTime = options.FixedDeltaTime;
        Log = options.Log ?? new Log();
        Random = new Random(options.Seed);
        Scene = new Scene(this);
        Scheduler = new Scheduler(this);
        Input = new PointerInput();
        Physics = new PhysicsWorld(this, compactPairSet: !options.LibraryPairSet);
        Tweens = new TweenManager(this);
        Audio = new AudioSystem(this);
        Assets = new AssetRegistry(this);
        Rendering = new RenderingService(this);
        Ui = new UiSystem(this);
        Settings = options.Settings ?? (options.DataFolder is { } folder ? StoredSettings.Open(folder, Log, [.. options.StoreTables]) : new StoredSettings());
        Haptics = new HapticsService(Time, Log);
        Build = new BuildFlags(options.DevelopmentBuild);
        current = this;
        foreach (var make in options.Services)
        {
            AddService(make(this));
        }
    }

    /// <summary>
    /// The engine most recently made or ticked on this thread, or null once it is disposed. Only
    /// code that has no component to ask (the static singleton look-ups) reaches the engine this way.
    /// </summary>
    public static Engine? Current => current;

    public Log Log { get; }

    public GameTime Time { get; } = new();

    public Scene Scene { get; }

    public Scheduler Scheduler { get; }

    public PointerInput Input { get; }

    public Screen Screen { get; } = new();

    public PhysicsWorld Physics { get; }

    /// <summary>How many physics steps ran and how long they took.</summary>
    public StepTimer PhysicsTimer { get; } = new();

    public CameraSet Cameras { get; } = new();

    public TweenManager Tweens { get; }

    public AudioSystem Audio { get; }

    public AssetRegistry Assets { get; }

    /// <summary>What the host draws; advances particles each frame.</summary>
    public RenderingService Rendering { get; }

    /// <summary>Canvases, UI ray casts and the pointer-driven buttons.</summary>
    public UiSystem Ui { get; }

    public StoredSettings Settings { get; }

    public HapticsService Haptics { get; }

    /// <summary>Development-build and editor flags.</summary>
    public BuildFlags Build { get; }

    /// <summary>Shapes for a debug overlay; collects nothing unless switched on.</summary>
    public DebugDrawing DebugDrawing { get; } = new();

    /// <summary>The game's say over the garbage collector.</summary>
    public GarbageCollectorControl GarbageCollector { get; } = new();

    /// <summary>The engine's random numbers; seeded, so a run repeats for the same inputs.</summary>
    public Random Random { get; }

    /// <summary>Called each frame after the late updates, before destroyed objects are removed: the host draws here.</summary>
    public Action? Draw { get; set; }

    /// <summary>
    /// The game asked to end (its Quit control): the host finishes the frame under way and closes the
    /// game as it would on a closed window, stored data committed and closed.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Set to have each frame's time split by phase; null (the default) measures nothing.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Set to have each frame's time and bytes split finely by phase (a benchmark's); null (the default) measures nothing.</summary>
    public FramePhases? Phases { get; set; }

    /// <summary>Called when a component is destroyed, so services can drop what they hold for it.</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>
    /// Runs one frame: input (and the interface's claim on a press), physics steps, starts, interface pointer (buttons), updates, routines and delayed calls, tweens,
    /// late updates, drawing, destruction, then the stored-settings commit.
    /// </summary>
    public void Tick(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        if (realDeltaTime < 0 || float.IsNaN(realDeltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaTime), realDeltaTime, "A frame cannot last a negative time.");
        }

        var time = Time;
        time.FrameCount++;
        time.RealDeltaTime = realDeltaTime;
        time.RealTimeAsDouble += realDeltaTime;
        var scaled = Math.Min(realDeltaTime, time.MaximumDeltaTime) * time.TimeScale;
        time.FrameDeltaTime = scaled;
        time.TimeAsDouble += scaled;
        var profile = Profile;
        profile?.BeginFrame();
        var phases = Phases;
        phases?.BeginFrame();

        Input.BeginFrame();
        DebugDrawing.BeginFrame();
        phases?.End(FramePhase.Input);

        // New components start before their first physics step; those made during the steps start below.
        Scene.RunStarts();
        phases?.End(FramePhase.Starts);

        // Before any hook sees the press: one that lands on the interface is the interface's in every hook.
        Ui.ClaimPress();
        phases?.End(FramePhase.Interface);

        // Physics catches up with game time in whole steps.
        fixedAccumulator += scaled;
        var step = time.FixedDeltaTime;
        profile?.BeginPhysics();
        while (fixedAccumulator >= step - 1e-7)
        {
            fixedAccumulator -= step;
            time.InFixedStep = true;
            try
            {
                Scene.RunFixedUpdates();
                phases?.End(FramePhase.FixedUpdates);
                time.FixedTimeAsDouble += step;
                var stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
                Physics.Step(step);
                PhysicsTimer.Add(System.Diagnostics.Stopwatch.GetTimestamp() - stepStart);
                phases?.End(FramePhase.PhysicsSteps);
            }
            finally
            {
                time.InFixedStep = false;
            }
        }

        profile?.EndPhysics();
        Scene.RunStarts();
        phases?.End(FramePhase.Starts);
        Ui.Update();
        phases?.End(FramePhase.Interface);
        Scene.RunUpdates();
        phases?.End(FramePhase.Updates);
        Scheduler.Update();
        phases?.End(FramePhase.Routines);
        Tweens.Update();
        phases?.End(FramePhase.Tweens);
        Audio.Update();
        phases?.End(FramePhase.Audio);
        Scene.RunLateUpdates();
        phases?.End(FramePhase.LateUpdates);
        Rendering.Update();
        phases?.End(FramePhase.Effects);
        profile?.BeginDraw();
        Draw?.Invoke();
        profile?.EndDraw();
        phases?.End(FramePhase.Draw);
        Scene.QueueDelayedDestroys();
        Scene.FlushDestroyed();
        phases?.End(FramePhase.Destruction);
        Settings.Commit();
        phases?.End(FramePhase.Storage);
        profile?.EndFrame(realDeltaTime);
    }

    /// <summary>The service of type <typeparamref name="T"/>; null when absent (not configured, or after shutdown).</summary>
    public T? GetService<T>()
        where T : class
    {
        foreach (var service in services)
        {
            if (service is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds a service that components find with <see cref="GetService{T}"/>; it is dropped at shutdown.</summary>
    public void AddService(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        ObjectDisposedException.ThrowIf(disposed, this);
        services.Add(service);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void TickFrames(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Tick(deltaTime);
        }
    }

    /// <summary>Ticks fixed frames until the given scaled seconds have passed.</summary>
    public void TickSeconds(double seconds, float deltaTime)
    {
        var end = Time.TimeAsDouble + seconds - 1e-9;
        while (Time.TimeAsDouble < end)
        {
            Tick(deltaTime);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Scene.Clear();
        GarbageCollector.Release();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }

        Scheduler.Clear();
        Physics.Dispose();
        Audio.Dispose();
        services.Clear();
        Settings.Dispose();
    }

    internal void OnComponentDestroyed(Component component) => ComponentDestroyed?.Invoke(component);

    /// <summary>Reports a hook or callback that threw: one error line naming object, component and hook.</summary>
    internal void ReportHookFailure(Component component, string hook, Exception exception)
    {
        var inner = exception is System.Reflection.TargetInvocationException { InnerException: { } cause } ? cause : exception;
        Log.Error($"{component.SceneObject.Path}/{component.GetType().Name}.{hook}: {inner.GetType().Name}: {inner.Message}");
    }

    internal void RunHook(Component component, ComponentHooks hook)
    {
        try
        {
            switch (hook)
            {
                case ComponentHooks.Create: component.OnCreate(); break;
                case ComponentHooks.Enable: component.OnEnable(); break;
                case ComponentHooks.Start: component.OnStart(); break;
                case ComponentHooks.Update: component.OnUpdate(); break;
                case ComponentHooks.LateUpdate: component.OnLateUpdate(); break;
                case ComponentHooks.FixedUpdate: component.OnFixedUpdate(); break;
                case ComponentHooks.Disable: component.OnDisable(); break;
                case ComponentHooks.Destroy: component.OnDestroy(); break;
                case ComponentHooks.SettingsApplied: component.OnSettingsApplied(); break;
            }
        }
        catch (Exception exception)
        {
            ReportHookFailure(component, HookName(hook), exception);
        }
    }

    /// <summary>Delivers a contact or trigger notification to one component, catching what it throws.</summary>
    internal void RunPhysicsHook(Component component, ComponentHooks hook, in Contact contact)
    {
        try
        {
            switch (hook)
            {
                case ComponentHooks.ContactBegin: component.OnContactBegin(contact); break;
                case ComponentHooks.ContactStay: component.OnContactStay(contact); break;
                case ComponentHooks.ContactEnd: component.OnContactEnd(contact); break;
                case ComponentHooks.TriggerEnter: component.OnTriggerEnter(contact.OtherCollider); break;
                case ComponentHooks.TriggerExit: component.OnTriggerExit(contact.OtherCollider); break;
            }
        }
        catch (Exception exception)
        {
            ReportHookFailure(component, HookName(hook), exception);
        }
    }

    private static string HookName(ComponentHooks hook) => hook switch
    {
        ComponentHooks.Create => "OnCreate",
        ComponentHooks.Enable => "OnEnable",
        ComponentHooks.Start => "OnStart",
        ComponentHooks.Update => "OnUpdate",
        ComponentHooks.LateUpdate => "OnLateUpdate",
        ComponentHooks.FixedUpdate => "OnFixedUpdate",
        ComponentHooks.Disable => "OnDisable",
        ComponentHooks.Destroy => "OnDestroy",
        ComponentHooks.ContactBegin => "OnContactBegin",
        ComponentHooks.ContactStay => "OnContactStay",
        ComponentHooks.ContactEnd => "OnContactEnd",
        ComponentHooks.TriggerEnter => "OnTriggerEnter",
        ComponentHooks.TriggerExit => "OnTriggerExit",
        ComponentHooks.SettingsApplied => "OnSettingsApplied",
        _ => hook.ToString(),
    };
}
