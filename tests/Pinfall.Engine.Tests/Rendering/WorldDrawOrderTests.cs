/*
 * Checks the sorter for world items against a plain LINQ sort by layer, order, hierarchy and
 * sequence. One sorter is kept through the whole test because it remembers its last arrangement,
 * and the frames are chosen to reuse that memory, disturb it slightly, or make it useless. The
 * steps therefore depend on their order.
 */
using System.Numerics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Tests.Rendering;

public sealed class WorldDrawOrderTests
{
    /// <summary>
    /// Only the four sort keys vary; the other values are the same for all items.
    /// </summary>
    private static DrawItem Item(int layer, int order, int hierarchy, int sequence)
        => new(DrawItemKind.Shapes, Matrix3x2.Identity, 0, 1, layer, order, default, null, hierarchy, sequence);

    /// <summary>
    /// Sequence numbers are unique within a frame, so there is exactly one right order and the
    /// lists can be compared directly.
    /// </summary>
    private static List<DrawItem> Expected(IEnumerable<DrawItem> items)
        => [.. items.OrderBy(i => i.SortingLayer).ThenBy(i => i.SortingOrder).ThenBy(i => i.Hierarchy).ThenBy(i => i.Sequence)];

    /// <summary>
    /// The narrow ranges, 5 layers by 7 orders by 40 hierarchy values, make ties on the earlier
    /// keys common, so that the later keys get tested.
    /// </summary>
    private static List<DrawItem> Frame(Random random, int count)
    {
        var items = new List<DrawItem>();
        for (int i = 0; i < count; i++)
            items.Add(Item(random.Next(-2, 3), random.Next(-3, 4) * 1_000_000, random.Next(0, 40), i));
        return items;
    }

    [Fact]
    public void Frames_that_change_little_or_much_come_out_in_layer_order_depth_and_sequence_order()
    {
        var random = new Random(7);
        var sorter = new WorldDrawOrder();
        List<DrawItem> first = Frame(random, 300);
        // Sort rearranges the list it is given, so it gets a copy and the untouched list serves to
        // work out the expected order.
        List<DrawItem> frame = [.. first];
        sorter.Sort(frame);
        Assert.Equal(Expected(first), frame);
        // Nothing had been sorted before, so there was no arrangement to mend.
        Assert.False(sorter.LastWasMended);

        // The same items again: the last frame's arrangement is reused.
        frame = [.. first];
        sorter.Sort(frame);
        Assert.Equal(Expected(first), frame);
        Assert.True(sorter.LastWasMended);

        // A few items change order or layer, as a renderer re-sorted by a script would.
        List<DrawItem> changed = [.. first];
        // Values at the ends of the int range catch a comparison that overflows or a key that
        // loses bits; int.MinValue >> 8 is -8,388,608, far below the usual layers.
        changed[5] = Item(int.MinValue >> 8, int.MaxValue, 3, 5);
        changed[200] = Item(2, int.MinValue, int.MaxValue, 200);
        changed[77] = Item(-2, -3_000_000, 0, 77);
        frame = [.. changed];
        sorter.Sort(frame);
        Assert.Equal(Expected(changed), frame);

        // A different frame of the same size, and one of another size.
        foreach (List<DrawItem> other in new[] { Frame(random, 300), Frame(random, 41), new List<DrawItem>() })
        {
            // The sorter still remembers the frame before: 300 unrelated items first, then fewer
            // items than it remembers, then none at all.
            frame = [.. other];
            sorter.Sort(frame);
            Assert.Equal(Expected(other), frame);
        }
    }
}
