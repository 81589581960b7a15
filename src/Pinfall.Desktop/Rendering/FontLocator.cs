using System.Buffers.Binary;
using System.Diagnostics;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Finds the font for captions: the game's own rounded display font in content/Fonts, else a bold
/// sans-serif TrueType font of this machine through fontconfig.
/// </summary>
public static class FontLocator
{
    /// <summary>The game's font, under the content folder (written by the tools' <c>fonts</c> step).</summary>
    public static readonly string GameFont = Path.Combine("Fonts", "Fredoka-SemiBold.ttf");

    private static readonly string[] Patterns = ["sans:bold", "sans"];

    /// <summary>The game's font file under <paramref name="contentRoot"/>, or null when it is not there.</summary>
    public static string? FindGameFont(string contentRoot)
    {
        string file = Path.Combine(contentRoot, GameFont);
        return IsLoadable(file) ? file : null;
    }

    /// <summary>A system font's path, or null when fontconfig is missing or offers nothing raylib can load.</summary>
    public static string? FindSystemFont()
    {
        foreach (string pattern in Patterns)
        {
            string? file = Ask(pattern);
            if (file is not null && IsLoadable(file) && LooksWhole(file)) return file;
        }
        return null;
    }

    /// <summary>Whether raylib's font loader reads this kind of file.</summary>
    public static bool IsLoadable(string file)
        => File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>The tables raylib's loader reads from every font.</summary>
    private static readonly string[] NeededTables = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>
    /// Whether <paramref name="file"/> is a whole font, as far as can be seen without drawing it: a TrueType
    /// or OpenType header whose table directory lies inside the file, every table too, with the tables
    /// the loader needs. Raylib's loader trusts the file, and a font cut short or overwritten would have
    /// it read past its end; such a file is refused here and the captions use another font.
    /// </summary>
    public static bool LooksWhole(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return LooksWhole(bytes);
    }

    /// <summary>The check of <see cref="LooksWhole(string)"/> on a font's bytes.</summary>
    public static bool LooksWhole(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        // TrueType outlines (1.0 or 'true') or OpenType with CFF outlines ('OTTO').
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16 * tables > font.Length) return false;
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = font.Slice(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length) return false;
            found.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
        }
        bool outlines = version == 0x4F54544F ? found.Contains("CFF ") : found.Contains("glyf") && found.Contains("loca");
        return outlines && NeededTables.All(found.Contains);
    }

    private static string? Ask(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? process = Process.Start(start);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            output = output.Trim();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig here: the built-in font will do.
            return null;
        }
    }
}
