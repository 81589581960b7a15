using System.Numerics;

namespace Pinfall.Desktop.Layout;

/// <summary>
/// Where the 9:16 game area sits in a window. The window is measured in its own (logical) pixels and
/// drawn in render pixels, which are logical pixels times the DPI scale; the area is fitted and centred
/// in whole render pixels so the game texture lands on the screen one texel per pixel.
/// </summary>
public readonly record struct Letterbox(Vector2 WindowSize, Vector2 DpiScale, int AreaX, int AreaY, int AreaWidth, int AreaHeight)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>Size of the game area in render pixels: the screen size the game lays itself out for.</summary>
    public Vector2 AreaSize => new(AreaWidth, AreaHeight);

    /// <summary>The window's size in render pixels.</summary>
    public (int Width, int Height) RenderSize => (RenderPixels(WindowSize.X, DpiScale.X), RenderPixels(WindowSize.Y, DpiScale.Y));

    /// <summary>The game area in the window's logical pixels (top-left and size), where the game texture is drawn.</summary>
    public (Vector2 Position, Vector2 Size) AreaInWindow
        => (new Vector2(AreaX / DpiScale.X, AreaY / DpiScale.Y), new Vector2(AreaWidth / DpiScale.X, AreaHeight / DpiScale.Y));

    /// <summary>Fits the game area into a window of <paramref name="windowSize"/> logical pixels at <paramref name="dpiScale"/>.</summary>
    public static Letterbox Fit(Vector2 windowSize, Vector2 dpiScale)
    {
        Vector2 scale = new(ValidScale(dpiScale.X), ValidScale(dpiScale.Y));
        Vector2 size = Vector2.Max(windowSize, Vector2.Zero);
        int width = RenderPixels(size.X, scale.X);
        int height = RenderPixels(size.Y, scale.Y);
        int areaWidth, areaHeight;
        // Compared in integers so a window of exactly 9:16 is never shaved by a rounding pixel.
        if ((long)width * AspectHeight > (long)height * AspectWidth)
        {
            areaHeight = height;
            areaWidth = (int)((long)height * AspectWidth / AspectHeight);
        }
        else
        {
            areaWidth = width;
            areaHeight = (int)((long)width * AspectHeight / AspectWidth);
        }
        areaWidth = Math.Max(areaWidth, 1);
        areaHeight = Math.Max(areaHeight, 1);
        return new Letterbox(size, scale, Math.Max((width - areaWidth) / 2, 0), Math.Max((height - areaHeight) / 2, 0), areaWidth, areaHeight);
    }

    /// <summary>A window point (logical pixels) in game-area pixels; points in the bars fall outside 0..size.</summary>
    public Vector2 WindowToArea(Vector2 window) => new(window.X * DpiScale.X - AreaX, window.Y * DpiScale.Y - AreaY);

    /// <summary>Whether a game-area point is on the game area rather than in a bar.</summary>
    public bool Contains(Vector2 area) => area.X >= 0f && area.Y >= 0f && area.X < AreaWidth && area.Y < AreaHeight;

    private static int RenderPixels(float logical, float scale) => Math.Max((int)MathF.Round(logical * scale), 0);

    private static float ValidScale(float s) => float.IsFinite(s) && s > 0f ? s : 1f;
}
