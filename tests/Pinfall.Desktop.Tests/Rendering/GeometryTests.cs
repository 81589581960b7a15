/*
 * Checks the geometry behind the vector drawing: contours, triangles, curve segment counts and the
 * world-to-pixel matrix. Points go through ContourOf to become a closed contour, and results are
 * then judged by area, corner position or count, so the tests do not depend on which triangles are
 * chosen. Offsets and triangulation are run with the outline in both directions, since neither may
 * depend on it. The matrix test uses the engine's own view as its reference.
 */
using System.Numerics;
using Pinfall.Desktop.Rendering;
using Pinfall.Engine.Rendering;

namespace Pinfall.Desktop.Tests.Rendering;

/// <summary>The pure maths under the vector drawing: outlines, their offsets, triangulation and the view matrix.</summary>
public sealed class GeometryTests
{
    private static readonly Vector2[] Square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];

    // An L: concave at (4, 4).
    private static readonly Vector2[] Ell = [new(0, 0), new(10, 0), new(10, 4), new(4, 4), new(4, 10), new(0, 10)];

    private static Contour ContourOf(IEnumerable<Vector2> points)
    {
        var c = new Contour();
        foreach (Vector2 p in points) c.Add(p);
        c.Close();
        return c;
    }

    /// <summary>
    /// Shoelace formula: the edges' cross products are summed and halved, with the modulo joining
    /// the last point to the first. For Square the edges give 0, 100, 100 and 0, so the area is
    /// 100. The absolute value makes the result the same for either direction.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++) a += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return MathF.Abs(a) * 0.5f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Offsets_move_outwards_whichever_way_the_outline_runs(bool reversed)
    {
        Contour c = ContourOf(reversed ? Square.Reverse() : Square);

        var grown = new Vector2[c.Count];
        var shrunk = new Vector2[c.Count];
        for (int i = 0; i < c.Count; i++)
        {
            grown[i] = c.Offset(i, 1f);
            shrunk[i] = c.Offset(i, -1f);
        }

        // A mitred offset of a square by 1 is a square 2 wider: corners move by (±1, ±1).
        Assert.Equal(144f, Area(grown), 3);
        // Shrinking takes 1 from both ends of each side, leaving 8 by 8.
        Assert.Equal(64f, Area(shrunk), 3);
        // Area alone would accept a grown square in the wrong place, so two opposite corners are
        // checked too. Their index changes with the direction, hence a search.
        Assert.Contains(grown, p => Vector2.Distance(p, new Vector2(-1, -1)) < 1e-4f);
        Assert.Contains(grown, p => Vector2.Distance(p, new Vector2(11, 11)) < 1e-4f);
    }

    [Fact]
    public void Repeated_and_closing_points_are_dropped()
    {
        // Five points become three: the second repeats the first, and the last returns to the
        // start.
        Contour c = ContourOf([new(0, 0), new(0, 0), new(5, 0), new(5, 5), new(0, 0)]);

        Assert.Equal(3, c.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_outline_is_covered_exactly_once(bool reversed)
    {
        Vector2[] points = reversed ? Ell.Reverse().ToArray() : Ell;
        var t = new Triangulator();
        Contour c = ContourOf(points);

        t.Run(c.Points, c.DoubleArea);

        Assert.False(Triangulator.IsConvex(points));
        // A simple outline of n points splits into n - 2 triangles, so the six-point L gives four.
        Assert.Equal(points.Length - 2, t.TriangleCount);
        float covered = 0;
        ReadOnlySpan<int> tri = t.Triangles;
        // Each triangle is three consecutive indices into the contour's points.
        for (int k = 0; k < tri.Length; k += 3) covered += Area([c[tri[k]], c[tri[k + 1]], c[tri[k + 2]]]);
        // The L is 100 less the 6 by 6 notch, which is 64. With triangles kept inside the outline,
        // a gap would lower the sum and an overlap would raise it.
        Assert.Equal(64f, covered, 3);
        // The notch's corner square (4..10, 4..10) stays empty: no triangle holds its middle.
        for (int k = 0; k < tri.Length; k += 3)
            Assert.False(InTriangle(new Vector2(7, 7), c[tri[k]], c[tri[k + 1]], c[tri[k + 2]]));
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges, whichever way the
    /// triangle winds. A point exactly on an edge gives zero and counts as outside.
    /// </summary>
    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 u, Vector2 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        float s1 = Side(q, a, b), s2 = Side(q, b, c), s3 = Side(q, c, a);
        return (s1 > 0 && s2 > 0 && s3 > 0) || (s1 < 0 && s2 < 0 && s3 < 0);
    }

    /// <summary>
    /// Radii 0.1 and 2 both give 12, the lower limit, while 10000 is held at 256.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 12)]
    [InlineData(2f, 12)]
    [InlineData(10000f, 256)]
    public void Curves_get_enough_points_but_not_without_limit(float radius, int expected)
        => Assert.Equal(expected, ContourBuilder.SegmentsFor(radius));

    [Fact]
    public void Bigger_curves_get_more_points_and_stay_within_a_quarter_pixel()
    {
        int small = ContourBuilder.SegmentsFor(20f), large = ContourBuilder.SegmentsFor(200f);
        Assert.True(large > small);
        // The gap between a chord and its arc (the sagitta) is what shows as a facet.
        float sagitta = 200f * (1f - MathF.Cos(MathF.PI / large));
        // Each segment spans 2π/n, so the half angle is π/n. At radius 200, staying within 0.25
        // takes at least 63 segments.
        Assert.True(sagitta <= 0.25f, $"sagitta {sagitta}");
    }

    [Fact]
    public void A_rounded_rectangle_outline_spans_its_size_under_the_matrix()
    {
        var c = new Contour();
        // The negative y scale flips the vertical axis, as going from y-up world units to y-down
        // pixels does; scaling comes before the move, so the shape's centre lands on (100, 200).
        Matrix3x2 m = Matrix3x2.CreateScale(10f, -10f) * Matrix3x2.CreateTranslation(100f, 200f);

        ContourBuilder.RoundedRectangle(c, m, Vector2.Zero, new Vector2(2f, 1f), 0.5f);

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (Vector2 p in c.Points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // The size passed in acts as half extents: x spans 100 ± 2 × 10 and y spans 200 ± 1 × 10.
        Assert.Equal((80f, 120f, 190f, 210f), (minX, maxX, minY, maxY));
        // The flipped axis must not make the scale negative or cancel it out.
        Assert.Equal(10f, ContourBuilder.ScaleOf(m), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, -4f)]
    [InlineData(-1f, 3.3f)]
    public void The_view_matrix_maps_like_the_view(float x, float y)
    {
        // The view is centred off the origin, so a matrix that left out the camera's position
        // would fail.
        var view = new OrthographicView(new Vector2(0.5f, -1f), 10f);
        Vector2 size = new(1080, 1920);

        Matrix3x2 m = GameRenderer.WorldToPixels(view, size);

        Vector2 expected = view.WorldToScreen(new Vector2(x, y), size);
        Vector2 actual = Vector2.Transform(new Vector2(x, y), m);
        // The two routes may round differently in float arithmetic, so they are compared to two
        // decimals.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
