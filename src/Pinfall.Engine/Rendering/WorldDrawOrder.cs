using System.Runtime.InteropServices;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// Puts a frame's world items back to front: by sorting layer, order, the scene's depth-first order, then
/// the order they were added. One frame's items come out much like the last one's, so the arrangement the
/// last frame ended in is tried first and mended by insertion, which costs one pass when nothing moved; a
/// full sort runs when the number of items changed or the mending would take long. Either way the result
/// is the one order the keys give, since no two items tie.
/// </summary>
internal sealed class WorldDrawOrder
{
    private Key[] keys = [];
    private Key[] sortKeys = [];
    private int[] order = [];
    private int[] last = [];
    private int lastCount = -1;
    private DrawItem[] built = [];

    /// <summary>Items the last call mended rather than sorted afresh, for tests.</summary>
    internal bool LastWasMended { get; private set; }

    public void Sort(List<DrawItem> items)
    {
        Span<DrawItem> span = CollectionsMarshal.AsSpan(items);
        int n = span.Length;
        Grow(n);
        for (int i = 0; i < n; i++) keys[i] = Key.Of(span[i]);
        LastWasMended = n == lastCount && Mend(n);
        if (!LastWasMended) FullSort(n);
        bool moved = false;
        for (int i = 0; i < n && !moved; i++) moved = order[i] != i;
        if (moved)
        {
            span.CopyTo(built);
            for (int i = 0; i < n; i++) span[i] = built[order[i]];
            Array.Clear(built, 0, n);
        }
        Array.Copy(order, last, n);
        lastCount = n;
    }

    private void Grow(int n)
    {
        if (keys.Length >= n) return;
        int size = Math.Max(n, keys.Length * 2);
        keys = new Key[size];
        sortKeys = new Key[size];
        order = new int[size];
        last = new int[size];
        built = new DrawItem[size];
    }

    /// <summary>Insertion sort starting from the last frame's order; false when it would move too much.</summary>
    private bool Mend(int n)
    {
        Array.Copy(last, order, n);
        long budget = 4L * n + 64;
        for (int i = 1; i < n; i++)
        {
            int item = order[i];
            Key key = keys[item];
            int j = i - 1;
            while (j >= 0 && key.Before(keys[order[j]]))
            {
                order[j + 1] = order[j];
                j--;
                if (--budget < 0) return false;
            }
            order[j + 1] = item;
        }
        return true;
    }

    private void FullSort(int n)
    {
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            sortKeys[i] = keys[i];
        }
        // The keys compare themselves, so the runtime's sort takes them without a boxed comparer.
        sortKeys.AsSpan(0, n).Sort(order.AsSpan(0, n));
    }

    /// <summary>An item's place as two numbers compared in turn: layer and order, then depth and sequence.</summary>
    private readonly record struct Key(long High, long Low) : IComparable<Key>
    {
        public static Key Of(in DrawItem item) => new(
            ((long)item.SortingLayer << 32) | (uint)(item.SortingOrder ^ int.MinValue),
            ((long)item.Hierarchy << 32) | (uint)(item.Sequence ^ int.MinValue));

        public bool Before(Key other) => High < other.High || (High == other.High && Low < other.Low);

        public int CompareTo(Key other) => High != other.High ? High.CompareTo(other.High) : Low.CompareTo(other.Low);
    }
}
