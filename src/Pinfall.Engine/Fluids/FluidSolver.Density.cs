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
    /// touch on a layer this one meets, searched in the nine cells around the particle's own.
    /// </summary>
    private void FindNeighbours(int begin, int end)
    {
        int[] starts = bucketStart;
        bool ignoring = physics.HasIgnoredPairs;
        for (int a = begin; a < end; a++)
        {
            int own = apool[a];
            FluidPool pool = pools[own]!;
            float h2 = pool.H2, ra = arad[a];
            int mask = physics.MaskOf(alayer[a]);
            Vector2 p = ap[a];
            int cx = cellX[a], cy = cellY[a];
            int baseIndex = a * MaxNeighbours, k = 0;
            for (int dy = -1; dy <= 1 && k < MaxNeighbours; dy++)
            {
                for (int dx = -1; dx <= 1 && k < MaxNeighbours; dx++)
                {
                    int qx = cx + dx, qy = cy + dy;
                    int b = Bucket(qx, qy);
                    for (int j = starts[b], last = starts[b + 1]; j < last; j++)
                    {
                        if (j == a || cellX[j] != qx || cellY[j] != qy) continue;
                        float d2 = Vector2.DistanceSquared(p, ap[j]);
                        if (apool[j] == own)
                        {
                            if (d2 >= h2) continue;
                        }
                        else
                        {
                            float reach = (ra + arad[j]) * (1f + KeepSkin);
                            if (d2 >= reach * reach || (mask & (1 << alayer[j])) == 0) continue;
                            if (ignoring && !physics.ShouldCollide(colliders[slotOf[a]], colliders[slotOf[j]])) continue;
                        }
                        nbr[baseIndex + k++] = j;
                        if (k == MaxNeighbours) break;
                    }
                }
            }
            nbrCount[a] = k;
        }
    }

    /// <summary>
    /// Each particle's density and the constraint's multiplier: packed tighter than at rest it pushes
    /// its neighbours away; thinned out, it draws them in at <see cref="SurfacePull"/> of that strength.
    /// </summary>
    private void Densities(int begin, int end)
    {
        for (int a = begin; a < end; a++)
        {
            int own = apool[a];
            FluidPool pool = pools[own]!;
            float h = pool.H, h2 = pool.H2, poly6 = pool.Poly6, spiky = pool.Spiky;
            Vector2 p = ap[a];
            float density = pool.SelfDensity, squares = 0f;
            Vector2 gradient = Vector2.Zero;
            int baseIndex = a * MaxNeighbours;
            for (int k = 0, n = nbrCount[a]; k < n; k++)
            {
                int j = nbr[baseIndex + k];
                if (apool[j] != own) continue;
                Vector2 d = p - ap[j];
                float r2 = d.LengthSquared();
                if (r2 >= h2) continue;
                float w = h2 - r2;
                density += poly6 * w * w * w;
                if (r2 < Coincident) continue;
                float r = MathF.Sqrt(r2);
                float g = spiky * (h - r) * (h - r) / r;
                gradient += d * g;
                squares += g * g * r2;
            }
            float c = density * pool.InvRestDensity - 1f;
            if (c <= 0f) c *= SurfacePull;
            if (c == 0f)
            {
                lambda[a] = 0f;
                continue;
            }
            float inv2 = pool.InvRestDensity * pool.InvRestDensity;
            lambda[a] = -c / ((gradient.LengthSquared() + squares) * inv2 + pool.Epsilon);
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
        for (int a = begin; a < end; a++)
        {
            int own = apool[a];
            FluidPool pool = pools[own]!;
            float h = pool.H, h2 = pool.H2, spiky = pool.Spiky, la = lambda[a], ra = arad[a], ma = pool.Mass;
            Vector2 p = ap[a];
            Vector2 density = Vector2.Zero, apart = Vector2.Zero;
            int baseIndex = a * MaxNeighbours;
            for (int k = 0, n = nbrCount[a]; k < n; k++)
            {
                int j = nbr[baseIndex + k];
                Vector2 d = p - ap[j];
                float r2 = d.LengthSquared();
                if (apool[j] == own)
                {
                    if (r2 >= h2) continue;
                    if (r2 < Coincident)
                    {
                        // Two particles on one spot: the one made first steps aside a little.
                        density += new Vector2(0f, (a < j ? 0.05f : -0.05f) * h);
                        continue;
                    }
                    float r = MathF.Sqrt(r2);
                    float g = spiky * (h - r) * (h - r) / r;
                    // The kernel's gradient points from i to j; the multipliers are negative when packed.
                    density -= d * ((la + lambda[j]) * g);
                    float close = CloseSpacing * ra;
                    if (r < close) apart += d * ((close - r) / r * CloseStiffness);
                }
                else
                {
                    float touch = ra + arad[j];
                    if (r2 >= touch * touch) continue;
                    float mb = pools[apool[j]]!.Mass;
                    float share = mb / (ma + mb);
                    if (r2 < Coincident)
                    {
                        apart += new Vector2(0f, (a < j ? 1f : -1f) * touch * share);
                        continue;
                    }
                    float r = MathF.Sqrt(r2);
                    apart += d * ((touch - r) / r * share);
                }
            }
            Vector2 move = density * (pool.InvRestDensity * CorrectionShare) + apart;
            // One round never moves a particle more than half its radius: the fixtures near its path
            // were chosen with room for that much.
            float limit = MaxRoundMove * ra;
            float m2 = move.LengthSquared();
            if (m2 > limit * limit) move *= limit / MathF.Sqrt(m2);
            adp[a] = move;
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
                float into = Vector2.Dot(relative, n);
                Vector2 along = relative - n * into;
                along *= 1f - pool.Friction;
                if (into < 0f) into = 0f;
                float before = Vector2.Dot(predicted - carried, n);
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
            Vector2 p = ap[a], pull = Vector2.Zero;
            float weights = pool.SelfDensity;
            int baseIndex = a * MaxNeighbours;
            for (int k = 0, n = nbrCount[a]; k < n; k++)
            {
                int j = nbr[baseIndex + k];
                if (apool[j] != own) continue;
                float r2 = Vector2.DistanceSquared(p, ap[j]);
                if (r2 >= h2) continue;
                float w = h2 - r2;
                w = poly6 * w * w * w;
                pull += (av[j] - va) * w;
                weights += w;
            }
            avNext[a] = va + pull * (c / weights);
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
                foreach (int s in near)
                {
                    ref FluidSolid solid = ref items[s];
                    if (solid.Max.X < lo.X || solid.Min.X > hi.X || solid.Max.Y < lo.Y || solid.Min.Y > hi.Y) continue;
                    if ((mask & (1 << solid.Collider.layerCached)) == 0) continue;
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
