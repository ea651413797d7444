using System.Runtime.CompilerServices;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// Copy-on-write arrays of listeners, and the one raise loop of every shared event and variable:
/// adding and removing allocate, a raise does not, and a listener may subscribe or leave during a raise
/// without disturbing it. The callbacks sit in an array of their own, parallel to the entries, so a
/// raise calls straight from that array: going through each entry to reach its delegate made a raise
/// cost twice as much as calling the delegates.
/// The arrays a change replaces are kept as a spare: a listener that leaves and comes back (an object
/// switched off and on again) gets the very arrays it left, so toggling allocates nothing. A spare is
/// only ever used whole and unchanged, never written to, so a raise still walking it is not disturbed.
/// </summary>
/// <typeparam name="T">The listener entry type (kept for unsubscribing and for naming the owner).</typeparam>
/// <typeparam name="TCallback">The delegate type the entry calls.</typeparam>
internal struct ListenerSet<T, TCallback>
    where T : class, IListenerEntry
    where TCallback : Delegate
{
    private T[] items;
    private TCallback[] callbacks;
    private T[]? spareItems;
    private TCallback[]? spareCallbacks;

    /// <summary>The entries; the same index as <see cref="Callbacks"/>.</summary>
    public readonly T[] Items => items ?? [];

    public readonly TCallback[] Callbacks => callbacks ?? [];

    public readonly int Count => items?.Length ?? 0;

    public void Add(T item, TCallback callback)
    {
        var old = items ?? [];
        var oldCallbacks = callbacks ?? [];
        if (spareItems is { } spare && spareCallbacks is { } spareCalls && spare.Length == old.Length + 1
            && ReferenceEquals(spare[^1], item) && ReferenceEquals(spareCalls[^1], callback)
            && spare.AsSpan(0, old.Length).SequenceEqual(old) && spareCalls.AsSpan(0, old.Length).SequenceEqual(oldCallbacks))
        {
            Replace(old, oldCallbacks, spare, spareCalls);
        }
        else
        {
            Replace(old, oldCallbacks, Grow(old, item), Grow(oldCallbacks, callback));
        }
    }

    public bool Remove(T item)
    {
        var old = items;
        if (old is null)
        {
            return false;
        }

        var index = Array.IndexOf(old, item);
        if (index < 0)
        {
            return false;
        }

        var oldCallbacks = callbacks;
        if (spareItems is { } spare && spareCallbacks is { } spareCalls && spare.Length == old.Length - 1
            && spare.AsSpan(0, index).SequenceEqual(old.AsSpan(0, index)) && spare.AsSpan(index).SequenceEqual(old.AsSpan(index + 1))
            && spareCalls.AsSpan(0, index).SequenceEqual(oldCallbacks.AsSpan(0, index)) && spareCalls.AsSpan(index).SequenceEqual(oldCallbacks.AsSpan(index + 1)))
        {
            Replace(old, oldCallbacks, spare, spareCalls);
        }
        else
        {
            Replace(old, oldCallbacks, Shrink(old, index), Shrink(oldCallbacks, index));
        }

        return true;
    }

    public void Clear()
    {
        items = [];
        callbacks = [];
        spareItems = null;
        spareCallbacks = null;
    }

    /// <summary>
    /// Calls every listener in order through <paramref name="call"/> (which holds the payload, if any);
    /// a listener that throws is reported by <paramref name="reporter"/> and the raise goes on with the next.
    /// </summary>
    public readonly void Raise<TCall>(TCall call, SharedAsset reporter)
        where TCall : struct, IListenerCall<TCallback>
    {
        var entries = Items;
        var calls = Callbacks;

        // One protected region per raise rather than one per listener; after a failure the raise resumes
        // with the next listener.
        var i = 0;
        while (i < calls.Length)
        {
            try
            {
                CallFrom(calls, i, ref i, call);
            }
            catch (Exception exception)
            {
                reporter.ReportListenerFailure(entries[i].Owner, exception);
                i++;
            }
        }
    }

    /// <summary>
    /// As <see cref="Raise{TCall}"/>, for an event that may be raised again from inside its own listeners:
    /// past <see cref="RaiseGuard.MaxDepth"/> nested raises the loop is cut, with one error.
    /// </summary>
    public readonly void RaiseGuarded<TCall>(TCall call, SharedAsset reporter, ref RaiseGuard guard)
        where TCall : struct, IListenerCall<TCallback>
    {
        if (!guard.Enter(out var cutNow))
        {
            if (cutNow)
            {
                reporter.ReportRaiseLoop();
            }

            return;
        }

        try
        {
            Raise(call, reporter);
        }
        finally
        {
            guard.Leave();
        }
    }

    // Kept out of the method with the handler so the JIT profiles and optimises this loop like any other:
    // with the handler around it, a raise cost three times as much as calling the delegates directly.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallFrom<TCall>(TCallback[] callbacks, int start, ref int current, TCall call)
        where TCall : struct, IListenerCall<TCallback>
    {
        // The index lives in a register; only a store marks which listener runs, for the handler.
        for (var i = start; i < callbacks.Length; i++)
        {
            current = i;
            call.Call(callbacks[i]);
        }

        current = callbacks.Length;
    }

    // The arrays being replaced become the spare, for a listener that comes straight back.
    private void Replace(T[] old, TCallback[] oldCallbacks, T[] nextItems, TCallback[] nextCallbacks)
    {
        items = nextItems;
        callbacks = nextCallbacks;
        spareItems = old;
        spareCallbacks = oldCallbacks;
    }

    private static TElement[] Grow<TElement>(TElement[] old, TElement item)
    {
        var grown = new TElement[old.Length + 1];
        Array.Copy(old, grown, old.Length);
        grown[^1] = item;
        return grown;
    }

    private static TElement[] Shrink<TElement>(TElement[] old, int index)
    {
        var shrunk = new TElement[old.Length - 1];
        Array.Copy(old, 0, shrunk, 0, index);
        Array.Copy(old, index + 1, shrunk, index, old.Length - index - 1);
        return shrunk;
    }
}

/// <summary>A listener entry: who listens, for the log line when it fails.</summary>
internal interface IListenerEntry
{
    string Owner { get; }
}

/// <summary>How a raise calls one listener; a struct, so each raise loop is compiled for its own delegate type.</summary>
internal interface IListenerCall<in TCallback>
{
    void Call(TCallback callback);
}

/// <summary>Calls listeners of an event without payload.</summary>
internal readonly struct NoPayload : IListenerCall<Action>
{
    public void Call(Action callback) => callback();
}

/// <summary>Calls listeners with a payload.</summary>
internal readonly struct Payload<T>(T value) : IListenerCall<Action<T>>
{
    public void Call(Action<T> callback) => callback(value);
}
