using System.Runtime.CompilerServices;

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

    public void Raise()
    {
        var items = listeners.Items;
        var callbacks = listeners.Callbacks;

        if (!raiseGuard.Enter(out var cutNow))
        {
            if (cutNow)
            {
                ReportRaiseLoop();
            }

            return;
        }

        try
        {
            // One protected region per raise rather than one per listener; after a failure the raise resumes
            // with the next listener.
            var i = 0;
            while (i < callbacks.Length)
            {
                try
                {
                    CallFrom(callbacks, i, ref i);
                }
                catch (Exception exception)
                {
                    ReportListenerFailure(items[i].Owner, exception);
                    i++;
                }
            }
        }
        finally
        {
            raiseGuard.Leave();
        }
    }

    // Kept out of the method with the handler so the JIT profiles and optimises this loop like any other:
    // with the handler around it, a raise cost three times as much as calling the delegates directly.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallFrom(Action[] callbacks, int start, ref int current)
    {
        // The index lives in a register; only a store marks which listener runs, for the handler.
        for (var i = start; i < callbacks.Length; i++)
        {
            current = i;
            callbacks[i]();
        }

        current = callbacks.Length;
    }
}
