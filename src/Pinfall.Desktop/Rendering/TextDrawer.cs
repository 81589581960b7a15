using System.Numerics;
using System.Text;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.UI;
using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Draws UI text in the game's rounded display font (content/Fonts), rasterised once at a large size and
/// scaled down with mipmaps; without it, in the system's bold sans font with a warning, or in raylib's
/// built-in font when there is none either. Text sits in its rect by its alignment,
/// with a soft shadow under it so it reads on any background.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    private const int AtlasSize = 112;
    private const int CacheLimit = 512;

    private readonly Font font;
    private readonly bool ownsFont;
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);

    public TextDrawer(DiagnosticLog log, string contentRoot)
    {
        string? game = FontLocator.FindGameFont(contentRoot);
        if (game is not null && FontLocator.LooksWhole(game) && TryLoad(game, out font))
        {
            ownsFont = true;
            log.Debug($"pinfall: text font {game}");
            return;
        }
        string place = Path.Combine(contentRoot, FontLocator.GameFont);
        log.Warning(game is null
            ? $"pinfall: the game's font {place} is missing; captions use a system font"
            : $"pinfall: the game's font {place} cannot be read; captions use a system font");
        string? system = FontLocator.FindSystemFont();
        if (system is not null && TryLoad(system, out font))
        {
            ownsFont = true;
            log.Debug($"pinfall: text font {system}");
            return;
        }
        log.Debug("pinfall: no system font found; using the built-in font");
        font = Raylib.GetFontDefault();
    }

    private static bool TryLoad(string file, out Font font)
    {
        int[] codepoints = Codepoints();
        font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
        MipmappedTexture.AddLevels(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> (render pixels, y down) at <paramref name="size"/> pixels.</summary>
    public void Draw(string text, Rectangle rect, float size, TextAlignment alignment, Color color)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0) return;
        byte[] bytes = Bytes(text);
        float spacing = size * 0.02f;
        fixed (byte* p = bytes)
        {
            sbyte* s = (sbyte*)p;
            Vector2 extent = Raylib.MeasureTextEx(font, s, size, spacing);
            Vector2 at = Place(rect, extent, alignment);
            at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            float drop = MathF.Max(1f, MathF.Round(size * 0.05f));
            var shadow = new Color((byte)20, (byte)24, (byte)48, (byte)(color.A * 0.35f));
            Raylib.DrawTextEx(font, s, at + new Vector2(0f, drop), size, spacing, shadow);
            Raylib.DrawTextEx(font, s, at, size, spacing, color);
        }
    }

    /// <summary>Top-left of a block of <paramref name="extent"/> placed in <paramref name="rect"/> by <paramref name="alignment"/>.</summary>
    public static Vector2 Place(Rectangle rect, Vector2 extent, TextAlignment alignment)
    {
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float x = rect.X + (rect.Width - extent.X) * column * 0.5f;
        float y = rect.Y + (rect.Height - extent.Y) * row * 0.5f;
        return new Vector2(x, y);
    }

    private byte[] Bytes(string text)
    {
        if (utf8.TryGetValue(text, out byte[]? cached)) return cached;
        if (utf8.Count >= CacheLimit) utf8.Clear();
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        utf8[text] = bytes;
        return bytes;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2026, 0x2019, 0x201C, 0x201D, 0x2022, 0x00D7, 0x2605, 0x2013, 0x2014]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
