using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Lets a control raise a shared event, for controls whose effect lives outside their own file (the
/// interface asks; the game answers where its objects are).
/// </summary>
public sealed class EventRaiser : Component
{
    public GameEvent gameEvent = null!;

    public void Raise() => gameEvent.Raise();
}
