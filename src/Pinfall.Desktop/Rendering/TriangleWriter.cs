using System.Numerics;
using RayColor = Raylib_cs.Color;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Gathers coloured triangles and draws them at <see cref="End"/>, which must come before anything else
/// draws through raylib. Edges are anti-aliased by hand: every filled outline gets a one-pixel band
/// fading to clear, so shapes stay smooth in render textures, which have no multisampling.
/// </summary>
public sealed class TriangleWriter : IDisposable
{
    /// <summary>Width in pixels of the fade at an edge.</summary>
    public const float Fringe = 1f;

    private readonly Triangulator triangulator = new();
    private readonly VertexStream stream = new();

    /// <summary>Starts a render pass; call when the target changes.</summary>
    public void Reset() => stream.Reset();

    /// <summary>Draws what was gathered since the last call.</summary>
    public void End() => stream.Flush();

    /// <summary>Fills the outline, its edge fading over <paramref name="fringe"/> pixels centred on the outline.</summary>
    public void Fill(Contour c, RayColor color, float fringe = Fringe)
    {
        int n = c.Count;
        if (n < 3 || color.A == 0) return;
        float half = fringe * 0.5f;
        bool convex = Triangulator.IsConvex(c.Points);
        stream.Reserve(n * (fringe > 0f ? 2 : 1) + (convex ? 1 : 0));
        // The fill's corners are the inner edge of its fade: both use the same vertices.
        int inner = Row(c, -half, color);
        if (convex)
        {
            Vector2 center = Vector2.Zero;
            for (int i = 0; i < n; i++) center += c[i];
            center /= n;
            int middle = stream.Add(center, color);
            for (int i = 0; i < n; i++) stream.Triangle(middle, inner + i, inner + (i + 1) % n);
        }
        else
        {
            triangulator.Run(c.Points, c.DoubleArea);
            ReadOnlySpan<int> t = triangulator.Triangles;
            for (int k = 0; k + 2 < t.Length; k += 3) stream.Triangle(inner + t[k], inner + t[k + 1], inner + t[k + 2]);
        }
        if (fringe > 0f) Join(inner, Row(c, half, Transparent(color)), n);
    }

    /// <summary>An outline ring between two offsets of the contour (pixels, negative inside), soft on both sides.</summary>
    public void Ring(Contour c, float inner, float outer, RayColor color)
    {
        int n = c.Count;
        if (n < 3 || color.A == 0 || outer <= inner) return;
        float width = outer - inner;
        float mid = (inner + outer) * 0.5f;
        RayColor clear = Transparent(color);
        if (width <= Fringe)
        {
            // Thinner than the fade: a faint line whose strength follows its width.
            RayColor faint = color with { A = (byte)(color.A * width / Fringe) };
            stream.Reserve(3 * n);
            int inside = Row(c, mid - Fringe * 0.5f, clear), line = Row(c, mid, faint);
            Join(inside, line, n);
            Join(line, Row(c, mid + Fringe * 0.5f, clear), n);
            return;
        }
        float h = Fringe * 0.5f;
        stream.Reserve(4 * n);
        int a = Row(c, inner - h, clear), b = Row(c, inner + h, color), d = Row(c, outer - h, color);
        Join(a, b, n);
        Join(b, d, n);
        Join(d, Row(c, outer + h, clear), n);
    }

    /// <summary>A straight piece of thick line from <paramref name="a"/> to <paramref name="b"/>, soft along both long sides.</summary>
    public void Segment(Vector2 a, Vector2 b, float width, RayColor color)
    {
        Vector2 d = b - a;
        float len = d.Length();
        if (len < 1e-4f || color.A == 0) return;
        Vector2 n = new Vector2(-d.Y, d.X) / len;
        float h = Fringe * 0.5f;
        float half = MathF.Max(width * 0.5f, h);
        RayColor clear = Transparent(color);
        if (width < Fringe) color = color with { A = (byte)(color.A * width / Fringe) };
        stream.Reserve(8);
        int e0 = Pair(a, b, n * -(half + h), clear), e1 = Pair(a, b, n * -(half - h), color);
        int e2 = Pair(a, b, n * (half - h), color), e3 = Pair(a, b, n * (half + h), clear);
        Strip(e0, e1);
        Strip(e1, e2);
        Strip(e2, e3);
    }

    /// <summary>The contour's corners moved <paramref name="offset"/> pixels out, in one colour; the index of the first.</summary>
    private int Row(Contour c, float offset, RayColor color)
    {
        int first = stream.Count;
        for (int i = 0; i < c.Count; i++) stream.Add(c.Offset(i, offset), color);
        return first;
    }

    /// <summary>The closed strip between two rows of <paramref name="n"/> corners each.</summary>
    private void Join(int row0, int row1, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            stream.Triangle(row0 + i, row1 + i, row0 + j);
            stream.Triangle(row0 + j, row1 + i, row1 + j);
        }
    }

    /// <summary>Both ends of the line moved by <paramref name="offset"/>; the index of the first.</summary>
    private int Pair(Vector2 a, Vector2 b, Vector2 offset, RayColor color)
    {
        int first = stream.Add(a + offset, color);
        stream.Add(b + offset, color);
        return first;
    }

    /// <summary>The strip between two pairs made by <see cref="Pair"/>.</summary>
    private void Strip(int p0, int p1)
    {
        stream.Triangle(p0, p1, p0 + 1);
        stream.Triangle(p0 + 1, p1, p1 + 1);
    }

    private static RayColor Transparent(RayColor c) => c with { A = 0 };

    public void Dispose() => stream.Dispose();
}
