/*
 * Checks the draw order that Sort gives transparent items, read back by material name through the
 * queue's indexer.
 */
using System.Numerics;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Desktop;

public sealed class TransparentQueueTests
{
    [Fact]
    public void Sort_PutsLowerSortingOrdersFirst_ThenFarBeforeNear()
    {
        var queue = new TransparentQueue();
        var near = new Material { Name = "near" };
        var far = new Material { Name = "far" };
        var overlay = new Material { Name = "overlay" };
        queue.Add(new TransparentItem(1f, 0, default, Matrix4x4.Identity, near));
        // The overlay has the smallest distance of the three, so only its sorting order of 1 can
        // put it last.
        queue.Add(new TransparentItem(0.5f, 1, default, Matrix4x4.Identity, overlay));
        queue.Add(new TransparentItem(9f, 0, default, Matrix4x4.Identity, far));

        queue.Sort();

        Assert.Equal(["far", "near", "overlay"], Enumerable.Range(0, queue.Count).Select(i => queue[i].Material.Name));
    }
}
