namespace Palmstrike.Platform.Shared;

/// <summary>
/// Copy-on-write arrays of listeners: adding and removing allocate, walking the set for a raise does
/// not, and a listener may subscribe or leave during a raise without disturbing it. The callbacks sit
/// in an array of their own, parallel to the entries, so a raise calls straight from that array: going
/// through each entry to reach its delegate made a raise cost twice as much as calling the delegates.
/// The arrays a change replaces are kept as a spare: a listener that leaves and comes back (an object
/// switched off and on again) gets the very arrays it left, so toggling allocates nothing. A spare is
/// only ever used whole and unchanged, never written to, so a raise still walking it is not disturbed.
/// </summary>
/// <typeparam name="T">The listener entry type (kept for unsubscribing and for naming the owner).</typeparam>
/// <typeparam name="TCallback">The delegate type the entry calls.</typeparam>
internal struct ListenerSet<T, TCallback>
    where T : class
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
            items = spare;
            callbacks = spareCalls;
        }
        else
        {
            items = Grow(old, item);
            callbacks = Grow(oldCallbacks, callback);
        }

        spareItems = old;
        spareCallbacks = oldCallbacks;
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
            items = spare;
            callbacks = spareCalls;
        }
        else
        {
            items = Shrink(old, index);
            callbacks = Shrink(oldCallbacks, index);
        }

        spareItems = old;
        spareCallbacks = oldCallbacks;
        return true;
    }

    public void Clear()
    {
        items = [];
        callbacks = [];
        spareItems = null;
        spareCallbacks = null;
    }

    private static TElement[] Grow<TElement>(TElement[]? old, TElement item)
    {
        old ??= [];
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
