using System.Numerics;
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
            changeListeners.Raise(new Payload<T>(value), this);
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
