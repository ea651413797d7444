namespace Palmstrike.Platform.Shared;

/// <summary>
/// Copy-on-write array of listeners: adding and removing allocate, walking the set for a raise does
/// not, and a listener may subscribe or leave during a raise without disturbing it.
/// </summary>
/// <typeparam name="T">The listener entry type.</typeparam>
internal struct ListenerSet<T>
    where T : class
{
    private T[] items;

    public readonly T[] Items => items ?? [];

    public readonly int Count => items?.Length ?? 0;

    public void Add(T item)
    {
        var old = items ?? [];
        var grown = new T[old.Length + 1];
        Array.Copy(old, grown, old.Length);
        grown[^1] = item;
        items = grown;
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

        var shrunk = new T[old.Length - 1];
        Array.Copy(old, 0, shrunk, 0, index);
        Array.Copy(old, index + 1, shrunk, index, old.Length - index - 1);
        items = shrunk;
        return true;
    }

    public void Clear() => items = [];
}
