using System.Numerics;
using System.Runtime.CompilerServices;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// A particle of radius r against one fixture's outline, in the fixture's own space: the outline grown
/// by r is what the particle's centre may not enter. A particle that ends inside is pushed out to the
/// nearest point of the grown outline, unless it came from outside another side than the nearest (a
/// fast particle, or a thin bar moving fast), in which case it is put back on the side it came from; a
/// path that crosses the outline entirely is put back on the side it entered by.
/// </summary>
internal static class FluidCollision
{
    /// <summary>A point this near a side, as a share of the reach, counts as on it.</summary>
    private const float OnSide = 1e-4f;

    /// <summary>Where the particle goes when it meets the fixture, with the outward normal there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Collide(in FluidSolid solid, FluidSolidSet set, Vector2 from, Vector2 to, float r, out Vector2 resolved, out Vector2 normal)
    {
        return solid.Kind switch
        {
            SolidKind.Circle => Circle(solid.A, solid.Radius + r, from, to, out resolved, out normal),
            SolidKind.Edge => Edge(solid.A, solid.B, solid.Radius + r, from, to, out resolved, out normal),
            _ => Polygon(set.Vertices.AsSpan(solid.VertexStart, solid.VertexCount), set.Normals.AsSpan(solid.VertexStart, solid.VertexCount),
                solid.Radius + r, from, to, out resolved, out normal),
        };
    }

    /// <summary>Distance from a point (fixture space) to the fixture's surface, negative inside, with the outward normal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Distance(in FluidSolid solid, FluidSolidSet set, Vector2 q, out Vector2 normal)
    {
        switch (solid.Kind)
        {
            case SolidKind.Circle:
            {
                Vector2 d = q - solid.A;
                float length = Flat.Length(d);
                normal = length > 1e-9f ? d / length : Vector2.UnitY;
                return length - solid.Radius;
            }
            case SolidKind.Edge:
            {
                Vector2 closest = ClosestOnSegment(solid.A, solid.B, q);
                Vector2 d = q - closest;
                float length = Flat.Length(d);
                normal = length > 1e-9f ? d / length : LeftNormal(solid.A, solid.B);
                return length - solid.Radius;
            }
            default:
                return PolygonDistance(set.Vertices.AsSpan(solid.VertexStart, solid.VertexCount), set.Normals.AsSpan(solid.VertexStart, solid.VertexCount),
                    q, out normal, out _) - solid.Radius;
        }
    }

    /// <summary>
    /// Whether a point (fixture space) is at least <paramref name="far"/> from the fixture's surface;
    /// cheaper than the distance, since an outline's furthest side already bounds it from below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool FartherThan(in FluidSolid solid, FluidSolidSet set, Vector2 q, float far)
    {
        if (solid.Kind != SolidKind.Polygon) return Distance(in solid, set, q, out _) >= far;
        ReadOnlySpan<Vector2> v = set.Vertices.AsSpan(solid.VertexStart, solid.VertexCount);
        ReadOnlySpan<Vector2> n = set.Normals.AsSpan(solid.VertexStart, solid.VertexCount);
        float reach = far + solid.Radius;
        for (int k = 0; k < v.Length; k++)
            if (Flat.Dot(n[k], q - v[k]) >= reach) return true;
        return PolygonDistance(v, n, q, out _, out _) >= reach;
    }

    /// <summary>
    /// Room beyond a reach, in units, that a side's line must leave before a point counts as clear of
    /// it without working out its distance: far above the rounding of the distances, far below a particle.
    /// </summary>
    private const float Clearance = 1e-4f;

    /// <summary>
    /// Whether a point (fixture space) lies beyond one of a convex outline's sides by more than
    /// <paramref name="far"/> and <see cref="Clearance"/>: then it is surely farther than
    /// <paramref name="far"/> from the outline, found from one product per side. False for other shapes.
    /// </summary>
    public static bool Beyond(in FluidSolid solid, FluidSolidSet set, Vector2 q, float far)
    {
        if (solid.Kind != SolidKind.Polygon) return false;
        ReadOnlySpan<Vector2> v = set.Vertices.AsSpan(solid.VertexStart, solid.VertexCount);
        ReadOnlySpan<Vector2> n = set.Normals.AsSpan(solid.VertexStart, solid.VertexCount);
        float reach = far + solid.Radius + Clearance;
        for (int k = 0; k < v.Length; k++)
            if (Flat.Dot(n[k], q - v[k]) >= reach) return true;
        return false;
    }

