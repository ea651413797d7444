/*
 * Each life-cycle override synchronously invokes its own public callback list, so bound handlers
 * run inside that moment, before the override returns; a list left null is skipped.
 */
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>Forwards its own life-cycle moments to callback lists bound in scene data.</summary>
public class LifecycleCallbacks : Component
{
    public CallbackList? OnCreatedCallback;

    public CallbackList? OnEnabledCallback;

    /// <summary>
    /// Raised from OnStart, not OnUpdate, despite the frame in its name.
    /// </summary>
    public CallbackList? OnFirstFrameCallback;

    public CallbackList? OnDisabledCallback;

    public CallbackList? OnDestroyedCallback;

    protected override void OnCreate() => OnCreatedCallback?.Invoke();

    protected override void OnEnable() => OnEnabledCallback?.Invoke();

    protected override void OnStart() => OnFirstFrameCallback?.Invoke();

    protected override void OnDisable() => OnDisabledCallback?.Invoke();

    protected override void OnDestroy() => OnDestroyedCallback?.Invoke();
}
