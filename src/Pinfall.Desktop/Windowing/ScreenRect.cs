namespace Pinfall.Desktop.Windowing;

/// <summary>A rectangle of the desktop in screen units: a monitor, or the inside of a window.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The part of this rectangle that also lies in <paramref name="other"/>; empty (0 wide or high) when none does.</summary>
    public ScreenRect Overlap(ScreenRect other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return new ScreenRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>The area, as a long so a rectangle of a huge desktop does not overflow.</summary>
    public long Area => (long)Width * Height;
}
