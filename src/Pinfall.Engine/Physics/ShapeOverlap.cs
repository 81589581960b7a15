using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

/// <summary>
/// Whether two placed shapes touch, skins counted, without allocating: the library's own test builds two
/// lists on every call, and the trigger scan and the overlap queries make it many times a step. A shape is
/// a core (a circle's centre, an edge's segment, a polygon's convex outline) widened by its radius; two
/// shapes touch when their cores come within the sum of their radii, or one core holds the other.
/// </summary>
internal static class ShapeOverlap
{
    // The library's own limit on a polygon's corners; a larger one would take the library's test.
    private const int MaxCorners = 8;

    public static bool Test(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        Span<Vector2> coreA = stackalloc Vector2[MaxCorners];
        Span<Vector2> coreB = stackalloc Vector2[MaxCorners];
        int na = Core(a, ref xa, coreA, out float ra);
        int nb = Core(b, ref xb, coreB, out float rb);
        // A shape the engine never makes (a chain): the library's test, allocations and all.
        if (na == 0 || nb == 0) return AetherCollision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        return Touch(coreA[..na], ra, coreB[..nb], rb);
    }

    /// <summary>
    /// Whether the cores <paramref name="a"/> and <paramref name="b"/> (one point, a segment's two ends, or
    /// a convex outline's corners in order) come within <paramref name="ra"/> + <paramref name="rb"/>.
    /// </summary>
    public static bool Touch(ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb)
    {
        float reach = ra + rb;
        float reachSquared = reach * reach;
        int sidesA = Sides(a.Length), sidesB = Sides(b.Length);
        for (int i = 0; i < sidesA; i++)
        {
            Vector2 p1 = a[i], q1 = a[(i + 1) % a.Length];
            for (int j = 0; j < sidesB; j++)
                if (SegmentDistanceSquared(p1, q1, b[j], b[(j + 1) % b.Length]) <= reachSquared) return true;
        }
        // No part of the outlines is within reach: either one core holds the other, or they are apart.
        return (a.Length >= 3 && Holds(a, b[0])) || (b.Length >= 3 && Holds(b, a[0]));
    }

    /// <summary>The corners of <paramref name="shape"/>'s core in world space; 0 for a kind of shape not handled here.</summary>
    private static int Core(Shape shape, ref ATransform xf, Span<Vector2> corners, out float radius)
    {
        radius = shape.Radius;
        switch (shape)
        {
            case CircleShape circle:
                corners[0] = Place(circle.Position, ref xf);
                return 1;
            case EdgeShape edge:
                corners[0] = Place(edge.Vertex1, ref xf);
                corners[1] = Place(edge.Vertex2, ref xf);
                return 2;
            case PolygonShape polygon when polygon.Vertices.Count <= corners.Length:
                for (int i = 0; i < polygon.Vertices.Count; i++) corners[i] = Place(polygon.Vertices[i], ref xf);
                return polygon.Vertices.Count;
            default:
                return 0;
        }
    }

    private static Vector2 Place(AVector2 local, ref ATransform xf) => ATransform.Multiply(ref local, ref xf).ToNumerics();

    // A point is one segment of no length, a segment one side, an outline as many sides as corners.
    private static int Sides(int corners) => corners < 3 ? 1 : corners;

    /// <summary>Whether the convex outline <paramref name="outline"/> (either winding) holds <paramref name="point"/>, edges included.</summary>
    private static bool Holds(ReadOnlySpan<Vector2> outline, Vector2 point)
    {
        bool left = false, right = false;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 from = outline[i], to = outline[(i + 1) % outline.Length];
            float side = Cross(to - from, point - from);
            if (side > 0f) left = true;
            else if (side < 0f) right = true;
            if (left && right) return false;
        }
        return true;
    }

    private static float SegmentDistanceSquared(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        if (Crosses(p1, q1, p2, q2)) return 0f;
        return MathF.Min(
            MathF.Min(PointSegmentSquared(p1, p2, q2), PointSegmentSquared(q1, p2, q2)),
            MathF.Min(PointSegmentSquared(p2, p1, q1), PointSegmentSquared(q2, p1, q1)));
    }

    /// <summary>Whether the segments cross each other properly; touching and overlapping ends are left to the distances.</summary>
    private static bool Crosses(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        float d1 = Cross(q1 - p1, p2 - p1), d2 = Cross(q1 - p1, q2 - p1);
        float d3 = Cross(q2 - p2, p1 - p2), d4 = Cross(q2 - p2, q1 - p2);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float PointSegmentSquared(Vector2 point, Vector2 from, Vector2 to)
    {
        Vector2 along = to - from;
        float length = along.LengthSquared();
        float t = length > 0f ? Math.Clamp(Vector2.Dot(point - from, along) / length, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(point, from + along * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
