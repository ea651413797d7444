using System.Globalization;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Desktop.Overlay;

/// <summary>
/// The last events raised in a game, newest first. It listens to every shared event only while it is
/// attached: a game with the overlay off carries no extra listener.
/// </summary>
internal sealed class EventTrail
{
    public const int Length = 20;

    private readonly RaisedEvent[] raised = new RaisedEvent[Length];
    private readonly List<Action> detachers = [];
    private int next;
    private Engine? engine;

    public int Count { get; private set; }

    /// <summary>Bumped at every raise, so the display knows when to write its text again.</summary>
    public int Version { get; private set; }

    public bool IsAttached => engine is not null;

    /// <summary>0 is the newest.</summary>
    public RaisedEvent this[int newest] => raised[(next - 1 - newest + Length) % Length];

    public void Attach(Engine game)
    {
        Detach();
        engine = game;
        foreach (var asset in game.Assets.All)
        {
            var name = asset.Name;
            switch (asset)
            {
                case GameEvent plain:
                    var subscription = plain.Subscribe(() => Add(name, null), nameof(EventTrail));
                    detachers.Add(() => plain.Unsubscribe(subscription));
                    break;
                case IntGameEvent withInt:
                    var intSubscription = withInt.Subscribe(value => Add(name, value.ToString(CultureInfo.InvariantCulture)), nameof(EventTrail));
                    detachers.Add(() => withInt.Unsubscribe(intSubscription));
                    break;
                case Vector2GameEvent withVector:
                    var vectorSubscription = withVector.Subscribe(value => Add(name, string.Create(CultureInfo.InvariantCulture, $"({value.X:0.##}, {value.Y:0.##})")), nameof(EventTrail));
                    detachers.Add(() => withVector.Unsubscribe(vectorSubscription));
                    break;
            }
        }
    }

    public void Detach()
    {
        foreach (var detach in detachers)
        {
            detach();
        }

        detachers.Clear();
        engine = null;
    }

    private void Add(string name, string? payload)
    {
        raised[next] = new RaisedEvent(name, payload, engine!.Time.FrameCount, engine.Time.TimeAsDouble);
        next = (next + 1) % Length;
        Count = Math.Min(Count + 1, Length);
        Version++;
    }
}

/// <summary>One raise: the event's id, its payload as text (if it has one), and when.</summary>
internal readonly record struct RaisedEvent(string Name, string? Payload, long Frame, double Time);