    // ---- discs ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Circle(Vector2 c, float reach, Vector2 from, Vector2 to, out Vector2 resolved, out Vector2 normal)
    {
        Vector2 dTo = to - c, dFrom = from - c;
        float reach2 = reach * reach;
        bool fromOutside = Flat.Length2(dFrom) >= reach2 * 0.999f;
        if (Flat.Length2(dTo) >= reach2)
        {
            // Ends outside: only a path straight through counts.
            if (!fromOutside || !EntersCircle(dFrom, to - from, reach, out float t))
            {
                resolved = to;
                normal = Vector2.Zero;
                return false;
            }
            normal = Unit(dFrom + (to - from) * t, dFrom);
        }
        else if (fromOutside && Flat.Dot(dFrom, dTo) < 0f && EntersCircle(dFrom, to - from, reach, out float t))
        {
            // Past the centre: out through the side it came in by.
            normal = Unit(dFrom + (to - from) * t, dFrom);
        }
        else
        {
            normal = Unit(dTo, dFrom);
        }
        resolved = c + normal * reach;
        return true;
    }

    /// <summary>Where along <paramref name="d"/> a path from <paramref name="p"/> (relative to the centre) first meets the circle.</summary>
    private static bool EntersCircle(Vector2 p, Vector2 d, float reach, out float t)
    {
        t = 0f;
        float a = Flat.Length2(d);
        if (a < 1e-12f) return false;
        float b = Flat.Dot(p, d);
        float c = Flat.Length2(p) - reach * reach;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t is >= 0f and <= 1f;
    }

    // ---- edges ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Edge(Vector2 a, Vector2 b, float reach, Vector2 from, Vector2 to, out Vector2 resolved, out Vector2 normal)
    {
        Vector2 e = b - a;
        float length2 = Flat.Length2(e);
        Vector2 left = LeftNormal(a, b);
        float sideFrom = Flat.Dot(left, from - a), sideTo = Flat.Dot(left, to - a);
        float t = length2 > 0f ? Math.Clamp(Flat.Dot(to - a, e) / length2, 0f, 1f) : 0f;
        Vector2 closest = a + e * t;
        Vector2 dTo = to - closest;
        if (Flat.Length2(dTo) >= reach * reach)
        {
            // Ends clear of the edge: it still met it if the path crossed the segment itself.
            if (sideFrom * sideTo < 0f && length2 > 0f)
            {
                float u = sideFrom / (sideFrom - sideTo);
                Vector2 hit = from + (to - from) * u;
                float along = Flat.Dot(hit - a, e) / length2;
                if (along is >= 0f and <= 1f)
                {
                    normal = sideFrom > 0f ? left : -left;
                    resolved = to + normal * (reach - Flat.Dot(normal, to - a));
                    return true;
                }
            }
            resolved = to;
            normal = Vector2.Zero;
            return false;
        }
        if (t is > 0f and < 1f)
        {
            // Along the segment: back out on the side it came from, even if it got past the line.
            float side = sideFrom != 0f ? sideFrom : sideTo;
            normal = side >= 0f ? left : -left;
            resolved = to + normal * (reach - Flat.Dot(normal, to - a));
            return true;
        }
        normal = Unit(dTo, from - closest);
        resolved = closest + normal * reach;
        return true;
    }

    private static Vector2 LeftNormal(Vector2 a, Vector2 b)
    {
        Vector2 e = b - a;
        float length = Flat.Length(e);
        return length > 1e-9f ? new Vector2(-e.Y, e.X) / length : Vector2.UnitY;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 q)
    {
        Vector2 e = b - a;
        float length2 = Flat.Length2(e);
        float t = length2 > 0f ? Math.Clamp(Flat.Dot(q - a, e) / length2, 0f, 1f) : 0f;
        return a + e * t;
    }

