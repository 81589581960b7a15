/*
 * Builds the `icons` command, which either rewrites the icon files or compares them with a fresh
 * drawing. Both ways start alike: find the repository, have IconSet render the pictures, and stop
 * with exit code 1 if either fails. With --check the pictures go to IconSet.Stale, and an empty
 * answer means success; otherwise they go to IconSet.Write and the files it returns are listed.
 */
using System.CommandLine;
using Pinfall.Tools.Icons;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>icons [--check]</c>: draws the game's icon from packaging/icons/pinfall.svg at 16 to 512 px into
/// content/Icons and packs the Windows sizes into packaging/icons/pinfall.ico; with --check it writes
/// nothing and fails when those files are not what the source draws.
/// </summary>
public static class IconsCommand
{
    public static Command Create()
    {
        Option<bool> check = new("--check") { Description = "Write nothing; fail when the pictures are not what the source draws." };
        Command command = new("icons", "Draw the game's icon from its SVG source at 16 to 512 px, and its Windows .ico.") { check };
        command.SetAction(result => Run(result.GetValue(check), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(bool check, TextWriter stdout, TextWriter stderr)
    {
        string? root = RepositoryRoot.Find(Environment.CurrentDirectory);
        if (root is null)
        {
            stderr.WriteLine($"pinfall-tools: no {RepositoryRoot.MarkerFile} found above {Environment.CurrentDirectory}");
            return 1;
        }
        IReadOnlyDictionary<int, PngImage> pictures;
        try
        {
            pictures = IconSet.Render(root);
        }
        catch (Exception e) when (e is IconSourceException or IOException)
        {
            // A bad source and file trouble become a one-line message; other exceptions pass
            // through to the caller.
            stderr.WriteLine($"pinfall-tools: {e.Message}");
            return 1;
        }
        if (check)
        {
            // Each line names one mismatch and goes to the error stream, so a failed check prints
            // nothing on stdout.
            IReadOnlyList<string> stale = IconSet.Stale(root, pictures);
            foreach (string line in stale) stderr.WriteLine($"pinfall-tools: {line}; run `icons` to draw it again");
            if (stale.Count == 0) stdout.WriteLine($"icons: {pictures.Count} pictures and the .ico are what {Path.GetRelativePath(root, IconSet.Source(root))} draws");
            return stale.Count == 0 ? 0 : 1;
        }
        foreach (string file in IconSet.Write(root, pictures)) stdout.WriteLine($"wrote {Path.GetRelativePath(root, file)}");
        return 0;
    }
}
