using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// Binds a shared event to callbacks in scene data: while enabled, each raise invokes the response.
/// </summary>
public sealed class GameEventListener : Component
{
    private EventSubscription? subscription;

    public GameEvent? Event { get; set; }

    public CallbackList Response { get; set; } = new();

    protected internal override void OnEnable()
    {
        Response.Log ??= Engine.Log;
        if (Event is not null && subscription is null)
        {
            subscription = Event.Subscribe(Response.Invoke, ToString());
        }
    }

    protected internal override void OnDisable()
    {
        Event?.Unsubscribe(subscription);
        subscription = null;
    }
}

/// <summary>Binds a shared event with a payload to callbacks; parameterless callbacks drop the payload.</summary>
/// <typeparam name="T">The payload type.</typeparam>
public abstract class GameEventListener<T> : Component
{
    private EventSubscription<T>? subscription;

    public GameEvent<T>? Event { get; set; }

    public CallbackList<T> Response { get; set; } = new();

    protected internal override void OnEnable()
    {
        Response.Log ??= Engine.Log;
        if (Event is not null && subscription is null)
        {
            subscription = Event.Subscribe(Response.Invoke, ToString());
        }
    }

    protected internal override void OnDisable()
    {
        Event?.Unsubscribe(subscription);
        subscription = null;
    }
}

public sealed class IntGameEventListener : GameEventListener<int>
{
}

public sealed class Vector2GameEventListener : GameEventListener<System.Numerics.Vector2>
{
}