    // ---- convex outlines ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Polygon(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, float reach, Vector2 from, Vector2 to, out Vector2 resolved, out Vector2 normal)
    {
        // A path whose ends both lie clearly beyond one side's line stays out of the outline.
        float clear = reach + Clearance;
        for (int k = 0; k < v.Length; k++)
        {
            if (Flat.Dot(n[k], to - v[k]) < clear || Flat.Dot(n[k], from - v[k]) < clear) continue;
            resolved = to;
            normal = Vector2.Zero;
            return false;
        }
        float dTo = PolygonDistance(v, n, to, out Vector2 nearest, out int faceTo);
        if (dTo >= reach)
        {
            if (!Enters(v, n, reach, from, to, out int faceIn))
            {
                resolved = to;
                normal = Vector2.Zero;
                return false;
            }
            // Straight through: back onto the side it came in by.
            normal = n[faceIn];
            resolved = to + normal * (reach - Flat.Dot(normal, to - v[faceIn]));
            return true;
        }
        int faceFrom = FurthestSide(v, n, from, out float outside);
        if (outside > 0f && faceFrom != faceTo)
        {
            // Nearer another side than the one it was outside of (through a thin bar, or far into a
            // thick one): back out on the side it came from.
            normal = n[faceFrom];
            resolved = to + normal * (reach - Flat.Dot(normal, to - v[faceFrom]));
            return true;
        }
        normal = nearest;
        resolved = to + normal * (reach - dTo);
        return true;
    }

    /// <summary>The side <paramref name="q"/> is furthest out of, and how far (negative inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FurthestSide(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, Vector2 q, out float separation)
    {
        int face = 0;
        separation = float.MinValue;
        for (int k = 0; k < v.Length; k++)
        {
            float s = Flat.Dot(n[k], q - v[k]);
            if (s <= separation) continue;
            separation = s;
            face = k;
        }
        return face;
    }

    /// <summary>
    /// Distance from <paramref name="q"/> to the outline, negative inside (the depth below the nearest
    /// side), with the outward normal there and the side it is furthest out of.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PolygonDistance(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, Vector2 q, out Vector2 normal, out int face)
    {
        int count = v.Length;
        Span<float> sides = stackalloc float[count];
        float best = float.MinValue;
        face = 0;
        for (int k = 0; k < count; k++)
        {
            float s = Flat.Dot(n[k], q - v[k]);
            sides[k] = s;
            if (s > best)
            {
                best = s;
                face = k;
            }
        }
        if (best <= 0f)
        {
            normal = n[face];
            return best;
        }
        // Outside: the nearest point lies on a side that faces the point.
        float nearest2 = float.MaxValue;
        Vector2 nearest = q;
        int nearestSide = face;
        for (int k = 0; k < count; k++)
        {
            if (sides[k] <= 0f) continue;
            Vector2 c = ClosestOnSegment(v[k], v[k + 1 == count ? 0 : k + 1], q);
            float d2 = Flat.Distance2(q, c);
            if (d2 >= nearest2) continue;
            nearest2 = d2;
            nearest = c;
            nearestSide = k;
        }
        float distance = MathF.Sqrt(nearest2);
        normal = nearest2 > 1e-18f ? (q - nearest) / distance : n[nearestSide];
        return distance;
    }

    /// <summary>
    /// Whether the path from <paramref name="from"/>, outside the outline's sides moved out by
    /// <paramref name="reach"/>, enters them before reaching <paramref name="to"/>; and through which side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Enters(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, float reach, Vector2 from, Vector2 to, out int face)
    {
        Vector2 d = to - from;
        float enter = 0f, leave = 1f;
        face = -1;
        for (int k = 0; k < v.Length; k++)
        {
            float room = reach - Flat.Dot(n[k], from - v[k]);
            float rate = Flat.Dot(n[k], d);
            if (rate == 0f)
            {
                if (room < 0f) return false;
                continue;
            }
            float t = room / rate;
            if (rate < 0f)
            {
                // A path starting on the side itself (a particle resting on it) enters there too.
                if (t > enter || (face < 0 && room <= OnSide * reach))
                {
                    enter = Math.Max(t, 0f);
                    face = k;
                }
            }
            else if (t < leave)
            {
                leave = t;
            }
            if (enter > leave) return false;
        }
        return face >= 0 && enter <= leave;
    }

    private static Vector2 Unit(Vector2 d, Vector2 fallback)
    {
        float length = Flat.Length(d);
        if (length > 1e-9f) return d / length;
        length = Flat.Length(fallback);
        return length > 1e-9f ? fallback / length : Vector2.UnitY;
    }
}
