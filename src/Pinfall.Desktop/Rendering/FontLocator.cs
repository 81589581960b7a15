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
            if (file is not null && IsLoadable(file)) return file;
        }
        return null;
    }

    /// <summary>Whether raylib's font loader reads this kind of file.</summary>
    public static bool IsLoadable(string file)
        => File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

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
