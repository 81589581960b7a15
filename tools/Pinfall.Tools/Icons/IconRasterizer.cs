using System.Numerics;

namespace Pinfall.Tools.Icons;

/// <summary>
/// Paints an <see cref="IconDrawing"/> into a square of pixels: four by four samples a pixel, each
/// smoothed over its own width by the shapes' distances, so outlines stay soft and a line thinner than a
/// pixel still shows at 16 px in proportion to its width.
/// </summary>
public static class IconRasterizer
{
    private const int Samples = 4;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, as straight RGBA bytes, row by row from the top.</summary>
    public static byte[] Render(IconDrawing drawing, int size)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        float unitsPerPixel = drawing.Size / size;
        // A sample's distance in icon units, times this, is in sample widths.
        float perSample = Samples / unitsPerPixel;
        var rgba = new byte[size * size * 4];
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        Vector2 point = drawing.Origin + new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples) * unitsPerPixel;
                        sum += Sample(drawing.Paints, point, perSample);
                    }
                }
                Store(rgba, (y * size + x) * 4, sum / (Samples * Samples));
            }
        });
        return rgba;
    }

    /// <summary>The colour at <paramref name="point"/>, premultiplied, every paint laid over the ones before.</summary>
    private static Vector4 Sample(IReadOnlyList<IconPaint> paints, Vector2 point, float perSample)
    {
        Vector4 colour = Vector4.Zero;
        foreach (IconPaint paint in paints)
        {
            float clip = paint.Clip is { } c ? Coverage(c.Shape.Distance(Vector2.Transform(point, c.ToShape)) * c.Scale * perSample) : 1;
            if (clip <= 0) continue;
            float distance = paint.Shape.Distance(Vector2.Transform(point, paint.ToShape)) * paint.Scale;
            if (paint.Fill is { } fill) colour = Over(colour, fill, clip * Coverage(distance * perSample));
            if (paint.Stroke is { } stroke)
                colour = Over(colour, stroke, clip * Coverage((MathF.Abs(distance) - paint.StrokeWidth * paint.Scale / 2) * perSample));
        }
        return colour;
    }

    /// <summary>How much of a sample a shape covers whose edge lies this many sample widths away (negative: inside).</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    private static Vector4 Over(Vector4 under, IconColor colour, float coverage)
    {
        float alpha = colour.A * coverage;
        return new Vector4(colour.R * alpha, colour.G * alpha, colour.B * alpha, alpha) + under * (1 - alpha);
    }

    private static void Store(byte[] rgba, int at, Vector4 premultiplied)
    {
        float alpha = premultiplied.W;
        Vector3 straight = alpha > 0 ? new Vector3(premultiplied.X, premultiplied.Y, premultiplied.Z) / alpha : Vector3.Zero;
        rgba[at] = Byte(straight.X);
        rgba[at + 1] = Byte(straight.Y);
        rgba[at + 2] = Byte(straight.Z);
        rgba[at + 3] = Byte(alpha);
    }

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0, 1) * 255);
}
