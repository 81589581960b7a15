using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Pinfall.Engine.Collections;

/// <summary>
/// A small map whose entries keep slots: they enumerate in slot order, a new key takes the slot freed
/// most recently, and only when no slot is free does it go to the end. So keys come back in the order
/// they were added, except that a key added after removals lands where the last removed one stood.
/// Characters use it for what they see, and that order breaks ties between targets.
/// </summary>
public sealed class SlotMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    private readonly List<Slot> slots = new();
    private readonly Stack<int> free = new();
    private readonly IEqualityComparer<TKey> comparer;

    public SlotMap() : this(null) { }

    public SlotMap(IEqualityComparer<TKey>? comparer) => this.comparer = comparer ?? EqualityComparer<TKey>.Default;

    public int Count => slots.Count - free.Count;

    public IEnumerable<TKey> Keys => this.Select(entry => entry.Key);

    public IEnumerable<TValue> Values => this.Select(entry => entry.Value);

    /// <summary>The value under a key; setting adds the key when it is absent.</summary>
    public TValue this[TKey key]
    {
        get => TryGetValue(key, out TValue? value) ? value : throw new KeyNotFoundException($"no entry under '{key}'");
        set
        {
            int index = IndexOf(key);
            if (index >= 0) slots[index] = new Slot(key, value, true);
            else Put(key, value);
        }
    }

    public bool ContainsKey(TKey key) => IndexOf(key) >= 0;

    /// <summary>Adds the entry; false (and nothing changes) when the key is already there.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        if (IndexOf(key) >= 0) return false;
        Put(key, value);
        return true;
    }

    public void Add(TKey key, TValue value)
    {
        if (!TryAdd(key, value)) throw new ArgumentException($"an entry under '{key}' is already there", nameof(key));
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int index = IndexOf(key);
        value = index >= 0 ? slots[index].Value : default;
        return index >= 0;
    }

    public bool Remove(TKey key)
    {
        int index = IndexOf(key);
        if (index < 0) return false;
        slots[index] = default;
        free.Push(index);
        return true;
    }

    public void Clear()
    {
        slots.Clear();
        free.Clear();
    }

    /// <summary>Walks the slots by index, without allocating; entries changed during the walk are seen as they are then.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SlotMap<TKey, TValue> map;
        private int index;

        internal Enumerator(SlotMap<TKey, TValue> map)
        {
            this.map = map;
            index = -1;
            Current = default;
        }

        public KeyValuePair<TKey, TValue> Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < map.slots.Count)
            {
                Slot slot = map.slots[index];
                if (!slot.Used) continue;
                Current = new KeyValuePair<TKey, TValue>(slot.Key, slot.Value);
                return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }

    private void Put(TKey key, TValue value)
    {
        var slot = new Slot(key, value, true);
        if (free.TryPop(out int index)) slots[index] = slot;
        else slots.Add(slot);
    }

    private int IndexOf(TKey key)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Used && comparer.Equals(slots[i].Key, key)) return i;
        return -1;
    }

    private readonly record struct Slot(TKey Key, TValue Value, bool Used);
}
