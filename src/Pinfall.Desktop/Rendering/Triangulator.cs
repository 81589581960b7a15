using System.Numerics;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Splits a closed outline into triangles: a fan when it is convex, ear clipping when not (a polygon
/// with a notch). Works on reused index arrays, so a frame of polygons allocates nothing.
/// </summary>
public sealed class Triangulator
{
    private int[] ring = new int[64];
    private int[] triangles = new int[192];

    /// <summary>Corner indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, TriangleCount * 3);

    public int TriangleCount { get; private set; }

    public static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        int sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            float cross = Cross(p[i], p[(i + 1) % p.Length], p[(i + 2) % p.Length]);
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = cross > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Triangulates the outline; <paramref name="doubleArea"/> gives its winding.</summary>
    public void Run(ReadOnlySpan<Vector2> p, float doubleArea)
    {
        TriangleCount = 0;
        int n = p.Length;
        if (n < 3) return;
        Ensure(n);
        if (IsConvex(p))
        {
            for (int i = 1; i < n - 1; i++) Emit(0, i, i + 1);
            return;
        }
        for (int i = 0; i < n; i++) ring[i] = i;
        float winding = doubleArea >= 0f ? 1f : -1f;
        int left = n, guard = 0;
        int at = 0;
        while (left > 3 && guard < n * n)
        {
            guard++;
            int ia = ring[(at + left - 1) % left], ib = ring[at % left], ic = ring[(at + 1) % left];
            if (IsEar(p, ia, ib, ic, winding, left))
            {
                Emit(ia, ib, ic);
                RemoveAt(at % left, left);
                left--;
                at = Math.Max(at - 1, 0);
            }
            else
            {
                at = (at + 1) % left;
            }
        }
        // A self-crossing outline can leave no clean ear; what is left is fanned so something still shows.
        for (int i = 1; i < left - 1; i++) Emit(ring[0], ring[i], ring[i + 1]);
    }

    private bool IsEar(ReadOnlySpan<Vector2> p, int ia, int ib, int ic, float winding, int left)
    {
        Vector2 a = p[ia], b = p[ib], c = p[ic];
        if (Cross(a, b, c) * winding <= 0f) return false;
        for (int k = 0; k < left; k++)
        {
            int j = ring[k];
            if (j == ia || j == ib || j == ic) continue;
            if (Inside(p[j], a, b, c, winding)) return false;
        }
        return true;
    }

    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c, float winding)
        => Cross(a, b, q) * winding >= 0f && Cross(b, c, q) * winding >= 0f && Cross(c, a, q) * winding >= 0f;

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);

    private void RemoveAt(int index, int length)
    {
        for (int i = index; i < length - 1; i++) ring[i] = ring[i + 1];
    }

    private void Emit(int a, int b, int c)
    {
        int k = TriangleCount * 3;
        triangles[k] = a;
        triangles[k + 1] = b;
        triangles[k + 2] = c;
        TriangleCount++;
    }

    private void Ensure(int n)
    {
        if (ring.Length < n) ring = new int[n * 2];
        if (triangles.Length < n * 3) triangles = new int[n * 6];
    }
}
