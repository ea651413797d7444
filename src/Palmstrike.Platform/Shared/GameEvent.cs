namespace Palmstrike.Platform.Shared;

/// <summary>
/// A shared event without payload. Raising it calls every listener in order before returning;
/// a listener that throws is logged and the raise goes on.
/// </summary>
public class GameEvent : SharedAsset
{
    private RaiseGuard raiseGuard;

    private ListenerSet<EventSubscription, Action> listeners;

    public int ListenerCount => listeners.Count;

    public EventSubscription Subscribe(Action callback, string owner = "code")
    {
        ArgumentNullException.ThrowIfNull(callback);
        var subscription = new EventSubscription(callback, owner);
        listeners.Add(subscription, callback);
        return subscription;
    }

    /// <summary>Adds back a subscription that was unsubscribed, with the callback it was made with.</summary>
    internal void Resubscribe(EventSubscription subscription) => listeners.Add(subscription, subscription.Callback!);

    public void Unsubscribe(EventSubscription? subscription)
    {
        if (subscription is not null)
        {
            listeners.Remove(subscription);
        }
    }

    public void Raise() => listeners.RaiseGuarded(default(NoPayload), this, ref raiseGuard);
}
