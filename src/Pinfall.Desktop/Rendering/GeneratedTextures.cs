using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>Small textures made at start-up from formulas: a soft-edged disc for particles and the fluid's falloff blob.</summary>
public static class GeneratedTextures
{
    /// <summary>A white disc filling the texture, one texel of soft edge.</summary>
    public static Texture2D Disc(int size)
        => Make(size, (dx, dy, r) => Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f), smallSizes: true);

    /// <summary>
    /// The fluid's field: (1 - d²/R²)², 1 at the centre and 0 at the rim, in every channel. Blobs drawn
    /// with additive blending sum to the field the threshold shader cuts the liquid's surface from.
    /// </summary>
    public static Texture2D Blob(int size)
        => Make(size, (dx, dy, r) =>
        {
            float q = (dx * dx + dy * dy) / (r * r);
            return q >= 1f ? 0f : (1f - q) * (1f - q);
        }, smallSizes: false);

    private static unsafe Texture2D Make(int size, Func<float, float, float, float> value, bool smallSizes)
    {
        byte[] pixels = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float v = value(x + 0.5f - r, y + 0.5f - r, r);
                byte b = RaylibColors.ToByte(v);
                int i = (y * size + x) * 4;
                // The disc is white with alpha, tinted when drawn; the blob carries the field in every channel.
                byte rgb = smallSizes ? (byte)255 : b;
                pixels[i] = rgb;
                pixels[i + 1] = rgb;
                pixels[i + 2] = rgb;
                pixels[i + 3] = b;
            }
        }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Particles are drawn a few pixels wide, so the disc needs mipmaps to stay smooth when small.
            texture = smallSizes ? MipmappedTexture.FromImage(image) : Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, smallSizes ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }
}
