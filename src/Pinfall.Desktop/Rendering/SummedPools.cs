using System.Numerics;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// What each slot of the liquids' fields (one colour channel of one field texture) was last summed from:
/// the pool's particles, where they land on the field and how far their blobs reach. A pool that has
/// not moved since (a settled pool, asleep) keeps its channel as it is instead of being summed again.
/// The pool's colour and kind are not remembered: they are the surface pass's, which runs every frame.
/// </summary>
public sealed class SummedPools
{
    private readonly List<Slot> slots = new();

    /// <summary>Whether slot <paramref name="slot"/> holds exactly the field <paramref name="pool"/> sums to on <paramref name="toField"/>.</summary>
    public bool Holds(int slot, in PreparedPool pool, in Matrix3x2 toField)
    {
        if (slot < 0 || slot >= slots.Count) return false;
        Slot s = slots[slot];
        if (!s.Summed || s.Empty != pool.IsEmpty || s.Reach != pool.Reach || s.ToField != toField) return false;
        // An empty pool adds nothing wherever its particles are.
        return pool.IsEmpty || pool.Positions.Span.SequenceEqual(s.Positions.AsSpan(0, s.Count));
    }

    /// <summary>Slot <paramref name="slot"/> has just been summed from <paramref name="pool"/> on <paramref name="toField"/>.</summary>
    public void Remember(int slot, in PreparedPool pool, in Matrix3x2 toField)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        while (slots.Count <= slot) slots.Add(new Slot());
        Slot s = slots[slot];
        ReadOnlySpan<Vector2> positions = pool.Positions.Span;
        if (s.Positions.Length < positions.Length) s.Positions = new Vector2[Math.Max(positions.Length, s.Positions.Length * 2)];
        positions.CopyTo(s.Positions);
        s.Count = positions.Length;
        s.Reach = pool.Reach;
        s.ToField = toField;
        s.Empty = pool.IsEmpty;
        s.Summed = true;
    }

    /// <summary>Slots from <paramref name="slot"/> on hold nothing known (no pool uses them, or their texture is new).</summary>
    public void ForgetFrom(int slot)
    {
        for (int i = Math.Max(slot, 0); i < slots.Count; i++) slots[i].Summed = false;
    }

    private sealed class Slot
    {
        public Vector2[] Positions = [];
        public int Count;
        public float Reach;
        public Matrix3x2 ToField;
        public bool Empty;
        public bool Summed;
    }
}
