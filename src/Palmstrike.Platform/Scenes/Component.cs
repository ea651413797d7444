using System.Collections;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Physics;

namespace Palmstrike.Platform.Scenes;

/// <summary>
/// Base of every behaviour attached to a scene object. Override only the hooks you need; the
/// engine finds them once per type and calls nothing else.
///
/// Life-cycle order:
/// <list type="number">
/// <item><c>OnSettingsApplied</c> — after scene data has set the fields (before anything else runs).</item>
/// <item><c>OnCreate</c> — once, when the component first exists on an active object.</item>
/// <item><c>OnEnable</c> — right after <c>OnCreate</c>, and whenever the component or its object becomes enabled again.</item>
/// <item><c>OnStart</c> — once, at the start of the first frame the component is enabled, before its first physics step and <c>OnUpdate</c>.</item>
/// <item>Each frame: <c>OnFixedUpdate</c> (per physics step, then contact and trigger hooks), <c>OnUpdate</c>, <c>OnLateUpdate</c>.</item>
/// <item><c>OnDisable</c> — when the component or its object is disabled, and before destruction.</item>
/// <item><c>OnDestroy</c> — once, at the end of the frame in which the component or its object was destroyed.</item>
/// </list>
/// A hook that throws is logged (object, component, hook) and the rest of that call is skipped.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public Engine Engine => SceneObject.Scene.Engine;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Enabled components receive their frame hooks while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObject?.Scene.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => EnableCalled;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once <see cref="Destroy()"/> was asked for; destruction happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal ComponentHooks Hooks { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool InRunLists { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine hosted by this component; its first steps run now.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine, string name = "routine") => Engine.Scheduler.Start(this, routine, name);

    public void StopRoutine(RoutineHandle? handle) => Engine.Scheduler.Stop(handle);

    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);

    /// <summary>Calls this component's parameterless method by name after the given scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Engine.Scheduler.Invoke(this, methodName, delay, repeatRate);

    public void CancelInvoke(string? methodName = null) => Engine.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string? methodName = null) => Engine.Scheduler.IsInvoking(this, methodName);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => $"{SceneObject?.Name}/{GetType().Name}";

    protected internal virtual void OnSettingsApplied()
    {
    }

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    protected internal virtual void OnContactStay(Contact contact)
    {
    }

    protected internal virtual void OnContactEnd(Contact contact)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
