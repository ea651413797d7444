namespace Palmstrike.Platform.Shared;

/// <summary>
/// A shared event with a payload. Listeners without a parameter may listen too and ignore it.
/// </summary>
/// <typeparam name="T">The payload type.</typeparam>
public abstract class GameEvent<T> : SharedAsset
{
    private RaiseGuard raiseGuard;

    private ListenerSet<EventSubscription<T>, Action<T>> listeners;

    public int ListenerCount => listeners.Count;

    /// <summary>The payload of the most recent raise.</summary>
    public T? LastValue { get; private set; }

    public EventSubscription<T> Subscribe(Action<T> callback, string owner = "code")
    {
        ArgumentNullException.ThrowIfNull(callback);
        var subscription = new EventSubscription<T>(callback, owner);
        listeners.Add(subscription, callback);
        return subscription;
    }

    /// <summary>Subscribes a listener that drops the payload.</summary>
    public EventSubscription<T> Subscribe(Action callback, string owner = "code")
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Subscribe(_ => callback(), owner);
    }

    /// <summary>Adds back a subscription that was unsubscribed, with the callback it was made with.</summary>
    internal void Resubscribe(EventSubscription<T> subscription) => listeners.Add(subscription, subscription.Callback);

    public void Unsubscribe(EventSubscription<T>? subscription)
    {
        if (subscription is not null)
        {
            listeners.Remove(subscription);
        }
    }

    public void Raise(T value)
    {
        LastValue = value;
        listeners.RaiseGuarded(new Payload<T>(value), this, ref raiseGuard);
    }
}

/// <summary>A shared event with an int payload.</summary>
public sealed class IntGameEvent : GameEvent<int>
{
}

/// <summary>A shared event with a 2-vector payload.</summary>
public sealed class Vector2GameEvent : GameEvent<System.Numerics.Vector2>
{
}
