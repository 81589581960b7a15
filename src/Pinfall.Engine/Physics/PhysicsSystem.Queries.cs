using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Pinfall.Engine.Rendering;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

// Raycasts, overlap tests and the pointer's hit test. Only enabled colliders on active objects have
// fixtures, so disabled and hidden ones are never found; the liquids add the live particles they meet.
public sealed partial class PhysicsSystem
{
    /// <summary>Rays of infinite length stop here; the levels are a few dozen units across.</summary>
    public const float MaxRayDistance = 10000f;

    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly QueryReportFixtureDelegate circleCallback;
    private readonly List<RaycastHit2D> rayHits = new();
    private readonly List<RaycastHit2D> particleHits = new();
    private readonly List<Collider2D> found = new();
    private readonly CircleShape probe = new(1f, 0f);
    private int queryMask;
    private bool queryTriggers;
    private Vector2 rayDirection;
    private float rayLength;
    private AVector2 queryPoint;
    private ATransform probeTransform;

    // ---- rays ----

    /// <summary>The first collider along a ray, or an empty hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        CastRay(origin, direction, distance, layerMask);
        return rayHits.Count > 0 ? rayHits[0] : default;
    }

    /// <summary>Every collider along a ray, nearest first, each once.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        CastRay(origin, direction, distance, layerMask);
        return rayHits.ToArray();
    }

    private void CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        Flush();
        rayHits.Clear();
        float length = direction.Length();
        if (length < 1e-8f || !(distance >= 0f)) return;
        rayDirection = direction / length;
        rayLength = float.IsFinite(distance) ? distance : MaxRayDistance;
        queryMask = layerMask;
        queryTriggers = queriesHitTriggers;
        if (queriesStartInColliders)
        {
            CollectAtPoint(origin);
            foreach (Collider2D c in found) AddHit(new RaycastHit2D(c, origin, -rayDirection, 0f, 0f));
        }
        if (rayLength > 0f)
        {
            aether.RayCast(rayCallback, origin.ToAether(), (origin + rayDirection * rayLength).ToAether());
            if (particles is not null)
            {
                particleHits.Clear();
                particles.RayCast(origin, rayDirection, rayLength, queryMask, particleHits);
                foreach (RaycastHit2D hit in particleHits) AddHit(hit);
                particleHits.Clear();
            }
        }
        rayHits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider!.id.CompareTo(b.collider!.id));
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (Accepts(fixture, out Collider2D? c))
            AddHit(new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayLength, fraction));
        return 1f;
    }

    /// <summary>Keeps the nearest hit of each collider (a capsule's parts count as one).</summary>
    private void AddHit(RaycastHit2D hit)
    {
        for (int i = 0; i < rayHits.Count; i++)
        {
            if (!ReferenceEquals(rayHits[i].collider, hit.collider)) continue;
            if (hit.distance < rayHits[i].distance) rayHits[i] = hit;
            return;
        }
        rayHits.Add(hit);
    }

    private bool Accepts(Fixture fixture, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Collider2D? collider)
    {
        collider = fixture.Tag as Collider2D;
        return collider is not null
            && (queryMask & (1 << collider.layerCached)) != 0
            && (queryTriggers || !collider.isTrigger);
    }

    // ---- points ----

    /// <summary>A collider containing the point, the first made when there are several, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = queriesHitTriggers;
        CollectAtPoint(point);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Every collider containing the point, in the order they were made.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = queriesHitTriggers;
        CollectAtPoint(point);
        return found.ToArray();
    }

    private void CollectAtPoint(Vector2 point)
    {
        found.Clear();
        queryPoint = point.ToAether();
        var box = new AABB(queryPoint - new AVector2(1e-4f), queryPoint + new AVector2(1e-4f));
        aether.QueryAABB(pointCallback, ref box);
        particles?.CollectAtPoint(point, queryMask, found);
        SortFound();
    }

    private bool OnPointCandidate(Fixture fixture)
    {
        if (Accepts(fixture, out Collider2D? c) && !found.Contains(c) && fixture.TestPoint(ref queryPoint)) found.Add(c);
        return true;
    }

    // ---- circles ----

    /// <summary>A collider overlapping the disc, the first made when there are several, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        CollectInCircle(point, radius, layerMask);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Every collider overlapping the disc, in the order they were made (a ground check, a blast).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        CollectInCircle(point, radius, layerMask);
        return found.ToArray();
    }

    /// <summary>Like <see cref="OverlapCircleAll"/> into a caller's array, without allocating; returns how many were written.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectInCircle(point, radius, layerMask);
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    private void CollectInCircle(Vector2 point, float radius, int layerMask)
    {
        Flush();
        found.Clear();
        queryMask = layerMask;
        queryTriggers = queriesHitTriggers;
        float r = Math.Max(radius, ShapeMath.MinExtent);
        probe.Radius = r;
        probeTransform = new ATransform(point.ToAether(), 0f);
        AVector2 p = point.ToAether();
        var box = new AABB(p - new AVector2(r), p + new AVector2(r));
        aether.QueryAABB(circleCallback, ref box);
        particles?.CollectInCircle(point, r, queryMask, found);
        SortFound();
    }

    private bool OnCircleCandidate(Fixture fixture)
    {
        if (!Accepts(fixture, out Collider2D? c) || found.Contains(c)) return true;
        fixture.Body.GetTransform(out ATransform xf);
        if (ShapeOverlap.Test(probe, ref probeTransform, fixture.Shape, ref xf)) found.Add(c);
        return true;
    }

    private void SortFound()
    {
        if (found.Count > 1) found.Sort(static (a, b) => a.id.CompareTo(b.id));
    }

    // ---- the pointer ----

    /// <summary>
    /// The object of the collider under a press (triggers too, the Ignore Raycast layer not): the one
    /// drawn on top, that is with the highest sorting layer and order found on its object or the
    /// nearest parent that has one, then the one made last.
    /// </summary>
    public GameObject? HitTest(Vector2 screen, Vector2 world)
    {
        Flush();
        queryMask = ~(1 << LayerTable.IgnoreRaycast);
        queryTriggers = true;
        CollectAtPoint(world);
        Collider2D? best = null;
        (int Layer, int Order, long Made) bestKey = default;
        foreach (Collider2D c in found)
        {
            (int layer, int order) = SortingOf(c.gameObject);
            var key = (layer, order, c.gameObject.creationIndex);
            if (best is null || key.CompareTo(bestKey) > 0)
            {
                best = c;
                bestKey = key;
            }
        }
        return best?.gameObject;
    }

    private static (int Layer, int Order) SortingOf(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            bool any = false;
            (int Layer, int Order) top = (int.MinValue, int.MinValue);
            foreach (Component c in t.gameObject.components)
            {
                if (c is not ISortingOrder s || c.IsDestroyed) continue;
                var key = (s.SortingLayerValue, s.sortingOrder);
                if (!any || key.CompareTo(top) > 0) top = key;
                any = true;
            }
            if (any) return top;
        }
        return (0, 0);
    }
}
