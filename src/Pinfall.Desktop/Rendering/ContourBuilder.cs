using System.Numerics;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Traces the game's round shapes into a <see cref="Contour"/>: built in the shape's own units, placed by
/// a matrix into render pixels, with as many points as keep every chord within a quarter pixel of the curve.
/// </summary>
public static class ContourBuilder
{
    private const float Tolerance = 0.25f;
    private const int MinSegments = 12;
    private const int MaxSegments = 256;

    /// <summary>Points for a full turn of a curve of <paramref name="radiusPixels"/>.</summary>
    public static int SegmentsFor(float radiusPixels)
    {
        if (!(radiusPixels > Tolerance)) return MinSegments;
        float step = 2f * MathF.Acos(1f - Tolerance / radiusPixels);
        int n = (int)MathF.Ceiling(2f * MathF.PI / step);
        return Math.Clamp(n, MinSegments, MaxSegments);
    }

    /// <summary>How many render pixels one unit of the matrix's input covers, on average over directions.</summary>
    public static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    public static void Ellipse(Contour c, in Matrix3x2 m, Vector2 center, Vector2 radii)
    {
        c.Clear();
        int n = SegmentsFor(MathF.Max(radii.X, radii.Y) * MaxAxisScale(m));
        for (int i = 0; i < n; i++)
        {
            float a = i * (2f * MathF.PI / n);
            c.Add(Vector2.Transform(center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y), m));
        }
        c.Close();
    }

    /// <summary>A rectangle of half-size <paramref name="half"/> whose corners are arcs of <paramref name="radius"/> (0 for sharp).</summary>
    public static void RoundedRectangle(Contour c, in Matrix3x2 m, Vector2 center, Vector2 half, float radius)
    {
        c.Clear();
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        Vector2 inner = half - new Vector2(radius);
        int perCorner = radius > 0f ? Math.Max(SegmentsFor(radius * MaxAxisScale(m)) / 4, 2) : 0;
        Corner(c, m, center + inner, radius, 0f, perCorner);
        Corner(c, m, center + new Vector2(-inner.X, inner.Y), radius, 0.5f * MathF.PI, perCorner);
        Corner(c, m, center - inner, radius, MathF.PI, perCorner);
        Corner(c, m, center + new Vector2(inner.X, -inner.Y), radius, 1.5f * MathF.PI, perCorner);
        c.Close();
    }

    /// <summary>A box with fully round ends along its longer side.</summary>
    public static void Capsule(Contour c, in Matrix3x2 m, Vector2 center, Vector2 size)
    {
        c.Clear();
        float r = MathF.Min(size.X, size.Y) * 0.5f;
        int half = Math.Max(SegmentsFor(r * MaxAxisScale(m)) / 2, 4);
        if (size.X >= size.Y)
        {
            float reach = size.X * 0.5f - r;
            Arc(c, m, center + new Vector2(reach, 0f), r, -0.5f * MathF.PI, half);
            Arc(c, m, center - new Vector2(reach, 0f), r, 0.5f * MathF.PI, half);
        }
        else
        {
            float reach = size.Y * 0.5f - r;
            Arc(c, m, center + new Vector2(0f, reach), r, 0f, half);
            Arc(c, m, center - new Vector2(0f, reach), r, MathF.PI, half);
        }
        c.Close();
    }

    public static void Polygon(Contour c, in Matrix3x2 m, IReadOnlyList<Vector2> points)
    {
        c.Clear();
        for (int i = 0; i < points.Count; i++) c.Add(Vector2.Transform(points[i], m));
        c.Close();
    }

    private static void Corner(Contour c, in Matrix3x2 m, Vector2 at, float radius, float start, int steps)
    {
        if (steps == 0)
        {
            c.Add(Vector2.Transform(at, m));
            return;
        }
        for (int i = 0; i <= steps; i++)
        {
            float a = start + i * (0.5f * MathF.PI / steps);
            c.Add(Vector2.Transform(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m));
        }
    }

    /// <summary>Half a turn starting at <paramref name="start"/>.</summary>
    private static void Arc(Contour c, in Matrix3x2 m, Vector2 at, float radius, float start, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = start + i * (MathF.PI / steps);
            c.Add(Vector2.Transform(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m));
        }
    }

    private static float MaxAxisScale(in Matrix3x2 m)
        => MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
