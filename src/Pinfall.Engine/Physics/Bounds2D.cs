/*
 * Derives the corners from centre and size on each call; both tests include the edges, so boxes
 * that only touch still intersect.
 */
using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>An axis-aligned box in world units: what a collider covers.</summary>
public readonly record struct Bounds2D(Vector2 center, Vector2 size)
{
    public Vector2 extents => size * 0.5f;

    public Vector2 min => center - extents;

    public Vector2 max => center + extents;

    public bool Contains(Vector2 point)
        => point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    public bool Intersects(Bounds2D other)
        => min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y;

    /// <summary>
    /// Needs min no greater than max on both axes, or Contains rejects every point.
    /// </summary>
    internal static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);
}
