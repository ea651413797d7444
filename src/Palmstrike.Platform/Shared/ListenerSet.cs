namespace Palmstrike.Platform.Shared;

/// <summary>
/// Copy-on-write arrays of listeners: adding and removing allocate, walking the set for a raise does
/// not, and a listener may subscribe or leave during a raise without disturbing it. The callbacks sit
/// in an array of their own, parallel to the entries, so a raise calls straight from that array: going
/// through each entry to reach its delegate made a raise cost twice as much as calling the delegates.
/// </summary>
/// <typeparam name="T">The listener entry type (kept for unsubscribing and for naming the owner).</typeparam>
/// <typeparam name="TCallback">The delegate type the entry calls.</typeparam>
internal struct ListenerSet<T, TCallback>
    where T : class
    where TCallback : Delegate
{
    private T[] items;
    private TCallback[] callbacks;

    /// <summary>The entries; the same index as <see cref="Callbacks"/>.</summary>
    public readonly T[] Items => items ?? [];

    public readonly TCallback[] Callbacks => callbacks ?? [];

    public readonly int Count => items?.Length ?? 0;

    public void Add(T item, TCallback callback)
    {
        items = Grow(items, item);
        callbacks = Grow(callbacks, callback);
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

        items = Shrink(old, index);
        callbacks = Shrink(callbacks, index);
        return true;
    }

    public void Clear()
    {
        items = [];
        callbacks = [];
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
