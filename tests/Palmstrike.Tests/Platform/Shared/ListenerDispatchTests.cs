/*
 * Checks how events and variables call their listeners: in which order, what happens when one
 * throws, when a raise leads back to itself, and when listeners come or go during a raise. Each
 * test builds its own event or variable and lets the listeners add to a list or a counter, which
 * is then compared with the expected sequence. Kinds lets the test for throwing listeners run
 * unchanged against two sorts of event and a variable.
 */
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Platform.Shared;

public sealed class ListenerDispatchTests
{
    /// <summary>Subscribes a listener and raises once; the same shape for events and variable writes.</summary>
    public sealed record Kind(string Name, Func<Log, (Action<Action, string> Subscribe, Action Raise)> Make)
    {
        /// <summary>
        /// Replaces the long text a record prints by default, so the test runner shows a short name
        /// for each case.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each factory hides the differences behind two delegates: one subscribes a callback that
    /// takes no payload, the other raises.
    /// </summary>
    public static TheoryData<Kind> Kinds => new()
    {
        new Kind("event", log =>
        {
            var e = new GameEvent { Name = "e", Log = log };
            return ((callback, owner) => e.Subscribe(callback, owner), e.Raise);
        }),
        new Kind("int event", log =>
        {
            var e = new IntGameEvent { Name = "e", Log = log };
            return ((callback, owner) => e.Subscribe(_ => callback(), owner), () => e.Raise(3));
        }),
        new Kind("float variable", log =>
        {
            var v = new FloatVariable { Name = "v", Log = log };
            // Raising twice writes 1 twice. The test expects the listeners both times, so a write
            // must notify even if the value stays the same.
            return ((callback, owner) => v.SubscribeChanged(_ => callback(), owner), () => v.Value = 1f);
        }),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ThrowingListeners_AreLogged_AndEveryOtherListenerStillRuns_InOrder(Kind kind)
    {
        var log = new Log { Capture = true, WriteToConsole = false };
        var (subscribe, raise) = kind.Make(log);
        var calls = new List<string>();
        // The throwing listeners stand first, in the middle and last, so a dispatch that stops at
        // any of them loses calls or log entries.
        subscribe(() => throw new InvalidOperationException("first"), "A");
        subscribe(() => calls.Add("B"), "B");
        subscribe(() => throw new InvalidOperationException("middle"), "C");
        subscribe(() => calls.Add("D"), "D");
        subscribe(() => throw new InvalidOperationException("last"), "E");

        raise();
        raise();

        Assert.Equal(["B", "D", "B", "D"], calls);
        // Three listeners throw in each of two raises, which makes six errors.
        Assert.Equal(6, log.ErrorCount);
        // The first three entries come from the first raise, and each message must begin with the
        // owner's name.
        Assert.Equal(["A", "C", "E"], log.Entries.Take(3).Select(e => e.Message[..1]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AnEventRaisedFromItsOwnListeners_IsCutAtItsDepthLimit_WithOneError_AndRaisesAgainAfterwards(int loopingListeners)
    {
        // Scene data can bind such a loop (a handler that raises the event it hears, or one that goes
        // round through a second event); uncut it ends the program with a stack overflow.
        var log = new Log { Capture = true, WriteToConsole = false };
        var first = new IntGameEvent { Name = "first", Log = log };
        var second = new GameEvent { Name = "second", Log = log };
        var calls = 0;
        var after = 0;
        // With two looping listeners each level could start two more. Cutting only the deepest
        // call would let the number double at each level, so the bound of 64 * 2 = 128 calls shows
        // that the whole loop is cut.
        for (var i = 0; i < loopingListeners; i++)
        {
            first.Subscribe(_ =>
            {
                calls++;
                second.Raise();
            });
        }

        second.Subscribe(() => first.Raise(1));
        // Subscribed behind the looping listeners, to show that the cut does not keep later
        // listeners from being called.
        first.Subscribe(_ => after++);

        first.Raise(0);

        Assert.InRange(calls, 64, 64 * loopingListeners);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains("raised again from inside its own listeners 64 deep", Assert.Single(log.Entries).Message, StringComparison.Ordinal);

        // The cut lasts only for that loop: the next raise runs in full again.
        var before = calls;
        first.Raise(0);
        Assert.InRange(calls - before, 64, 64 * loopingListeners);
        Assert.True(after > 0);
    }

    [Fact]
    public void SubscribingOrLeavingDuringARaise_TakesEffectFromTheNextRaise()
    {
        var gameEvent = new GameEvent { Name = "e" };
        var calls = new List<string>();
        // Declared ahead of its value because the first listener captures it; it is assigned
        // before any raise.
        EventSubscription? second = null;
        gameEvent.Subscribe(
            () =>
            {
                calls.Add("first");
                gameEvent.Unsubscribe(second);
                gameEvent.Subscribe(() => calls.Add("late"), "late");
            },
            "first");
        second = gameEvent.Subscribe(() => calls.Add("second"), "second");

        gameEvent.Raise();
        // The first listener has already removed "second" and added "late", but this raise keeps
        // to the listeners it began with.
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        gameEvent.Raise();
        // The first listener adds another "late" in this raise too, which is not heard yet, so the
        // word appears once. It also unsubscribes "second" again, which must do no harm.
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void AListenerSwitchedOffAndOn_HearsEachRaiseOnceWhileOn_AndRejoinsAfterTheOthers()
    {
        using var engine = new Palmstrike.Platform.Engine();
        var gameEvent = new GameEvent { Name = "e" };
        var calls = new List<string>();
        var listening = engine.Scene.CreateObject("Listening");
        // Switched off before the component is added, so that the listener has its Event and
        // Response by the time the object becomes active.
        listening.SetActive(false);
        var listener = listening.AddComponent<GameEventListener>();
        listener.Event = gameEvent;
        listener.Response.AddListener(() => calls.Add("toggled"));
        listening.SetActive(true);
        gameEvent.Subscribe(() => calls.Add("steady"), "steady");

        for (var round = 0; round < 3; round++)
        {
            listening.SetActive(false);
            gameEvent.Raise();
            listening.SetActive(true);
            gameEvent.Raise();
        }

        // In each round the raise while off reaches only "steady", and the raise while on reaches
        // both. "toggled" was there first but comes last, since switching on again puts it at the
        // end.
        Assert.Equal([.. Enumerable.Repeat<string[]>(["steady", "steady", "toggled"], 3).SelectMany(c => c)], calls);

        // Switched off and on from inside a raise: that raise still reaches everyone it began with.
        gameEvent.Subscribe(
            () =>
            {
                listening.SetActive(false);
                listening.SetActive(true);
            },
            "toggler");
        calls.Clear();
        gameEvent.Raise();
        gameEvent.Raise();

        Assert.Equal(3, gameEvent.ListenerCount);
        // The first raise runs "steady", "toggled", then the toggler, which sends "toggled" to the
        // back. In the second, the toggler runs before "toggled" and takes it off and on again,
        // yet it is still heard exactly once.
        Assert.Equal(["steady", "toggled", "steady", "toggled"], calls);
    }
}
