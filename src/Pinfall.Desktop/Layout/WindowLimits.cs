using System.Numerics;

namespace Pinfall.Desktop.Layout;

/// <summary>
/// The smallest the window may be made: a 360×640 game area in the window's logical pixels, where the
/// level captions, coin counter and pin rings still read at a glance.
/// </summary>
public static class WindowLimits
{
    public const int MinimumLogicalWidth = 360;
    public const int MinimumLogicalHeight = 640;

    /// <summary>
    /// The minimum in the units the window system sizes windows in. Where those are device pixels
    /// (<paramref name="unitsArePixels"/>; raylib's HiDPI window on Linux and Windows), the DPI scale
    /// multiplies the logical minimum; where they are logical points (macOS), it stays as it is.
    /// </summary>
    public static (int Width, int Height) MinimumSize(Vector2 dpiScale, bool unitsArePixels)
    {
        if (!unitsArePixels) return (MinimumLogicalWidth, MinimumLogicalHeight);
        return (Scaled(MinimumLogicalWidth, dpiScale.X), Scaled(MinimumLogicalHeight, dpiScale.Y));
    }

    private static int Scaled(int logical, float scale)
        => float.IsFinite(scale) && scale > 1f ? (int)MathF.Ceiling(logical * scale - 1e-3f) : logical;
}
