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
    private RayColor current;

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
        if (Triangulator.IsConvex(c.Points))
        {
            Vector2 center = Vector2.Zero;
            for (int i = 0; i < n; i++) center += c[i];
            center /= n;
            SetColor(color);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Vertex(center);
                Vertex(c.Offset(i, -half));
                Vertex(c.Offset(j, -half));
            }
        }
        else
        {
            triangulator.Run(c.Points, c.DoubleArea);
            ReadOnlySpan<int> t = triangulator.Triangles;
            SetColor(color);
            for (int k = 0; k < t.Length; k++) Vertex(c.Offset(t[k], -half));
        }
        if (fringe > 0f) Band(c, -half, color, half, Transparent(color));
    }

    /// <summary>An outline ring between two offsets of the contour (pixels, negative inside), soft on both sides.</summary>
    public void Ring(Contour c, float inner, float outer, RayColor color)
    {
        if (c.Count < 3 || color.A == 0 || outer <= inner) return;
        float width = outer - inner;
        float mid = (inner + outer) * 0.5f;
        RayColor clear = Transparent(color);
        if (width <= Fringe)
        {
            // Thinner than the fade: a faint line whose strength follows its width.
            RayColor faint = color with { A = (byte)(color.A * width / Fringe) };
            Band(c, mid - Fringe * 0.5f, clear, mid, faint);
            Band(c, mid, faint, mid + Fringe * 0.5f, clear);
            return;
        }
        float h = Fringe * 0.5f;
        Band(c, inner - h, clear, inner + h, color);
        Band(c, inner + h, color, outer - h, color);
        Band(c, outer - h, color, outer + h, clear);
    }

    /// <summary>The strip between two offsets of the contour, each with its own colour.</summary>
    public void Band(Contour c, float d0, RayColor c0, float d1, RayColor c1)
    {
        int n = c.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector2 a0 = c.Offset(i, d0), b0 = c.Offset(j, d0), a1 = c.Offset(i, d1), b1 = c.Offset(j, d1);
            SetColor(c0); Vertex(a0);
            SetColor(c1); Vertex(a1);
            SetColor(c0); Vertex(b0);
            Vertex(b0);
            SetColor(c1); Vertex(a1);
            Vertex(b1);
        }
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
        Strip(a, b, n * -(half + h), clear, n * -(half - h), color);
        Strip(a, b, n * -(half - h), color, n * (half - h), color);
        Strip(a, b, n * (half - h), color, n * (half + h), clear);
    }

    private void Strip(Vector2 a, Vector2 b, Vector2 o0, RayColor c0, Vector2 o1, RayColor c1)
    {
        SetColor(c0); Vertex(a + o0);
        SetColor(c1); Vertex(a + o1);
        SetColor(c0); Vertex(b + o0);
        Vertex(b + o0);
        SetColor(c1); Vertex(a + o1);
        Vertex(b + o1);
    }

    private static RayColor Transparent(RayColor c) => c with { A = 0 };

    private void SetColor(RayColor c) => current = c;

    private void Vertex(Vector2 p) => stream.Add(p, current);

    public void Dispose() => stream.Dispose();
}
