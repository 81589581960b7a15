using System.Diagnostics;

namespace Pinfall.Desktop.Rendering;

/// <summary>Finds a bold sans-serif TrueType font on this machine through fontconfig; no font ships with the game.</summary>
public static class FontLocator
{
    private static readonly string[] Patterns = ["sans:bold", "sans"];

    /// <summary>The font file's path, or null when fontconfig is missing or offers nothing raylib can load.</summary>
    public static string? Find()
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
