using EngineColor = Pinfall.Engine.Mathematics.Color;
using RayColor = Raylib_cs.Color;

namespace Pinfall.Desktop.Rendering;

/// <summary>The engine's float colours as the bytes raylib draws with.</summary>
public static class RaylibColors
{
    /// <summary>Each channel clamped to 0..1 and rounded to 0..255; NaN becomes 0.</summary>
    public static RayColor ToRaylib(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static RayColor ToRaylib(EngineColor c, float alpha) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    public static byte ToByte(float channel)
    {
        if (!(channel > 0f)) return 0;
        if (channel >= 1f) return 255;
        return (byte)MathF.Round(channel * 255f, MidpointRounding.AwayFromZero);
    }

    /// <summary>The colour moved towards black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static EngineColor Darken(EngineColor c, float amount)
    {
        float k = 1f - Math.Clamp(amount, 0f, 1f);
        return new EngineColor(c.r * k, c.g * k, c.b * k, c.a);
    }
}
