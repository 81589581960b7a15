using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

// Neighbours, the density constraint, the speeds and the viscosity. Each pass walks a range of the
// awake particles, reads only what an earlier pass wrote and writes only its own particles' values.
internal sealed partial class FluidSolver
{
    /// <summary>Particles closer than this are treated as sitting on one another.</summary>
    private const float Coincident = 1e-12f;

    /// <summary>
    /// Same-pool particles within the pool's kernel reach, and other pools' particles near enough to
    /// touch on a layer this one meets, searched in the nine cells around the particle's own: three
    /// runs of the sorted particles, one per row of cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindNeighbours(int begin, int end)
    {
        int[] starts = cellStart, list = nbr, pool = apool, counts = nbrCount;
        int nx = gridColumns, ny = gridRows;
        bool several = activePools > 1;
        Vector2[] pos = ap;
        for (int a = begin; a < end; a++)
        {
            int own = pool[a];
            float h2 = pools[own]!.H2;
            Vector2 p = pos[a];
            int cx = cellX[a], cy = cellY[a];
            int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, nx - 1);
            // The list has room for the particle itself, found along with its neighbours and taken
            // out afterwards, and for one more candidate than it keeps.
            int baseIndex = a * ListStride, k = baseIndex, full = baseIndex + MaxNeighbours + 1;
            float px = p.X, py = p.Y;
            for (int row = Math.Max(cy - 1, 0), lastRow = Math.Min(cy + 1, ny - 1); row <= lastRow && k < full; row++)
            {
                int from = starts[row * nx + x0], to = starts[row * nx + x1 + 1];
                // Plain float arithmetic, and every candidate written with only those in reach kept:
                // several times faster here than the vector types' dot products and a guess per
                // candidate.
                ReadOnlySpan<Vector2> run = pos.AsSpan(from, to - from);
                if (k + run.Length < full)
                {
                    // Room for the whole run: no need to look out for a full list.
                    for (int m = 0; m < run.Length; m++)
                    {
                        float dx = px - run[m].X, dy = py - run[m].Y;
                        int inside = dx * dx + dy * dy < h2 ? 1 : 0;
                        list[k] = from + m;
                        k += inside;
                    }
                    continue;
                }
                for (int j = from; j < to; j++)
                {
                    float dx = px - pos[j].X, dy = py - pos[j].Y;
                    int inside = dx * dx + dy * dy < h2 ? 1 : 0;
                    list[k] = j;
                    k += inside;
                    if (k == full) break;
                }
            }
            for (int m = baseIndex; m < k; m++)
            {
                if (list[m] != a) continue;
                list[m] = list[--k];
                break;
            }
            if (k > baseIndex + MaxNeighbours) k = baseIndex + MaxNeighbours;
            if (several) k = KeepOwnAndTouching(a, baseIndex, k);
            else nbrOwn[a] = k - baseIndex;
            counts[a] = k - baseIndex;
        }
    }

    /// <summary>
    /// When several pools are awake: orders a particle's candidates with its own pool's first (how many
    /// goes to the own-count) and then those of other pools close enough to touch on a layer it meets.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int KeepOwnAndTouching(int a, int from, int to)
    {
        int own = apool[a], mask = physics.MaskOf(alayer[a]);
        float ra = arad[a];
        bool ignoring = physics.HasIgnoredPairs;
        Span<int> others = stackalloc int[MaxNeighbours];
        int k = from, o = 0;
        for (int m = from; m < to; m++)
        {
            int j = nbr[m];
            if (apool[j] == own)
            {
                nbr[k++] = j;
                continue;
            }
            float reach = (ra + arad[j]) * (1f + KeepSkin);
            if (Flat.Distance2(ap[a], ap[j]) >= reach * reach || (mask & (1 << alayer[j])) == 0) continue;
            if (ignoring && !physics.ShouldCollide(colliders[slotOf[a]], colliders[slotOf[j]])) continue;
            others[o++] = j;
        }
        nbrOwn[a] = k - from;
        for (int m = 0; m < o; m++) nbr[k++] = others[m];
        return k;
    }

    /// <summary>
    /// Each particle's density and the constraint's multiplier: packed tighter than at rest it pushes
    /// its neighbours away; thinned out, it draws them in at <see cref="SurfacePull"/> of that strength.
    /// The kernel's gradient factor of each pair is kept for the corrections that follow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Densities(int begin, int end)
    {
        int[] list = nbr, owns = nbrOwn, pool = apool;
        float[] gradients = pairGradient, multipliers = lambda, apartX = pairX, apartY = pairY;
        Vector2[] pos = ap;
        // Each pair's shares, worked out eight pairs at a time, then summed pair by pair in list order.
        Span<float> shares = stackalloc float[4 * MaxNeighbours];
        Span<float> weights = shares[..MaxNeighbours], alongX = shares.Slice(MaxNeighbours, MaxNeighbours);
        Span<float> alongY = shares.Slice(2 * MaxNeighbours, MaxNeighbours), squared = shares.Slice(3 * MaxNeighbours, MaxNeighbours);
        int current = -1;
        float self = 0f, inverse = 0f, epsilon = 0f;
        Vector256<float> h = default, h2 = default, poly6 = default, spiky = default, onSpot = default;
        Vector256<float> coincident = Vector256.Create(Coincident);
        for (int a = begin; a < end; a++)
        {
            if (pool[a] != current)
            {
                // The pool's constants, read again only where the grid passes from one pool to another.
                current = pool[a];
                FluidPool liquid = pools[current]!;
                (h, h2) = (Vector256.Create(liquid.H), Vector256.Create(liquid.H2));
                (poly6, spiky) = (Vector256.Create(liquid.Poly6), Vector256.Create(liquid.Spiky));
                (self, inverse, epsilon) = (liquid.SelfDensity, liquid.InvRestDensity, liquid.Epsilon);
                onSpot = Vector256.Create(liquid.SelfDensity);
            }
            int baseIndex = a * ListStride, count = owns[a];
            Vector256<float> px = Vector256.Create(pos[a].X), py = Vector256.Create(pos[a].Y);
            for (int k = 0; k < count; k += Lanes.Width)
            {
                Lanes.Gather(pos, list, baseIndex + k, out Vector256<float> qx, out Vector256<float> qy);
                Vector256<float> dx = px - qx, dy = py - qy;
                Vector256<float> r2 = dx * dx + dy * dy;
                // Out of reach since the search: nothing. On the same spot: the kernel's peak, but no
                // direction to push along.
                Vector256<float> near = Lanes.First(count - k) & Vector256.LessThan(r2, h2);
                Vector256<float> same = Vector256.LessThan(r2, coincident);
                Vector256<float> along = near & ~same;
                Vector256<float> w = h2 - r2;
                (near & Vector256.ConditionalSelect(same, onSpot, poly6 * w * w * w)).StoreUnsafe(ref weights[0], (nuint)k);
                Vector256<float> r = Vector256.Sqrt(r2);
                Vector256<float> g = along & (spiky * (h - r) * (h - r) / r);
                g.StoreUnsafe(ref gradients[0], (nuint)(baseIndex + k));
                dx.StoreUnsafe(ref apartX[0], (nuint)(baseIndex + k));
                dy.StoreUnsafe(ref apartY[0], (nuint)(baseIndex + k));
                (dx * g).StoreUnsafe(ref alongX[0], (nuint)k);
                (dy * g).StoreUnsafe(ref alongY[0], (nuint)k);
                (g * g * r2).StoreUnsafe(ref squared[0], (nuint)k);
            }
            float density = self, gx = 0f, gy = 0f, squares = 0f;
            for (int k = 0; k < count; k++)
            {
                density += weights[k];
                gx += alongX[k];
                gy += alongY[k];
                squares += squared[k];
            }
            float c = density * inverse - 1f;
            if (c <= 0f) c *= SurfacePull;
            multipliers[a] = c == 0f ? 0f : -c / ((gx * gx + gy * gy + squares) * inverse * inverse + epsilon);
        }
    }

    /// <summary>
    /// The move that brings each particle's density back (the sum over neighbours of both multipliers
    /// along the kernel's gradient, times <see cref="CorrectionShare"/>), a direct push away from
    /// same-pool neighbours closer than <see cref="CloseSpacing"/> radii (which the smooth kernel barely
    /// feels, and which would otherwise let surface particles pile onto one another), and the overlap
    /// with any other pool's particle it presses on, shared by mass so the heavier gives way less.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Corrections(int begin, int end)
    {
        int[] list = nbr, counts = nbrCount, owns = nbrOwn, pool = apool;
        float[] gradients = pairGradient, multipliers = lambda, radius = arad, apartX = pairX, apartY = pairY;
        Vector2[] pos = ap, moves = adp;
        // Each pair's shares, worked out eight pairs at a time, then summed pair by pair in list order.
        Span<float> shares = stackalloc float[5 * MaxNeighbours];
        Span<float> densityX = shares[..MaxNeighbours], densityY = shares.Slice(MaxNeighbours, MaxNeighbours);
        Span<float> asideY = shares.Slice(2 * MaxNeighbours, MaxNeighbours);
        Span<float> closeX = shares.Slice(3 * MaxNeighbours, MaxNeighbours), closeY = shares.Slice(4 * MaxNeighbours, MaxNeighbours);
        int current = -1;
        float ma = 0f, scale = 0f;
        Vector256<float> coincident = Vector256.Create(Coincident), stiffness = Vector256.Create(CloseStiffness);
        Vector256<float> aside = default;
        for (int a = begin; a < end; a++)
        {
            if (pool[a] != current)
            {
                current = pool[a];
                FluidPool liquid = pools[current]!;
                (ma, scale) = (liquid.Mass, liquid.InvRestDensity * CorrectionShare);
                // Two particles on one spot: the one first in the grid steps aside a little.
                aside = Vector256.Create(0.05f * liquid.H / scale);
            }
            float ra = radius[a];
            Vector256<float> la = Vector256.Create(multipliers[a]);
            Vector256<float> close = Vector256.Create(CloseSpacing * ra), close2 = close * close;
            Vector256<int> self = Vector256.Create(a);
            int baseIndex = a * ListStride, count = owns[a];
            Vector256<float> anySame = Vector256<float>.Zero;
            for (int k = 0; k < count; k += Lanes.Width)
            {
                int at = baseIndex + k;
                Vector256<float> lanes = Lanes.First(count - k);
                // Where the pair stands apart, as the densities found it this round.
                Vector256<float> dx = Vector256.LoadUnsafe(ref apartX[0], (nuint)at), dy = Vector256.LoadUnsafe(ref apartY[0], (nuint)at);
                // The kernel's gradient points from i to j; the multipliers are negative when packed.
                Vector256<float> f = lanes & ((la + Lanes.Gather(multipliers, list, at)) * Vector256.LoadUnsafe(ref gradients[0], (nuint)at));
                (dx * f).StoreUnsafe(ref densityX[0], (nuint)k);
                (dy * f).StoreUnsafe(ref densityY[0], (nuint)k);
                Vector256<float> r2 = dx * dx + dy * dy;
                Vector256<float> same = lanes & Vector256.LessThan(r2, coincident);
                Vector256<float> later = Vector256.GreaterThan(Vector256.LoadUnsafe(ref list[0], (nuint)at), self).AsSingle();
                (same & Vector256.ConditionalSelect(later, aside, -aside)).StoreUnsafe(ref asideY[0], (nuint)k);
                anySame |= same;
                Vector256<float> pressed = lanes & Vector256.LessThan(r2, close2) & ~same;
                Vector256<float> r = Vector256.Sqrt(r2);
                Vector256<float> push = pressed & ((close - r) / r * stiffness);
                (dx * push).StoreUnsafe(ref closeX[0], (nuint)k);
                (dy * push).StoreUnsafe(ref closeY[0], (nuint)k);
            }
            float sx = 0f, sy = 0f, cx = 0f, cy = 0f;
            // Pairs on one spot are rare; where there are none their zero steps are left out of the
            // sum, which would otherwise turn a sum of minus zero into plus zero.
            bool onSpot = anySame.AsInt32() != Vector256<int>.Zero;
            for (int k = 0; k < count; k++)
            {
                sx -= densityX[k];
                sy -= densityY[k];
                if (onSpot) sy += asideY[k];
                cx += closeX[k];
                cy += closeY[k];
            }
            for (int k = baseIndex + count, last = baseIndex + counts[a]; k < last; k++)
            {
                // The overlap with another pool's particle, shared by mass.
                int j = list[k];
                float dx = pos[a].X - pos[j].X, dy = pos[a].Y - pos[j].Y;
                float d2 = dx * dx + dy * dy, touch = ra + radius[j];
                if (d2 >= touch * touch) continue;
                float mb = pools[pool[j]]!.Mass;
                float share = mb / (ma + mb);
                if (d2 < Coincident)
                {
                    cy += (a < j ? 1f : -1f) * touch * share;
                    continue;
                }
                float length = MathF.Sqrt(d2);
                float apart = (touch - length) / length * share;
                cx += dx * apart;
                cy += dy * apart;
            }
            var move = new Vector2(sx * scale + cx, sy * scale + cy);
            // One round never moves a particle more than half its radius: the fixtures near its path
            // were chosen with room for that much.
            float limit = MaxRoundMove * ra;
            float m2 = Flat.Length2(move);
            if (m2 > limit * limit) move *= limit / MathF.Sqrt(m2);
            moves[a] = move;
        }
    }

    /// <summary>
    /// The speed each particle moved at over the step; along a fixture it touched, the sliding part
    /// slowed by the pool's friction and the part into the fixture turned back by its bounciness.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Velocities(int begin, int end, float dt)
    {
        float inv = 1f / dt;
        for (int a = begin; a < end; a++)
        {
            Vector2 predicted = av[a];
            Vector2 speed = (ap[a] - ax[a]) * inv;
            afric[a] = Vector2.Zero;
            int s = contactSolid[a];
            if (s >= 0)
            {
                FluidPool pool = pools[apool[a]]!;
                ref FluidSolid solid = ref solids.Items[s];
                Vector2 local = solid.Pose1.ToLocal(ap[a]);
                Vector2 carried = (ap[a] - solid.Pose0.ToWorld(local)) * inv;
                Vector2 n = contactNormal[a];
                Vector2 relative = speed - carried;
                float into = Flat.Dot(relative, n);
                Vector2 along = relative - n * into;
                along *= 1f - pool.Friction;
                if (into < 0f) into = 0f;
                float before = Flat.Dot(predicted - carried, n);
                if (before < 0f) into = MathF.Max(into, -pool.Bounciness * before);
                Vector2 after = carried + along + n * into;
                afric[a] = after - speed;
                speed = after;
            }
            av[a] = speed;
        }
    }

    /// <summary>
    /// XSPH viscosity: each particle takes the pool's viscosity share of the difference between its
    /// neighbours' kernel-weighted mean speed and its own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Viscosity(int begin, int end)
    {
        int[] list = nbr, owns = nbrOwn;
        Vector2[] pos = ap, speeds = av;
        // Each pair's shares, worked out eight pairs at a time, then summed pair by pair in list order.
        Span<float> shares = stackalloc float[3 * MaxNeighbours];
        Span<float> pullsX = shares[..MaxNeighbours], pullsY = shares.Slice(MaxNeighbours, MaxNeighbours);
        Span<float> kernel = shares.Slice(2 * MaxNeighbours, MaxNeighbours);
        for (int a = begin; a < end; a++)
        {
            int own = apool[a];
            FluidPool pool = pools[own]!;
            float c = pool.Viscosity;
            Vector2 va = speeds[a];
            if (c <= 0f)
            {
                avNext[a] = va;
                continue;
            }
            Vector256<float> h2 = Vector256.Create(pool.H2), poly6 = Vector256.Create(pool.Poly6);
            Vector256<float> px = Vector256.Create(pos[a].X), py = Vector256.Create(pos[a].Y);
            Vector256<float> vx = Vector256.Create(va.X), vy = Vector256.Create(va.Y);
            int baseIndex = a * ListStride, count = owns[a];
            for (int k = 0; k < count; k += Lanes.Width)
            {
                int at = baseIndex + k;
                Lanes.Gather(pos, list, at, out Vector256<float> qx, out Vector256<float> qy);
                Lanes.Gather(speeds, list, at, out Vector256<float> ux, out Vector256<float> uy);
                Vector256<float> dx = px - qx, dy = py - qy;
                Vector256<float> r2 = dx * dx + dy * dy;
                Vector256<float> w = h2 - r2;
                w = Lanes.First(count - k) & Vector256.LessThan(r2, h2) & (poly6 * w * w * w);
                ((ux - vx) * w).StoreUnsafe(ref pullsX[0], (nuint)k);
                ((uy - vy) * w).StoreUnsafe(ref pullsY[0], (nuint)k);
                w.StoreUnsafe(ref kernel[0], (nuint)k);
            }
            float pullX = 0f, pullY = 0f, weights = pool.SelfDensity;
            for (int k = 0; k < count; k++)
            {
                pullX += pullsX[k];
                pullY += pullsY[k];
                weights += kernel[k];
            }
            avNext[a] = va + new Vector2(pullX, pullY) * (c / weights);
        }
    }

    /// <summary>
    /// The fixtures each particle may meet this step: those of its pool's gathered ones whose box meets
    /// the particle's path (with room for the constraint's moves) and whose layer its layer meets.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindCandidates(int begin, int end)
    {
        bool ignoring = physics.HasIgnoredPairs;
        FluidSolid[] items = solids.Items;
        for (int a = begin; a < end; a++)
        {
            FluidPool pool = pools[apool[a]]!;
            ReadOnlySpan<int> near = CollectionsMarshal.AsSpan(pool.Solids);
            int baseIndex = a * MaxCandidates, k = 0;
            if (near.Length > 0)
            {
                float pad = arad[a] * (1f + KeepSkin + Iterations * MaxRoundMove);
                Vector2 lo = Vector2.Min(ax[a], ap[a]) - new Vector2(pad), hi = Vector2.Max(ax[a], ap[a]) + new Vector2(pad);
                int mask = physics.MaskOf(alayer[a]);
                float path = Flat.Length(ap[a] - ax[a]);
                foreach (int s in near)
                {
                    ref FluidSolid solid = ref items[s];
                    if (solid.Max.X < lo.X || solid.Min.X > hi.X || solid.Max.Y < lo.Y || solid.Min.Y > hi.Y) continue;
                    if ((mask & (1 << solid.Collider.layerCached)) == 0) continue;
                    // Boxes of turned fixtures are loose; the distance to the outline is not.
                    float far = pad + path + solid.Motion;
                    if (FluidCollision.FartherThan(in solid, solids, solid.Pose1.ToLocal(ap[a]), far)) continue;
                    if (ignoring && !physics.ShouldCollide(colliders[slotOf[a]], solid.Collider)) continue;
                    cand[baseIndex + k] = s;
                    candPush[baseIndex + k] = Vector2.Zero;
                    if (++k == MaxCandidates) break;
                }
                if (k > 1) DynamicFirst(baseIndex, k);
            }
            candCount[a] = k;
        }
    }

    /// <summary>
    /// Orders a particle's fixtures so that those of dynamic bodies come first, each group in the order
    /// found: a particle wedged between a loose body and a wall ends on the wall's own side.
    /// </summary>
    private void DynamicFirst(int baseIndex, int k)
    {
        FluidSolid[] items = solids.Items;
        Span<int> fixedOnes = stackalloc int[MaxCandidates];
        int d = baseIndex, f = 0;
        for (int m = baseIndex; m < baseIndex + k; m++)
        {
            int s = cand[m];
            if (items[s].Dynamic) cand[d++] = s;
            else fixedOnes[f++] = s;
        }
        fixedOnes[..f].CopyTo(cand.AsSpan(d, f));
    }

    /// <summary>
    /// Pushes particle <paramref name="a"/> out of the solid fixtures it may meet, sweeping from
    /// <paramref name="from"/> (in each fixture's old pose on the step's first pass, in its new pose
    /// after that) to where it is now, and notes how far each fixture pushed it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Project(int a, Vector2 from, bool first)
    {
        int n = candCount[a];
        if (n == 0) return;
        Vector2 p = ap[a];
        float r = arad[a];
        int baseIndex = a * MaxCandidates, fixedOnes = 0;
        bool pushed = false;
        for (int k = 0; k < n; k++)
        {
            ref FluidSolid solid = ref solids.Items[cand[baseIndex + k]];
            if (solid.Trigger) continue;
            bool moved = PushOut(a, baseIndex + k, from, first, r, ref p);
            if (solid.Dynamic) continue;
            fixedOnes++;
            pushed |= moved;
        }
        // Put back out of one fixed fixture, a particle can land in another (in a corner, or between a
        // bar and a wall): they are gone over again, each judging by where the particle came from.
        for (int pass = 1; pushed && fixedOnes > 1 && pass < FixedPasses; pass++)
        {
            pushed = false;
            for (int k = 0; k < n; k++)
            {
                ref FluidSolid solid = ref solids.Items[cand[baseIndex + k]];
                if (solid.Trigger || solid.Dynamic) continue;
                pushed |= PushOut(a, baseIndex + k, from, first, r, ref p);
            }
        }
        ap[a] = p;
    }

    /// <summary>Times a particle's fixed fixtures are gone over in one projection, at most.</summary>
    private const int FixedPasses = 3;

    /// <summary>Pushes a particle at <paramref name="p"/> out of its candidate fixture at <paramref name="at"/>; whether it had to move.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool PushOut(int a, int at, Vector2 from, bool first, float r, ref Vector2 p)
    {
        Vector2 before = p;
        if (!PushOutOf(a, cand[at], from, first, r, ref p)) return false;
        candPush[at] += p - before;
        return true;
    }

    /// <summary>
    /// Sweeps particle <paramref name="a"/> from <paramref name="from"/> (in the fixture's old pose when
    /// <paramref name="first"/>, else its new one) to <paramref name="p"/> against fixture <paramref name="s"/>
    /// and, where it meets it, puts it back on the side it came from and notes the contact.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool PushOutOf(int a, int s, Vector2 from, bool first, float r, ref Vector2 p)
    {
        ref FluidSolid solid = ref solids.Items[s];
        Vector2 start = first ? solid.Pose0.ToLocal(from) : solid.Pose1.ToLocal(from);
        Vector2 now = solid.Pose1.ToLocal(p);
        if (!FluidCollision.Collide(in solid, solids, start, now, r, out Vector2 resolved, out Vector2 normal)) return false;
        p = solid.Pose1.ToWorld(resolved);
        contactSolid[a] = s;
        contactNormal[a] = solid.Pose1.Rotate(normal);
        return true;
    }

    /// <summary>
    /// The last word on where each particle ends the step. Its fixtures were chosen around the place it
    /// was predicted to reach, with room for the constraint's moves; a loose body that moved fast can
    /// carry it further than that, towards a wall that was never among them. Such a particle is swept
    /// again, from where it started to where it ended, against every fixed fixture near its pool that
    /// it did not meet yet, and put back on the side it came from.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Guard(int begin, int end, float dt)
    {
        FluidSolid[] items = solids.Items;
        bool ignoring = physics.HasIgnoredPairs;
        for (int a = begin; a < end; a++)
        {
            Vector2 p = ap[a];
            float r = arad[a], room = r * (KeepSkin + Iterations * MaxRoundMove);
            if (Flat.Distance2(p, ax[a] + av[a] * dt) <= room * room) continue;
            FluidPool pool = pools[apool[a]]!;
            int mask = physics.MaskOf(alayer[a]);
            int baseIndex = a * MaxCandidates, k = candCount[a];
            Vector2 from = ax[a];
            Vector2 lo = Vector2.Min(from, p) - new Vector2(r), hi = Vector2.Max(from, p) + new Vector2(r);
            foreach (int s in CollectionsMarshal.AsSpan(pool.Solids))
            {
                ref FluidSolid solid = ref items[s];
                if (solid.Trigger || solid.Dynamic) continue;
                if (solid.Max.X < lo.X || solid.Min.X > hi.X || solid.Max.Y < lo.Y || solid.Min.Y > hi.Y) continue;
                if ((mask & (1 << solid.Collider.layerCached)) == 0) continue;
                if (cand.AsSpan(baseIndex, k).Contains(s)) continue;
                if (ignoring && !physics.ShouldCollide(colliders[slotOf[a]], solid.Collider)) continue;
                if (!PushOutOf(a, s, from, first: true, r, ref p) || k == MaxCandidates) continue;
                // Among its fixtures from now on, so the touch is reported like any other.
                cand[baseIndex + k] = s;
                candPush[baseIndex + k] = Vector2.Zero;
                k++;
            }
            candCount[a] = k;
            ap[a] = p;
        }
    }

    /// <summary>How deep in a dynamic body, as a share of its radius, a particle ends when it was held there.</summary>
    private const float HeldDepth = 0.05f;

    /// <summary>
    /// What the particles were pushed out of each dynamic body by, and what sliding along it cost them,
    /// given back to the body, particle by particle in grid order so the sums are the same every run.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushBodies(float dt)
    {
        float inv = 1f / dt;
        FluidSolid[] items = solids.Items;
        bool any = false;
        for (int a = 0; a < active; a++)
        {
            int n = candCount[a];
            if (n == 0) continue;
            float m = pools[apool[a]]!.Mass;
            Vector2 p = ap[a];
            int baseIndex = a * MaxCandidates;
            for (int k = 0; k < n; k++)
            {
                Vector2 push = candPush[baseIndex + k];
                int s = cand[baseIndex + k];
                Vector2 slide = s == contactSolid[a] ? afric[a] * dt : Vector2.Zero;
                if (push == Vector2.Zero && slide == Vector2.Zero) continue;
                ref FluidSolid solid = ref items[s];
                if (!solid.Dynamic) continue;
                float mass = solids.Masses[solid.Body];
                if (mass <= 0f) continue;
                // A particle the body pressed against a fixed fixture did not give way: it ends the step
                // in the body, and pushing the body off it would push again every step it stays there.
                if (push != Vector2.Zero && FluidCollision.Distance(in solid, solids, solid.Pose1.ToLocal(p), out _) < arad[a] * (1f - HeldDepth)) push = Vector2.Zero;
                if (push == Vector2.Zero && slide == Vector2.Zero) continue;
                // The particle is moved in full; what it gives the body is shared out below.
                Vector2 momentum = -(push + slide) * (m * inv);
                int body = solid.Body;
                Vector2 arm = p - solids.Centers[body];
                solids.Impulses[body] += momentum;
                solids.AngularImpulses[body] += arm.X * momentum.Y - arm.Y * momentum.X;
                solids.LiquidMasses[body] += m;
                solids.LiquidInertias[body] += m * Flat.Length2(arm);
                any = true;
            }
        }
        if (!any) return;
        // Each body takes what the particles that pressed on it gave, as one inelastic knock of the
        // body against all of them together: a crowd of particles pressing on a light body can then
        // never throw it faster than they moved, where adding up each particle's own knock would.
        for (int b = 0; b < solids.BodyCount; b++)
        {
            float liquid = solids.LiquidMasses[b];
            if (liquid <= 0f) continue;
            float mass = solids.Masses[b], inertia = solids.Inertias[b];
            solids.Impulses[b] *= mass / (mass + liquid);
            solids.AngularImpulses[b] = inertia > 0f ? solids.AngularImpulses[b] * (inertia / (inertia + solids.LiquidInertias[b])) : 0f;
        }
        PhysicsSystem.ApplyFluidPushes(solids);
    }
}
