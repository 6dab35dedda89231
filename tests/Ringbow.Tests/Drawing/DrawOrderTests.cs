/*
 * Checks that DrawOrder returns entries in drawing order, as indexes in the order they were added.
 * Expected works out the same order with a plain stable sort, and random entries are compared
 * against it; a second test checks reuse after Clear.
 */
using Ringbow.Desktop;

namespace Ringbow.Tests.Drawing;

public class DrawOrderTests
{
    // What the order means: sorting order up, then far to near, then first added first.
    private static int[] Expected(List<(int Order, float Distance)> entries)
        => [.. Enumerable.Range(0, entries.Count).OrderBy(i => entries[i].Order).ThenByDescending(i => entries[i].Distance).ThenBy(i => i)];

    [Theory]
    [InlineData(1, 5, 0)]
    [InlineData(2, 80, 3)]
    [InlineData(3, 300, 40000)]
    [InlineData(4, 2000, 32767)]
    [InlineData(5, 70, 1 << 20)]
    public void Entries_come_by_sorting_order_then_far_to_near_then_as_added(int seed, int count, int orderRange)
    {
        var rnd = new Random(seed);
        var entries = new List<(int Order, float Distance)>();
        var order = new DrawOrder();
        // The range sets how far apart orders lie: 40000 gives steps of 13334, so they run from
        // -40002 to 40002.
        for (int i = 0; i < count; i++)
        {
            // Few distinct values, so ties on order and on distance are common.
            int o = orderRange == 0 ? 0 : rnd.Next(-3, 4) * (orderRange / 3 + 1);
            // The odd 0.001 makes near ties, which must still sort by distance.
            float d = rnd.Next(0, 4) * 12.5f + (rnd.Next(3) == 0 ? 0.001f : 0f);
            entries.Add((o, d));
            order.Add(o, d);
        }
        Assert.Equal(Expected(entries), order.Sorted().ToArray());
    }

    [Fact]
    public void Clearing_starts_a_new_frame()
    {
        var order = new DrawOrder();
        order.Add(5, 1f);
        order.Add(0, 1f);
        // The entry added second has the lower order, so index 1 comes first.
        Assert.Equal([1, 0], order.Sorted().ToArray());
        order.Clear();
        order.Add(0, 0f);
        order.Add(0, 9f);
        order.Add(-1, 0f);
        // Indexes start at 0 again after Clear. Order -1 goes first, then distance 9 before 0.
        Assert.Equal([2, 1, 0], order.Sorted().ToArray());
    }
}
