/*
 * Finds the particle discs that a point, a circle or a ray meets, reading places and colliders by
 * slot, so sleeping pools answer too. Each query skips the pools whose box Near rules out, then
 * tests the remaining pools' live particles one by one. Results are appended to the caller's list
 * in that order, neither cleared first nor sorted by distance.
 */
using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

// The queries' view of the liquids: each live particle is a solid disc at its place after the last step.
internal sealed partial class FluidSolver
{
    public void CollectAtPoint(Vector2 point, int layerMask, List<Collider2D> found)
    {
        foreach (FluidPool? pool in pools)
        {
            if (pool is null || pool.Count == 0 || !Near(pool, point, point, pool.Radius)) continue;
            float r2 = pool.Radius * pool.Radius;
            foreach (FluidParticle particle in pool.Spawner.Live)
            {
                int slot = particle.slot;
                CircleCollider2D c = colliders[slot];
                if ((layerMask & (1 << c.layerCached)) == 0 || !c.enabled) continue;
                if (Flat.Distance2(point, x[slot]) < r2) found.Add(c);
            }
        }
    }

    public void CollectInCircle(Vector2 point, float radius, int layerMask, List<Collider2D> found)
    {
        foreach (FluidPool? pool in pools)
        {
            if (pool is null || pool.Count == 0) continue;
            // Discs overlap when their centres are closer than both radii together: 0.5 and 0.25
            // give 0.75, compared squared as 0.5625. Just touching does not count.
            float reach = radius + pool.Radius;
            if (!Near(pool, point, point, reach)) continue;
            float reach2 = reach * reach;
            foreach (FluidParticle particle in pool.Spawner.Live)
            {
                int slot = particle.slot;
                CircleCollider2D c = colliders[slot];
                if ((layerMask & (1 << c.layerCached)) == 0 || !c.enabled) continue;
                if (Flat.Distance2(point, x[slot]) < reach2) found.Add(c);
            }
        }
    }

    public void RayCast(Vector2 origin, Vector2 direction, float length, int layerMask, List<RaycastHit2D> hits)
    {
        Vector2 end = origin + direction * length;
        foreach (FluidPool? pool in pools)
        {
            if (pool is null || pool.Count == 0 || !Near(pool, Vector2.Min(origin, end), Vector2.Max(origin, end), pool.Radius)) continue;
            float r = pool.Radius, r2 = r * r;
            foreach (FluidParticle particle in pool.Spawner.Live)
            {
                int slot = particle.slot;
                CircleCollider2D c = colliders[slot];
                if ((layerMask & (1 << c.layerCached)) == 0 || !c.enabled) continue;
                // A ray starting inside a disc does not hit it here; the start-inside rule adds it.
                Vector2 m = origin - x[slot];
                // For a direction of length one, t solves t * t + 2 * b * t + cc = 0, and the
                // smaller root is the entry. From (0, 0) along (1, 0), radius 1 at (5, 0) gives cc
                // = 24, b = -5, disc = 1, t = 4.
                float cc = Flat.Length2(m) - r2;
                if (cc <= 0f) continue;
                float b = Flat.Dot(m, direction);
                // The origin is outside and the ray leads away from the centre.
                if (b > 0f) continue;
                float disc = b * b - cc;
                if (disc < 0f) continue;
                float t = -b - MathF.Sqrt(disc);
                if (t < 0f || t > length) continue;
                Vector2 at = origin + direction * t;
                hits.Add(new RaycastHit2D(c, at, (at - x[slot]) / r, t, length > 0f ? t / length : 0f));
            }
        }
    }

    /// <summary>
    /// The pool's box bounds particle centres, not discs, so pad has to include the particle
    /// radius.
    /// </summary>
    private static bool Near(FluidPool pool, Vector2 min, Vector2 max, float pad)
        => !(max.X + pad < pool.Min.X || min.X - pad > pool.Max.X || max.Y + pad < pool.Min.Y || min.Y - pad > pool.Max.Y);
}
