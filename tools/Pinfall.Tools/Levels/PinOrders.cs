namespace Pinfall.Tools.Levels;

/// <summary>
/// The orders in which a level's pins are tried: every permutation for a few pins, else a seeded
/// sample of distinct permutations, the same on every run.
/// </summary>
public static class PinOrders
{
    /// <summary>Up to this many pins every order is tried (6! = 720).</summary>
    public const int ExhaustiveLimit = 6;

    public const int DefaultSampleSize = 720;

    public const ulong DefaultSeed = 0x5EED_0F_F1A1;

    /// <summary>
    /// Orders of <paramref name="pinCount"/> pins as pin indices: all of them in lexicographic order when
    /// there are at most <see cref="ExhaustiveLimit"/> pins (one empty order for none), else
    /// <paramref name="sampleSize"/> distinct ones drawn from <paramref name="seed"/>.
    /// </summary>
    public static IReadOnlyList<int[]> For(int pinCount, int sampleSize = DefaultSampleSize, ulong seed = DefaultSeed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pinCount);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleSize, 1);
        return pinCount <= ExhaustiveLimit ? All(pinCount) : Sample(pinCount, sampleSize, seed);
    }

    private static List<int[]> All(int n)
    {
        var orders = new List<int[]>();
        int[] current = Enumerable.Range(0, n).ToArray();
        while (true)
        {
            orders.Add((int[])current.Clone());
            if (!NextPermutation(current)) return orders;
        }
    }

    /// <summary>Steps to the next permutation in lexicographic order; false after the last one.</summary>
    private static bool NextPermutation(int[] a)
    {
        int i = a.Length - 2;
        while (i >= 0 && a[i] >= a[i + 1]) i--;
        if (i < 0) return false;
        int j = a.Length - 1;
        while (a[j] <= a[i]) j--;
        (a[i], a[j]) = (a[j], a[i]);
        Array.Reverse(a, i + 1, a.Length - i - 1);
        return true;
    }

    private static List<int[]> Sample(int n, int size, ulong seed)
    {
        // Beyond 6 pins there are at least 5040 orders, so the sample never asks for more than exist.
        var rng = new SplitMix64(seed);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var orders = new List<int[]>(size);
        while (orders.Count < size)
        {
            int[] order = Enumerable.Range(0, n).ToArray();
            for (int i = n - 1; i > 0; i--)
            {
                int j = rng.Below(i + 1);
                (order[i], order[j]) = (order[j], order[i]);
            }
            if (seen.Add(string.Join(',', order))) orders.Add(order);
        }
        return orders;
    }

    /// <summary>A small generator of our own, so a seed gives the same sample whatever the runtime.</summary>
    private struct SplitMix64(ulong state)
    {
        private ulong state = state;

        public int Below(int bound)
        {
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)(z % (ulong)bound);
        }
    }
}
