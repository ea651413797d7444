using System.Numerics;
using System.Runtime.CompilerServices;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// A shared variable. A write replaces the value at once and notifies the change listeners;
/// writing and reading allocate nothing.
/// </summary>
/// <typeparam name="T">The value type.</typeparam>
public abstract class SharedVariable<T> : SharedAsset
{
    private ListenerSet<EventSubscription<T>, Action<T>> changeListeners;
    private T value = default!;
    private T initialValue = default!;

    /// <summary>The value stored in the asset; the run starts from it.</summary>
    public T InitialValue
    {
        get => initialValue;
        set
        {
            initialValue = value;
            this.value = value;
        }
    }

    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            var items = changeListeners.Items;
            var callbacks = changeListeners.Callbacks;

            // As in the events: one protected region per write, resumed after a failing listener.
            var i = 0;
            while (i < callbacks.Length)
            {
                try
                {
                    CallFrom(callbacks, i, ref i, value);
                }
                catch (Exception exception)
                {
                    ReportListenerFailure(items[i].Owner, exception);
                    i++;
                }
            }
        }
    }

    public int ChangeListenerCount => changeListeners.Count;

    /// <summary>Calls the listener after every write with the new value.</summary>
    public EventSubscription<T> SubscribeChanged(Action<T> callback, string owner = "code")
    {
        ArgumentNullException.ThrowIfNull(callback);
        var subscription = new EventSubscription<T>(callback, owner);
        changeListeners.Add(subscription, callback);
        return subscription;
    }

    public void UnsubscribeChanged(EventSubscription<T>? subscription)
    {
        if (subscription is not null)
        {
            changeListeners.Remove(subscription);
        }
    }

    public override void ResetToInitial() => value = initialValue;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallFrom(Action<T>[] callbacks, int start, ref int current, T newValue)
    {
        // The index lives in a register; only a store marks which listener runs, for the handler.
        for (var i = start; i < callbacks.Length; i++)
        {
            current = i;
            callbacks[i](newValue);
        }

        current = callbacks.Length;
    }

    public override string ToString() => $"{base.ToString()} = {value}";
}

public sealed class BoolVariable : SharedVariable<bool>
{
}

public sealed class IntVariable : SharedVariable<int>
{
}

public sealed class FloatVariable : SharedVariable<float>
{
}

public sealed class Vector2Variable : SharedVariable<Vector2>
{
}

/// <summary>A shared reference to one scene object, or none.</summary>
public sealed class SceneObjectVariable : SharedVariable<SceneObject?>
{
}
