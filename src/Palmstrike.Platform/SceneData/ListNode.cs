/*
 * Builds the items in order into a new array or List<T> on each call, so two builds never share a
 * collection.
 */
using System.Collections;

namespace Palmstrike.Platform.SceneData;

internal sealed class ListNode(Type elementType, bool asArray, ValueNode[] items) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        if (asArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Build(context), i);
            }

            return array;
        }

        // Here items.Length is only the starting capacity; the list begins empty, so items are
        // added rather than set by index.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (var item in items)
        {
            list.Add(item.Build(context));
        }

        return list;
    }
}
