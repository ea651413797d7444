using System.Collections.Concurrent;
using System.Reflection;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Loop;

/// <summary>
/// Runs suspended routines and delayed calls. Both belong to a host component and end with it.
/// </summary>
public sealed class Scheduler
{
    // Scaled times are sums of float steps; a timer due at 1.1 s must fire on the frame whose
    // clock reads 1.0999999, not one frame later.
    private const double TimeTolerance = 1e-6;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly Engine engine;
    private readonly List<RoutineHandle> routines = [];
    private readonly List<DelayedCall> delayedCalls = [];

    internal Scheduler(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Number of routines still running.</summary>
    public int RunningRoutineCount => routines.Count(r => r.IsRunning);

    /// <summary>Number of delayed calls still waiting.</summary>
    public int PendingDelayedCallCount => delayedCalls.Count(c => !c.Cancelled);

    /// <summary>
    /// Starts a routine on a host. Its steps up to the first wait run inside this call.
    /// </summary>
    public RoutineHandle Start(Component host, IEnumerator<Wait> steps, string name = "routine")
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(steps);
        var handle = new RoutineHandle(host, steps, name);
        if (host.IsDestroyed)
        {
            handle.IsRunning = false;
            return handle;
        }

        Advance(handle);
        if (handle.IsRunning)
        {
            routines.Add(handle);
        }

        return handle;
    }

    /// <summary>Stops a routine; stopping a finished one does nothing.</summary>
    public void Stop(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            handle.IsRunning = false;
        }
    }

    /// <summary>Stops every routine of a host.</summary>
    public void StopAll(Component host)
    {
        foreach (var routine in routines)
        {
            if (ReferenceEquals(routine.Host, host))
            {
                routine.IsRunning = false;
            }
        }
    }

    /// <summary>Stops every routine whose host sits on the given object.</summary>
    internal void StopAllOn(SceneObject sceneObject)
    {
        foreach (var routine in routines)
        {
            if (ReferenceEquals(routine.Host.SceneObject, sceneObject))
            {
                routine.IsRunning = false;
            }
        }
    }

    /// <summary>
    /// Calls the named parameterless method of the component after the given scaled seconds.
    /// The method is looked up once per type and name.
    /// </summary>
    public void Invoke(Component owner, string methodName, float delay, float repeatRate = 0f)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(methodName);
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            engine.Log.Error($"{owner.SceneObject.Name}/{owner.GetType().Name}: cannot invoke '{methodName}': no parameterless method of that name.");
            return;
        }

        var action = method.CreateDelegate<Action>(owner);
        delayedCalls.Add(new DelayedCall(owner, methodName, action, engine.Time.TimeAsDouble + Math.Max(0f, delay), repeatRate));
    }

    /// <summary>Cancels the delayed calls of a component (all of them, or those of one method).</summary>
    public void CancelInvoke(Component owner, string? methodName = null)
    {
        foreach (var call in delayedCalls)
        {
            if (ReferenceEquals(call.Owner, owner) && (methodName is null || call.MethodName == methodName))
            {
                call.Cancelled = true;
            }
        }
    }

    /// <summary>True when the component has a delayed call waiting (of one method, or any).</summary>
    public bool IsInvoking(Component owner, string? methodName = null)
    {
        foreach (var call in delayedCalls)
        {
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && (methodName is null || call.MethodName == methodName))
            {
                return true;
            }
        }

        return false;
    }

    internal static MethodInfo? FindMethod(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var found = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (found is not null && found.ReturnType == typeof(void))
                {
                    return found;
                }
            }

            return null;
        });

    /// <summary>Runs the routines and delayed calls that are due this frame.</summary>
    internal void Update()
    {
        var time = engine.Time;
        var frame = time.FrameCount;

        // Routines started during this pass are appended and looked at in this pass too,
        // but their resume frame or time keeps them waiting until they are due.
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (!routine.IsRunning || routine.Host.IsDestroyed)
            {
                routine.IsRunning = false;
                continue;
            }

            if (IsDue(routine, frame, time))
            {
                Advance(routine);
            }
        }

        routines.RemoveAll(static r => !r.IsRunning);

        var now = time.TimeAsDouble + TimeTolerance;
        var count = delayedCalls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = delayedCalls[i];
            if (call.Cancelled)
            {
                continue;
            }

            if (call.Owner.IsDestroyed)
            {
                call.Cancelled = true;
                continue;
            }

            if (call.DueTime > now)
            {
                continue;
            }

            if (call.RepeatRate > 0)
            {
                call.DueTime += call.RepeatRate;
            }
            else
            {
                call.Cancelled = true;
            }

            try
            {
                call.Action();
            }
            catch (Exception exception)
            {
                engine.ReportHookFailure(call.Owner, call.MethodName, exception);
            }
        }

        delayedCalls.RemoveAll(static c => c.Cancelled);
    }

    internal void Clear()
    {
        foreach (var routine in routines)
        {
            routine.IsRunning = false;
        }

        routines.Clear();
        delayedCalls.Clear();
    }

    private static bool IsDue(RoutineHandle routine, long frame, GameTime time)
    {
        var wait = routine.Current;
        if (frame < routine.ResumeFrame)
        {
            return false;
        }

        return wait.Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.ScaledSeconds => time.TimeAsDouble + TimeTolerance >= routine.ResumeTime,
            WaitKind.RealSeconds => time.RealTimeAsDouble + TimeTolerance >= routine.ResumeTime,
            WaitKind.Until => wait.Condition!(),
            _ => true,
        };
    }

    private void Advance(RoutineHandle routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception exception)
        {
            routine.IsRunning = false;
            engine.ReportHookFailure(routine.Host, routine.Name, exception);
            return;
        }

        if (!more || !routine.IsRunning)
        {
            routine.IsRunning = false;
            return;
        }

        var wait = routine.Steps.Current;
        var time = engine.Time;
        routine.Current = wait;
        routine.ResumeFrame = time.FrameCount + 1;
        routine.ResumeTime = wait.Kind switch
        {
            WaitKind.ScaledSeconds => time.TimeAsDouble + wait.Seconds,
            WaitKind.RealSeconds => time.RealTimeAsDouble + wait.Seconds,
            _ => 0,
        };

        // A wait of zero seconds still yields to the next frame, like a frame wait.
    }
}
