using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// Binds a shared event to callbacks in scene data: while enabled, each raise invokes the response.
/// </summary>
public sealed class GameEventListener : Component
{
    // Kept while disabled: switched on again, the listener re-joins with the same subscription, which
    // (with the event's spare listener arrays) allocates nothing.
    private EventSubscription? subscription;
    private CallbackList? subscribedResponse;
    private bool subscribed;

    public GameEvent? Event { get; set; }

    public CallbackList Response { get; set; } = new();

    protected internal override void OnEnable()
    {
        Response.Log ??= Engine.Log;
        if (Event is null || subscribed)
        {
            return;
        }

        if (subscription is not null && ReferenceEquals(subscribedResponse, Response))
        {
            Event.Resubscribe(subscription);
        }
        else
        {
            subscription = Event.Subscribe(Response.Invoke, ToString());
            subscribedResponse = Response;
        }

        subscribed = true;
    }

    protected internal override void OnDisable()
    {
        if (subscribed)
        {
            Event?.Unsubscribe(subscription);
            subscribed = false;
        }
    }
}

/// <summary>Binds a shared event with a payload to callbacks; parameterless callbacks drop the payload.</summary>
/// <typeparam name="T">The payload type.</typeparam>
public abstract class GameEventListener<T> : Component
{
    // As in the listener without payload: kept while disabled, re-joined without allocating.
    private EventSubscription<T>? subscription;
    private CallbackList<T>? subscribedResponse;
    private bool subscribed;

    public GameEvent<T>? Event { get; set; }

    public CallbackList<T> Response { get; set; } = new();

    protected internal override void OnEnable()
    {
        Response.Log ??= Engine.Log;
        if (Event is null || subscribed)
        {
            return;
        }

        if (subscription is not null && ReferenceEquals(subscribedResponse, Response))
        {
            Event.Resubscribe(subscription);
        }
        else
        {
            subscription = Event.Subscribe(Response.Invoke, ToString());
            subscribedResponse = Response;
        }

        subscribed = true;
    }

    protected internal override void OnDisable()
    {
        if (subscribed)
        {
            Event?.Unsubscribe(subscription);
            subscribed = false;
        }
    }
}

public sealed class IntGameEventListener : GameEventListener<int>
{
}

public sealed class Vector2GameEventListener : GameEventListener<System.Numerics.Vector2>
{
}
