using System.Numerics;

namespace Pinfall.Tools.Icons;

/// <summary>
/// A shape of the icon by its signed distance: negative inside, positive outside, in the units of the
/// shape's own coordinates. Open lines have no inside and are only ever stroked.
/// </summary>
public abstract record IconShape
{
    public abstract float Distance(Vector2 point);

    /// <summary>Whether the shape encloses an area that can be filled.</summary>
    public virtual bool Closed => true;

    /// <summary>A circle around <paramref name="Centre"/>.</summary>
    public sealed record Circle(Vector2 Centre, float Radius) : IconShape
    {
        public override float Distance(Vector2 point) => Vector2.Distance(point, Centre) - Radius;
    }

    /// <summary>An upright rectangle from its top-left corner, with corners rounded by <paramref name="CornerRadius"/>.</summary>
    public sealed record Box(Vector2 Corner, Vector2 Size, float CornerRadius) : IconShape
    {
        public override float Distance(Vector2 point)
        {
            Vector2 half = Size / 2;
            float r = MathF.Min(CornerRadius, MathF.Min(half.X, half.Y));
            Vector2 q = Vector2.Abs(point - (Corner + half)) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }
    }

    /// <summary>Points joined in order, open at both ends: the distance to the nearest of its segments.</summary>
    public sealed record Polyline(IReadOnlyList<Vector2> Points) : IconShape
    {
        public override bool Closed => false;

        public override float Distance(Vector2 point)
        {
            if (Points.Count == 1) return Vector2.Distance(point, Points[0]);
            float best = float.MaxValue;
            for (int i = 1; i < Points.Count; i++) best = MathF.Min(best, SegmentDistance(point, Points[i - 1], Points[i]));
            return best;
        }
    }

    /// <summary>Points joined in order and back to the first, filled by the even-odd rule.</summary>
    public sealed record Polygon(IReadOnlyList<Vector2> Points) : IconShape
    {
        public override float Distance(Vector2 point)
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = Points.Count - 1; i < Points.Count; j = i++)
            {
                Vector2 a = Points[j], b = Points[i];
                best = MathF.Min(best, SegmentDistance(point, a, b));
                if ((b.Y > point.Y) != (a.Y > point.Y) && point.X < (a.X - b.X) * (point.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            }
            return inside ? -best : best;
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        float t = length == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
