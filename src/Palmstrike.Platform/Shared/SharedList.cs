/*
 * Keeps a run-time list beside the stored elements it starts from, and tells listeners about
 * single changes. Add and Remove change the list first and then raise the matching listener set,
 * so a callback sees the new contents. Setting InitialItems, ResetToInitial and Clear change the
 * contents without calling a listener.
 */
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>An ordered shared list. Indices start at 0 and follow the stored order.</summary>
/// <typeparam name="T">The element type.</typeparam>
public abstract class SharedList<T> : SharedAsset
{
    private readonly List<T> items = [];
    private List<T> initialItems = [];
    /// <summary>
    /// Not readonly: adding a listener swaps the struct's arrays, which on a readonly field would
    /// change only a copy.
    /// </summary>
    private ListenerSet<EventSubscription<T>, Action<T>> added;
    private ListenerSet<EventSubscription<T>, Action<T>> removed;

    /// <summary>The elements stored in the asset; the run starts from them.</summary>
    public IReadOnlyList<T> InitialItems
    {
        get => initialItems;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Copied before the clear, so assigning this list's own Items keeps the elements.
            initialItems = [.. value];
            items.Clear();
            items.AddRange(initialItems);
        }
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>
    /// A live view: changing the list inside a foreach over it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        items.Add(item);
        Notify(added, item);
    }

    public bool Remove(T item)
    {
        // Takes out the first match only: 5, 7, 5 without 5 becomes 7, 5.
        if (!items.Remove(item))
        {
            return false;
        }

        Notify(removed, item);
        return true;
    }

    public bool Contains(T item) => items.Contains(item);

    public void Clear() => items.Clear();

    public EventSubscription<T> SubscribeAdded(Action<T> callback, string owner = "code")
    {
        var s = new EventSubscription<T>(callback, owner);
        added.Add(s, callback);
        return s;
    }

    public EventSubscription<T> SubscribeRemoved(Action<T> callback, string owner = "code")
    {
        var s = new EventSubscription<T>(callback, owner);
        removed.Add(s, callback);
        return s;
    }

    public void Unsubscribe(EventSubscription<T>? subscription)
    {
        if (subscription is not null)
        {
            // The set that does not hold the subscription stays unchanged.
            added.Remove(subscription);
            removed.Remove(subscription);
        }
    }

    public override void ResetToInitial()
    {
        items.Clear();
        items.AddRange(initialItems);
    }

    private void Notify(ListenerSet<EventSubscription<T>, Action<T>> set, T item) => set.Raise(new Payload<T>(item), this);
}

public sealed class IntValueList : SharedList<int>
{
}

/// <summary>A shared list of scene objects (for example the level templates, in level order).</summary>
public sealed class SceneObjectValueList : SharedList<SceneObject>
{
}
