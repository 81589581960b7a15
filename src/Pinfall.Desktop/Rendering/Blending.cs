using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>The blend states the renderer switches between.</summary>
public static class Blending
{
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    /// <summary>
    /// Ordinary "over" blending for colour, but alpha adds up towards 1 instead of being squared, so a
    /// render texture cleared opaque stays opaque wherever translucent shapes land on it.
    /// </summary>
    public static void Over()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Every channel summed, for the fluid's field.</summary>
    public static void Sum() => Raylib.BeginBlendMode(BlendMode.AddColors);
}
