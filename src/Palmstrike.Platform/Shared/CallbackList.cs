/*
 * Runs the scene-data bindings first and the listeners added in code after them, catching errors
 * around each call. Resolve turns the bindings into an array of delegates, and Invoke calls it
 * when that has not been done yet. The array matches Bindings index by index, so after changing
 * Bindings call Resolve again. The generic list works the same way with a value to pass on, and
 * both report failures through the static Report.
 */
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// A list of callbacks filled in scene data (or in code) and invoked in order. Scene-data bindings
/// are resolved to delegates once, at load; a callback that throws is logged and the next one runs.
/// </summary>
public sealed class CallbackList : ICopyRemapped
{
    /// <summary>
    /// Null until Resolve has succeeded. Bindings added later do not run until it is called again.
    /// </summary>
    private Action[]? resolved;
    private ListenerSet<EventSubscription, Action> listeners;

    public List<CallbackBinding> Bindings { get; set; } = [];

    /// <summary>Where failures are reported; falls back to standard error.</summary>
    public Log? Log { get; set; }

    public int Count => Bindings.Count + listeners.Count;

    /// <summary>
    /// Keep the returned subscription: it is the key RemoveListener needs. The owner text names the
    /// listener when a failure is reported.
    /// </summary>
    public EventSubscription AddListener(Action callback, string owner = "code")
    {
        ArgumentNullException.ThrowIfNull(callback);
        var subscription = new EventSubscription(callback, owner);
        listeners.Add(subscription, callback);
        return subscription;
    }

    /// <summary>
    /// Null is ignored, so a caller can pass a subscription it never made.
    /// </summary>
    public void RemoveListener(EventSubscription? subscription)
    {
        if (subscription is not null)
        {
            listeners.Remove(subscription);
        }
    }

    /// <summary>Resolves the scene-data bindings to delegates; throws when a method does not exist.</summary>
    public void Resolve()
    {
        // Filled in a local array and stored only when complete: if one binding throws, the
        // earlier value of resolved stays in place.
        var delegates = new Action[Bindings.Count];
        for (var i = 0; i < Bindings.Count; i++)
        {
            delegates[i] = Bindings[i].ResolvePlain();
        }

        resolved = delegates;
    }

    public void Invoke()
    {
        // Runs outside the try blocks, so a binding without a target or a fitting method throws to
        // the caller here and is not logged.
        if (resolved is null && Bindings.Count > 0)
        {
            Resolve();
        }

        // Held in a local, so a callback that calls Resolve does not swap the array under the
        // running loop.
        var bound = resolved;
        if (bound is not null)
        {
            for (var i = 0; i < bound.Length; i++)
            {
                try
                {
                    bound[i]();
                }
                catch (Exception exception)
                {
                    Report(Bindings[i].Target, Bindings[i].Method, exception);
                }
            }
        }

        // Read after the bindings have run, so what they did to the listeners counts in this same
        // call.
        var items = listeners.Items;
        for (var i = 0; i < items.Length; i++)
        {
            try
            {
                items[i].Callback!();
            }
            catch (Exception exception)
            {
                Report(items[i].Owner, "callback", exception);
            }
        }
    }

    /// <summary>
    /// The copy gets remapped bindings and the same Log, but no listeners; code that wants to hear
    /// the copy must subscribe to it.
    /// </summary>
    public object CopyRemapped(ObjectRemapper remapper)
    {
        ArgumentNullException.ThrowIfNull(remapper);
        var copy = new CallbackList { Bindings = [.. Bindings.Select(b => b.CopyRemapped(remapper))], Log = Log };

        // A copy of a resolved list resolves now, so that a new level's first raise builds no delegates.
        if (resolved is not null)
        {
            copy.Resolve();
        }

        return copy;
    }

    internal static void Report(Log? log, object? target, string method, Exception exception)
    {
        // Builds the name in front of the message: a parameterless method Open on a scene object
        // "Door" that throws InvalidOperationException("stuck") logs "Door.Open:
        // InvalidOperationException: stuck".
        var where = target switch
        {
            Component component => component.ToString(),
            SceneObject sceneObject => sceneObject.Name,
            null => "?",
            _ => target.ToString() ?? "?",
        };
        var message = $"{where}.{method}: {exception.GetType().Name}: {exception.Message}";
        // The list's own log wins, then the engine log reached through the target. A listener's
        // owner text or a null target leads to no engine, so without a Log those failures go to
        // Log.Unattached.
        var sink = log ?? (target as Component)?.SceneObject?.Scene.Engine.Log ?? (target as SceneObject)?.Scene.Engine.Log;
        if (sink is not null)
        {
            sink.Error(message);
        }
        else
        {
            Log.Unattached(LogLevel.Error, message);
        }
    }

    private void Report(object? target, string method, Exception exception) => Report(Log, target, method, exception);
}

/// <summary>A callback list whose callbacks receive one argument (a parameterless callback ignores it).</summary>
/// <typeparam name="T">The argument type.</typeparam>
public sealed class CallbackList<T> : ICopyRemapped
{
    private Action<T>[]? resolved;
    private ListenerSet<EventSubscription<T>, Action<T>> listeners;

    public List<CallbackBinding> Bindings { get; set; } = [];

    public Log? Log { get; set; }

    public int Count => Bindings.Count + listeners.Count;

    public EventSubscription<T> AddListener(Action<T> callback, string owner = "code")
    {
        ArgumentNullException.ThrowIfNull(callback);
        var subscription = new EventSubscription<T>(callback, owner);
        listeners.Add(subscription, callback);
        return subscription;
    }

    public void RemoveListener(EventSubscription<T>? subscription)
    {
        if (subscription is not null)
        {
            listeners.Remove(subscription);
        }
    }

    public void Resolve()
    {
        var delegates = new Action<T>[Bindings.Count];
        for (var i = 0; i < Bindings.Count; i++)
        {
            // ResolveTyped decides what becomes of the value: a parameterless method drops it, a
            // fixed argument replaces it, and otherwise the method receives it.
            delegates[i] = Bindings[i].ResolveTyped<T>();
        }

        resolved = delegates;
    }

    /// <summary>
    /// A missing method throws to the caller from Resolve; an exception inside a callback is only
    /// reported, and the next callback still gets the value.
    /// </summary>
    public void Invoke(T value)
    {
        if (resolved is null && Bindings.Count > 0)
        {
            Resolve();
        }

        var bound = resolved;
        if (bound is not null)
        {
            for (var i = 0; i < bound.Length; i++)
            {
                try
                {
                    bound[i](value);
                }
                catch (Exception exception)
                {
                    CallbackList.Report(Log, Bindings[i].Target, Bindings[i].Method, exception);
                }
            }
        }

        var items = listeners.Items;
        for (var i = 0; i < items.Length; i++)
        {
            try
            {
                items[i].Callback(value);
            }
            catch (Exception exception)
            {
                CallbackList.Report(Log, items[i].Owner, "callback", exception);
            }
        }
    }

    public object CopyRemapped(ObjectRemapper remapper)
    {
        ArgumentNullException.ThrowIfNull(remapper);
        var copy = new CallbackList<T> { Bindings = [.. Bindings.Select(b => b.CopyRemapped(remapper))], Log = Log };
        // An unresolved source gives an unresolved copy, which then resolves on its first Invoke.
        if (resolved is not null)
        {
            copy.Resolve();
        }

        return copy;
    }
}
