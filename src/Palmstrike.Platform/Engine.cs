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
using Palmstrike.Platform.Services;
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
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Audio = new AudioSystem(this);
        Assets = new AssetRegistry(this);
        Rendering = new RenderingService(this);
        Ui = new UiSystem(this);
        Settings = options.Settings ?? (options.DataFolder is { } folder ? StoredSettings.Open(folder, Log) : new StoredSettings());
        Services = options.Services ?? (options.EnableServices ? new PublisherServices(Settings) : null);
        Haptics = new HapticsService(Time, Log);
    }

    public Log Log { get; }

    public GameTime Time { get; } = new();

    public Scene Scene { get; }

    public Scheduler Scheduler { get; }

    public PointerInput Input { get; }

    public Screen Screen { get; } = new();

    public PhysicsWorld Physics { get; }

    public CameraSet Cameras { get; } = new();

    public TweenManager Tweens { get; }

    public AudioSystem Audio { get; }

    public AssetRegistry Assets { get; }

    /// <summary>What the host draws; advances particles each frame.</summary>
    public RenderingService Rendering { get; }

    /// <summary>Canvases, UI ray casts and the pointer-driven buttons.</summary>
    public UiSystem Ui { get; }

    public StoredSettings Settings { get; }

    /// <summary>The publisher's services; null when absent (not configured, or after shutdown).</summary>
    public PublisherServices? Services { get; private set; }

    public HapticsService Haptics { get; }

    /// <summary>The engine's random numbers; seeded, so a run repeats for the same inputs.</summary>
    public Random Random { get; }

    /// <summary>Called each frame after the late updates, before destroyed objects are removed: the host draws here.</summary>
    public Action? Draw { get; set; }

    /// <summary>Called when a component is destroyed, so services can drop what they hold for it.</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>
    /// Runs one frame: input, physics steps, starts, interface pointer (buttons), updates, routines and delayed calls, tweens,
    /// late updates, drawing, destruction, then the stored-settings commit.
    /// </summary>
    public void Tick(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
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

        Input.BeginFrame();

        // New components start before their first physics step; those made during the steps start below.
        Scene.RunStarts();

        // Physics catches up with game time in whole steps.
        fixedAccumulator += scaled;
        var step = time.FixedDeltaTime;
        while (fixedAccumulator >= step - 1e-7)
        {
            fixedAccumulator -= step;
            time.InFixedStep = true;
            try
            {
                Scene.RunFixedUpdates();
                time.FixedTimeAsDouble += step;
                Physics.Step(step);
            }
            finally
            {
                time.InFixedStep = false;
            }
        }

        Scene.RunStarts();
        Ui.Update();
        Scene.RunUpdates();
        Scheduler.Update();
        Tweens.Update();
        Audio.Update();
        Scene.RunLateUpdates();
        Rendering.Update();
        Draw?.Invoke();
        Scene.FlushDestroyed();
        Settings.Commit();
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
        Scheduler.Clear();
        Physics.Dispose();
        Audio.Dispose();
        Services = null;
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
