using System.Numerics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// One pool whose field has been summed this frame: its particles, where its field is (texture and
/// colour channel) and the pixel box of the target its liquid can cover, which is all the shader pass
/// works on.
/// </summary>
public readonly record struct PreparedPool(ReadOnlyMemory<Vector2> Positions, float Reach, int Field, int Channel, int X0, int Y0, int X1, int Y1)
{
    /// <summary>Room around the blobs, so the soft edge and the lava's glow are not cut off.</summary>
    public const int Margin = 2;

    /// <summary>Nothing of it lands on the target.</summary>
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>
    /// The box around <paramref name="batch"/>'s blobs of <paramref name="reach"/> pixels, kept inside a
    /// <paramref name="width"/>×<paramref name="height"/> target.
    /// </summary>
    public static PreparedPool Measure(in FluidBatch batch, in Matrix3x2 worldToPixels, float reach, int width, int height, int field, int channel)
    {
        ReadOnlySpan<Vector2> positions = batch.Positions.Span;
        if (positions.IsEmpty || !(reach > 0f)) return new PreparedPool(batch.Positions, 0f, field, channel, 0, 0, 0, 0);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 p in positions)
        {
            Vector2 at = Vector2.Transform(p, worldToPixels);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        int x0 = Clamp(MathF.Floor(min.X - reach) - Margin, width), y0 = Clamp(MathF.Floor(min.Y - reach) - Margin, height);
        int x1 = Clamp(MathF.Ceiling(max.X + reach) + Margin, width), y1 = Clamp(MathF.Ceiling(max.Y + reach) + Margin, height);
        return new PreparedPool(batch.Positions, reach, field, channel, x0, y0, x1, y1);
    }

    // Far-off particles (a drop flung off screen) may be beyond int's range; clamp while still a float.
    private static int Clamp(float v, int limit) => (int)Math.Clamp(v, 0f, limit);
}
