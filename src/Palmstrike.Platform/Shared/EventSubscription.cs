namespace Palmstrike.Platform.Shared;

/// <summary>One listener of a shared event; keep it to unsubscribe.</summary>
public sealed class EventSubscription : IListenerEntry
{
    internal EventSubscription(Action? callback, string owner)
    {
        Callback = callback;
        Owner = owner;
    }

    /// <summary>Who listens, for log lines ("Hand/HandMovement.OnLevelLoaded").</summary>
    public string Owner { get; }

    internal Action? Callback { get; }
}

/// <summary>One listener of a shared event with a payload.</summary>
/// <typeparam name="T">The payload type.</typeparam>
public sealed class EventSubscription<T> : IListenerEntry
{
    internal EventSubscription(Action<T> callback, string owner)
    {
        Callback = callback;
        Owner = owner;
    }

    public string Owner { get; }

    internal Action<T> Callback { get; }
}
