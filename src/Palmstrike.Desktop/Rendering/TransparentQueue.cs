using System.Numerics;
using Material = Palmstrike.Platform.Rendering.Material;

namespace Palmstrike.Desktop.Rendering;

/// <summary>One see-through draw, kept until the opaque pass is done.</summary>
internal readonly record struct TransparentItem(float DistanceSquared, int SortingOrder, Raylib_cs.Mesh Part, Matrix4x4 Model, Material Material);

/// <summary>See-through draws of a frame in a reused buffer, sorted by order and then far to near.</summary>
internal sealed class TransparentQueue
{
    // A cached delegate: sorting with an IComparer wraps its Compare in a new delegate on every call.
    private static readonly Comparison<TransparentItem> ByDepth = Compare;
    private TransparentItem[] items = new TransparentItem[64];

    public int Count { get; private set; }

    public ref readonly TransparentItem this[int index] => ref items[index];

    public void Clear()
    {
        // Drop the material references so freed scenes are not kept alive by the buffer.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in TransparentItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    public void Sort() => items.AsSpan(0, Count).Sort(ByDepth);

    private static int Compare(TransparentItem x, TransparentItem y)
    {
        var order = x.SortingOrder.CompareTo(y.SortingOrder);
        return order != 0 ? order : y.DistanceSquared.CompareTo(x.DistanceSquared);
    }
}
