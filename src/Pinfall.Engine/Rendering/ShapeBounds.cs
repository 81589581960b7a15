using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>An axis-aligned box, y up: its lowest and highest corners.</summary>
public readonly record struct ShapeBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>The smallest box holding both.</summary>
    public ShapeBounds Union(ShapeBounds other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}
