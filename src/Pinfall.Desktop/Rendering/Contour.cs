using System.Numerics;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// A closed outline in render pixels with, for each corner, the direction and length that moves it one
/// pixel outwards (mitred), so fills, anti-aliased fringes and outline rings are all offsets of one path.
/// The arrays are kept and reused from shape to shape.
/// </summary>
public sealed class Contour
{
    // Sharp spikes would shoot their mitre far out; beyond this they are cut short.
    private const float MaxMiter = 3f;

    private Vector2[] points = new Vector2[256];
    private Vector2[] outward = new Vector2[256];

    public int Count { get; private set; }

    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, Count);

    /// <summary>Twice the signed area; its sign says which way the outline runs.</summary>
    public float DoubleArea { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Appends a corner; one that repeats the last corner is dropped.</summary>
    public void Add(Vector2 p)
    {
        if (Count > 0 && Vector2.DistanceSquared(points[Count - 1], p) < 1e-6f) return;
        if (Count == points.Length)
        {
            Array.Resize(ref points, Count * 2);
            Array.Resize(ref outward, Count * 2);
        }
        points[Count++] = p;
    }

    /// <summary>The corner moved <paramref name="pixels"/> outwards (negative moves it in).</summary>
    public Vector2 Offset(int i, float pixels) => points[i] + outward[i] * pixels;

    public Vector2 this[int i] => points[i];

    /// <summary>Finishes the outline: drops a closing repeat and works out the outward directions.</summary>
    public void Close()
    {
        if (Count > 1 && Vector2.DistanceSquared(points[0], points[Count - 1]) < 1e-6f) Count--;
        float area = 0f;
        for (int i = 0; i < Count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        DoubleArea = area;
        float side = area >= 0f ? 1f : -1f;
        for (int i = 0; i < Count; i++)
        {
            Vector2 prev = points[(i + Count - 1) % Count], here = points[i], next = points[(i + 1) % Count];
            Vector2 n0 = EdgeNormal(prev, here, side), n1 = EdgeNormal(here, next, side);
            Vector2 sum = n0 + n1;
            float len = sum.Length();
            if (len < 1e-4f)
            {
                outward[i] = n1;
                continue;
            }
            Vector2 m = sum / len;
            float cos = Vector2.Dot(m, n1);
            outward[i] = m * MathF.Min(1f / MathF.Max(cos, 1e-3f), MaxMiter);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        Vector2 d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        return new Vector2(d.Y, -d.X) * (side / len);
    }
}
