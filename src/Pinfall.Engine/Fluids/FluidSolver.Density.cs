using System.Numerics;
using System.Runtime.InteropServices;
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
    private void Densities(int begin, int end)
    {
        int[] list = nbr, owns = nbrOwn, pool = apool;
        float[] gradients = pairGradient, multipliers = lambda;
        Vector2[] pos = ap;
        int current = -1;
        float h = 0f, h2 = 0f, poly6 = 0f, spiky = 0f, self = 0f, inverse = 0f, epsilon = 0f;
        for (int a = begin; a < end; a++)
        {
            if (pool[a] != current)
            {
                // The pool's constants, read again only where the grid passes from one pool to another.
                current = pool[a];
                FluidPool liquid = pools[current]!;
                (h, h2, poly6, spiky) = (liquid.H, liquid.H2, liquid.Poly6, liquid.Spiky);
                (self, inverse, epsilon) = (liquid.SelfDensity, liquid.InvRestDensity, liquid.Epsilon);
            }
            float density = self, squares = 0f;
            int baseIndex = a * ListStride;
            float px = pos[a].X, py = pos[a].Y, gx = 0f, gy = 0f;
            ReadOnlySpan<int> near = list.AsSpan(baseIndex, owns[a]);
            Span<float> slopes = gradients.AsSpan(baseIndex, near.Length);
            for (int k = 0; k < near.Length; k++)
            {
                Vector2 q = pos[near[k]];
                float dx = px - q.X, dy = py - q.Y;
                float r2 = dx * dx + dy * dy;
                if (r2 >= h2 || r2 < Coincident)
                {
                    // Out of reach since the search, or on the same spot: no direction to push along.
                    slopes[k] = 0f;
                    if (r2 < h2) density += poly6 * h2 * h2 * h2;
                    continue;
                }
                float w = h2 - r2;
                density += poly6 * w * w * w;
                float r = MathF.Sqrt(r2);
                float g = spiky * (h - r) * (h - r) / r;
                slopes[k] = g;
                gx += dx * g;
                gy += dy * g;
                squares += g * g * r2;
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
    private void Corrections(int begin, int end)
    {
        int[] list = nbr, counts = nbrCount, owns = nbrOwn, pool = apool;
        float[] gradients = pairGradient, multipliers = lambda, radius = arad;
        Vector2[] pos = ap, moves = adp;
        int current = -1;
        float h = 0f, ma = 0f, scale = 0f;
        for (int a = begin; a < end; a++)
        {
            if (pool[a] != current)
            {
                current = pool[a];
                FluidPool liquid = pools[current]!;
                (h, ma, scale) = (liquid.H, liquid.Mass, liquid.InvRestDensity * CorrectionShare);
            }
            float la = multipliers[a], ra = radius[a];
            float close = CloseSpacing * ra, close2 = close * close;
            float px = pos[a].X, py = pos[a].Y, sx = 0f, sy = 0f, cx = 0f, cy = 0f;
            int baseIndex = a * ListStride, ownEnd = baseIndex + owns[a];
            ReadOnlySpan<int> near = list.AsSpan(baseIndex, owns[a]);
            ReadOnlySpan<float> slopes = gradients.AsSpan(baseIndex, near.Length);
            for (int k = 0; k < near.Length; k++)
            {
                int j = near[k];
                Vector2 q = pos[j];
                float dx = px - q.X, dy = py - q.Y;
                // The kernel's gradient points from i to j; the multipliers are negative when packed.
                float f = (la + multipliers[j]) * slopes[k];
                sx -= dx * f;
                sy -= dy * f;
                float r2 = dx * dx + dy * dy;
                if (r2 >= close2) continue;
                if (r2 < Coincident)
                {
                    // Two particles on one spot: the one first in the grid steps aside a little.
                    sy += (a < j ? 0.05f : -0.05f) * h / scale;
                    continue;
                }
                float r = MathF.Sqrt(r2);
                float push = (close - r) / r * CloseStiffness;
                cx += dx * push;
                cy += dy * push;
            }
            for (int k = ownEnd, last = baseIndex + counts[a]; k < last; k++)
            {
                int j = list[k];
                float dx = px - pos[j].X, dy = py - pos[j].Y;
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
                float push = (touch - length) / length * share;
                cx += dx * push;
                cy += dy * push;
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
    private void Viscosity(int begin, int end)
    {
        for (int a = begin; a < end; a++)
        {
            int own = apool[a];
            FluidPool pool = pools[own]!;
            float c = pool.Viscosity;
            Vector2 va = av[a];
            if (c <= 0f)
            {
                avNext[a] = va;
                continue;
            }
            float h2 = pool.H2, poly6 = pool.Poly6;
            float px = ap[a].X, py = ap[a].Y, pullX = 0f, pullY = 0f;
            float weights = pool.SelfDensity;
            int baseIndex = a * ListStride;
            for (int k = baseIndex, last = baseIndex + nbrOwn[a]; k < last; k++)
            {
                int j = nbr[k];
                float dx = px - ap[j].X, dy = py - ap[j].Y;
                float r2 = dx * dx + dy * dy;
                if (r2 >= h2) continue;
                float w = h2 - r2;
                w = poly6 * w * w * w;
                pullX += (av[j].X - va.X) * w;
                pullY += (av[j].Y - va.Y) * w;
                weights += w;
            }
            avNext[a] = va + new Vector2(pullX, pullY) * (c / weights);
        }
    }

    /// <summary>
    /// The fixtures each particle may meet this step: those of its pool's gathered ones whose box meets
    /// the particle's path (with room for the constraint's moves) and whose layer its layer meets.
    /// </summary>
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
            }
            candCount[a] = k;
        }
    }

    /// <summary>
    /// Pushes particle <paramref name="a"/> out of the solid fixtures it may meet, sweeping from
    /// <paramref name="from"/> (in each fixture's old pose on the step's first pass, in its new pose
    /// after that) to where it is now, and notes how far each fixture pushed it.
    /// </summary>
    private void Project(int a, Vector2 from, bool first)
    {
        int n = candCount[a];
        if (n == 0) return;
        Vector2 p = ap[a];
        float r = arad[a];
        int baseIndex = a * MaxCandidates;
        for (int k = 0; k < n; k++)
        {
            int s = cand[baseIndex + k];
            ref FluidSolid solid = ref solids.Items[s];
            if (solid.Trigger) continue;
            Vector2 start = first ? solid.Pose0.ToLocal(from) : solid.Pose1.ToLocal(from);
            Vector2 now = solid.Pose1.ToLocal(p);
            if (!FluidCollision.Collide(in solid, solids, start, now, r, out Vector2 resolved, out Vector2 normal)) continue;
            Vector2 moved = solid.Pose1.ToWorld(resolved);
            candPush[baseIndex + k] += moved - p;
            p = moved;
            contactSolid[a] = s;
            contactNormal[a] = solid.Pose1.Rotate(normal);
        }
        ap[a] = p;
    }

    /// <summary>
    /// What the particles were pushed out of each dynamic body by, and what sliding along it cost them,
    /// given back to the body, particle by particle in grid order so the sums are the same every run.
    /// </summary>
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
                // The particle is moved in full; the body feels it through the pair's reduced mass.
                float reduced = m * mass / (m + mass);
                Vector2 impulse = -(push + slide) * (reduced * inv);
                Vector2 arm = p - solids.Centers[solid.Body];
                solids.Impulses[solid.Body] += impulse;
                solids.AngularImpulses[solid.Body] += arm.X * impulse.Y - arm.Y * impulse.X;
                any = true;
            }
        }
        if (any) PhysicsSystem.ApplyFluidPushes(solids);
    }
}
