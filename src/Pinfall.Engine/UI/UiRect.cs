using System.Numerics;

namespace Pinfall.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: its lowest corner and its size. In canvas units (y up) the corner is the
/// bottom-left; in screen pixels (y down) it is the top-left. Contains is half-open, so two buttons
/// that share an edge never both claim a point on it.
/// </summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    /// <summary>The rectangle spanning two corners, lowest first.</summary>
    public static UiRect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;
}
