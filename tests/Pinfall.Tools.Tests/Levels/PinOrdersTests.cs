/*
 * Pins down the two ways PinOrders.For lists pull orders: up to six pins it returns each
 * permutation in lexicographic order, and beyond that a repeatable sample chosen by seed. Both
 * tests share AssertDistinctPermutations, which checks validity and uniqueness, and then add what
 * is particular to their case.
 */
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Tests.Levels;

public sealed class PinOrdersTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 6)]
    [InlineData(5, 120)]
    [InlineData(6, 720)]
    public void UpToSixPinsEveryOrderIsTriedOnceInLexicographicOrder(int pins, int expected)
    {
        // Three pins already have 6 orders, more than the sample size of 5, so the expected counts
        // also prove that the size is ignored here. Zero pins give one empty order.
        IReadOnlyList<int[]> orders = PinOrders.For(pins, sampleSize: 5);
        Assert.Equal(expected, orders.Count);
        AssertDistinctPermutations(orders, pins);
        Assert.Equal(Enumerable.Range(0, pins), orders[0]);
        Assert.Equal(Enumerable.Range(0, pins).Reverse(), orders[^1]);
        // Turns an order such as [1, 0, 2] into "b,a,c", so that ordinal string order equals
        // lexicographic order of the indices.
        var keys = orders.Select(o => string.Join(",", o.Select(i => (char)('a' + i)))).ToList();
        Assert.Equal(keys.Order(StringComparer.Ordinal), keys);
    }

    [Theory]
    [InlineData(7, 720)]
    [InlineData(12, 720)]
    [InlineData(8, 50)]
    public void BeyondSixPinsASeededSampleOfDistinctOrders(int pins, int size)
    {
        IReadOnlyList<int[]> orders = PinOrders.For(pins, size, seed: 7);
        Assert.Equal(size, orders.Count);
        AssertDistinctPermutations(orders, pins);
        // The same seed must repeat the sample order for order, or two checks of one level could
        // disagree.
        Assert.Equal(orders, PinOrders.For(pins, size, seed: 7));
        Assert.NotEqual(orders, PinOrders.For(pins, size, seed: 8));
        // Every pin should come first somewhere: the sample is spread, not a run of near neighbours.
        Assert.Equal(pins, orders.Select(o => o[0]).Distinct().Count());
    }

    private static void AssertDistinctPermutations(IReadOnlyList<int[]> orders, int pins)
    {
        // Sorted, an order must be exactly 0 to pins - 1, which rules out missing, repeated and
        // out-of-range pins.
        foreach (int[] order in orders) Assert.Equal(Enumerable.Range(0, pins), order.Order());
        // Arrays compare by reference under Distinct, so the orders are joined into strings to
        // compare their contents.
        Assert.Equal(orders.Count, orders.Select(o => string.Join(",", o)).Distinct().Count());
    }
}
