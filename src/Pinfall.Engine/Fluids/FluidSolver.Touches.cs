using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

// Which particles touch which colliders and which other pools' particles, compared with the step
// before: a touch that begins or ends goes to the contact tracker, which calls the behaviours after
// the step like any other contact. A touch begins within a quarter radius of the surface and lasts
// until the particle is three quarters of a radius off it, so a particle settling on a floor does not
// begin and end its touch step after step.
internal sealed partial class FluidSolver
{
    private List<Touch> touches = new();
    private List<Touch> sortedTouches = new();
    private readonly List<Touch> gathered = new();
    private long[] sortKeys = new long[64];
    private int[] sortOrder = new int[64];
    private long[] mergeKeys = new long[64];
    private int[] mergeOrder = new int[64];

    /// <summary>A particle touching a collider or another pool's particle, keyed like the tracker's pairs.</summary>
    private struct Touch
    {
        public long Key;
        public Collider2D A;
        public Collider2D B;
        public Vector2 Point;

        /// <summary>Pointing from A to B.</summary>
        public Vector2 Normal;

        public Vector2 VelocityA;
        public Vector2 VelocityB;
        public int PoolA;

        /// <summary>B's pool when B is a particle; -1 for a collider.</summary>
        public int PoolB;
    }

    private static long KeyOf(Collider2D a, Collider2D b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>This step's touches: sleeping pools keep theirs, awake particles are measured afresh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Touches(float dt)
    {
        List<Touch> next = gathered;
        next.Clear();
        foreach (Touch t in CollectionsMarshal.AsSpan(touches))
        {
            if (Sleeping(t.PoolA) && (t.PoolB < 0 || Sleeping(t.PoolB))) next.Add(t);
        }
        FluidSolid[] items = solids.Items;
        float inv = 1f / dt;
        for (int a = 0; a < active; a++)
        {
            // Nothing near it to touch: its disc need not be looked at.
            if (candCount[a] == 0 && nbrOwn[a] == nbrCount[a]) continue;
            CircleCollider2D own = colliders[slotOf[a]];
            // A particle whose disc was switched off touches nothing, as a switched-off collider.
            if (!own.enabled) continue;
            Vector2 p = ap[a];
            float r = arad[a], reach = r * (1f + TouchSkin), keep = r * (1f + KeepSkin);
            int baseIndex = a * MaxCandidates;
            for (int k = 0, n = candCount[a]; k < n; k++)
            {
                ref FluidSolid solid = ref items[cand[baseIndex + k]];
                Vector2 local = solid.Pose1.ToLocal(p);
                if (FluidCollision.Beyond(in solid, solids, local, keep)) continue;
                float distance = FluidCollision.Distance(in solid, solids, local, out Vector2 outward);
                if (distance >= keep || (distance >= reach && !WasTouching(KeyOf(own, solid.Collider)))) continue;
                Vector2 n2 = solid.Pose1.Rotate(outward);
                next.Add(new Touch
                {
                    Key = KeyOf(own, solid.Collider),
                    A = own,
                    B = solid.Collider,
                    Point = p - n2 * r,
                    Normal = -n2,
                    VelocityA = av[a],
                    VelocityB = (p - solid.Pose0.ToWorld(local)) * inv,
                    PoolA = apool[a],
                    PoolB = -1,
                });
            }
            int nb = a * ListStride;
            for (int k = nbrOwn[a], n = nbrCount[a]; k < n; k++)
            {
                int j = nbr[nb + k];
                Vector2 d = ap[j] - p;
                float touch = (r + arad[j]) * (1f + TouchSkin), held = (r + arad[j]) * (1f + KeepSkin);
                float d2 = Flat.Length2(d);
                CircleCollider2D other = colliders[slotOf[j]];
                if (!other.enabled || d2 >= held * held || (d2 >= touch * touch && !WasTouching(KeyOf(own, other)))) continue;
                float length = MathF.Sqrt(d2);
                next.Add(new Touch
                {
                    Key = KeyOf(own, other),
                    A = own,
                    B = other,
                    Point = p + d * (r / (r + arad[j])),
                    Normal = length > 1e-9f ? d / length : Vector2.UnitY,
                    VelocityA = av[a],
                    VelocityB = av[j],
                    PoolA = apool[a],
                    PoolB = apool[j],
                });
            }
        }
        // Sorted by key, keeping one touch per pair, the one found first: a particle can touch a
        // collider through several of its fixtures, and two particles see each other from both sides.
        int total = next.Count;
        if (sortKeys.Length < total)
        {
            sortKeys = new long[Math.Max(total, sortKeys.Length * 2)];
            sortOrder = new int[sortKeys.Length];
            mergeKeys = new long[sortKeys.Length];
            mergeOrder = new int[sortKeys.Length];
        }
        ReadOnlySpan<Touch> found = CollectionsMarshal.AsSpan(next);
        for (int i = 0; i < total; i++)
        {
            sortKeys[i] = found[i].Key;
            sortOrder[i] = i;
        }
        SortTouches(total);
        List<Touch> sorted = sortedTouches;
        sorted.Clear();
        for (int i = 0; i < total; i++)
        {
            if (i > 0 && sortKeys[i] == sortKeys[i - 1]) continue;
            sorted.Add(found[sortOrder[i]]);
        }
        Report(touches, sorted);
        // The spare lists are emptied now rather than at the next step: once a level's liquid is
        // gone the steps stop coming here, and what they held would keep its colliders (and the
        // cleared level above them) for good.
        next.Clear();
        touches.Clear();
        sortedTouches = touches;
        touches = sorted;
        if (count > 0 || touches.Count > 0) return;
        // The last particle has gone: the lists give back the room the busiest pool needed.
        touches.Capacity = 0;
        sortedTouches.Capacity = 0;
        next.Capacity = 0;
    }

    /// <summary>
    /// Sorts the first <paramref name="total"/> keys with their places in the list, keeping the list's
    /// order among equal keys: runs of sixteen by insertion, then merged in pairs of runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortTouches(int total)
    {
        const int Run = 16;
        long[] keys = sortKeys, otherKeys = mergeKeys;
        int[] places = sortOrder, otherPlaces = mergeOrder;
        for (int from = 0; from < total; from += Run)
        {
            int to = Math.Min(from + Run, total);
            for (int i = from + 1; i < to; i++)
            {
                long key = keys[i];
                int place = places[i], j = i - 1;
                while (j >= from && keys[j] > key)
                {
                    keys[j + 1] = keys[j];
                    places[j + 1] = places[j];
                    j--;
                }
                keys[j + 1] = key;
                places[j + 1] = place;
            }
        }
        for (int width = Run; width < total; width *= 2)
        {
            for (int from = 0; from < total; from += 2 * width)
            {
                int middle = Math.Min(from + width, total), to = Math.Min(from + 2 * width, total);
                int i = from, j = middle, k = from;
                while (i < middle && j < to)
                {
                    // Equal keys: the left run's first, so the order among them stays the list's.
                    if (keys[j] < keys[i])
                    {
                        otherKeys[k] = keys[j];
                        otherPlaces[k++] = places[j++];
                    }
                    else
                    {
                        otherKeys[k] = keys[i];
                        otherPlaces[k++] = places[i++];
                    }
                }
                while (i < middle)
                {
                    otherKeys[k] = keys[i];
                    otherPlaces[k++] = places[i++];
                }
                while (j < to)
                {
                    otherKeys[k] = keys[j];
                    otherPlaces[k++] = places[j++];
                }
            }
            (keys, otherKeys) = (otherKeys, keys);
            (places, otherPlaces) = (otherPlaces, places);
        }
        if (!ReferenceEquals(keys, sortKeys))
        {
            Array.Copy(keys, sortKeys, total);
            Array.Copy(places, sortOrder, total);
        }
    }

    /// <summary>Whether the pair touched at the end of the last step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WasTouching(long key)
    {
        ReadOnlySpan<Touch> old = CollectionsMarshal.AsSpan(touches);
        int lo = 0, hi = old.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = old[mid].Key;
            if (k == key) return true;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return false;
    }

    private bool Sleeping(int pool) => pool < pools.Count && pools[pool] is { Asleep: true };

    /// <summary>Begins the touches that are new, ends those that are gone (both lists sorted by key).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Report(List<Touch> before, List<Touch> now)
    {
        ReadOnlySpan<Touch> old = CollectionsMarshal.AsSpan(before), cur = CollectionsMarshal.AsSpan(now);
        int i = 0, j = 0;
        while (i < old.Length || j < cur.Length)
        {
            if (j == cur.Length || (i < old.Length && old[i].Key < cur[j].Key))
            {
                contacts.End(old[i].A, old[i].B);
                i++;
            }
            else if (i == old.Length || cur[j].Key < old[i].Key)
            {
                Begin(in cur[j]);
                j++;
            }
            else
            {
                // Still touching; the pair may have been closed meanwhile (a particle hidden and shown).
                if (!contacts.IsTouching(cur[j].A, cur[j].B)) Begin(in cur[j]);
                i++;
                j++;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Begin(in Touch t) => contacts.BeginTouch(t.A, t.B, t.Point, t.Normal, t.VelocityA, t.VelocityB);
}
