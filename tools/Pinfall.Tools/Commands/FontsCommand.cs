/*
 * Builds the `fonts` command, which leaves two files in the target folder: a TrueType font and its
 * licence text. The action settles the folder first, takes a package archive from the caller or
 * has npm download one into a temporary folder, pulls two entries out of the gzipped tar into
 * memory, and converts the font with WoffToTtf. The target folder is not touched until both
 * entries are found and the conversion has succeeded, so a failure before that leaves earlier
 * files as they were. Failures handled here end as a line on the error writer and exit code 1.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Pinfall.Tools.Fonts;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>fonts [--package FILE] [--out DIR]</c>: takes the game's display font, Fredoka, from its npm package
/// (fetched with <c>npm pack</c> unless a downloaded .tgz is given), turns the package's WOFF file of the
/// weight the captions use into a TrueType file in content/Fonts, and copies the font's licence beside it.
/// </summary>
public static class FontsCommand
{
    public const string Package = "@fontsource/fredoka@5.3.1";
    /// <summary>
    /// Entry names as they stand in the tar, compared whole and case-sensitively by ReadPackage.
    /// npm archives keep their contents under package/, so that prefix belongs to the name.
    /// </summary>
    private const string Woff = "package/files/fredoka-latin-600-normal.woff";
    private const string Licence = "package/LICENSE";
    public const string FontFile = "Fredoka-SemiBold.ttf";
    public const string LicenceFile = "Fredoka-OFL.txt";

    public static Command Create()
    {
        Option<string> package = new("--package") { Description = $"The {Package} package as a .tgz (default: npm pack it).", HelpName = "FILE" };
        Option<string> output = new("--out", "-o") { Description = "Folder to write to (default: content/Fonts of the repository).", HelpName = "DIR" };
        Command command = new("fonts", "Put the display font (TTF from the package's WOFF) and its licence in content/Fonts.") { package, output };
        command.SetAction(result => Run(result.GetValue(package), result.GetValue(output), result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(string? package, string? output, TextWriter stdout, TextWriter stderr)
    {
        string? directory = output;
        // The folder is settled before npm runs, so a start outside the repository fails without a
        // download. With --out no repository is needed.
        if (directory is null)
        {
            string? root = RepositoryRoot.Find(Environment.CurrentDirectory);
            if (root is null)
            {
                stderr.WriteLine($"pinfall-tools: no {RepositoryRoot.MarkerFile} found above {Environment.CurrentDirectory}; pass --out DIR.");
                return 1;
            }
            directory = Path.Combine(root, "content", "Fonts");
        }
        string scratch = Directory.CreateTempSubdirectory("pinfall-fonts-").FullName;
        try
        {
            // A given package wins and npm is not run. A null from NpmPack becomes an empty
            // string, and the next line stops without a message of its own because NpmPack has
            // already written one.
            string tgz = package ?? NpmPack(scratch, stderr) ?? "";
            if (tgz.Length == 0) return 1;
            Dictionary<string, byte[]> files = ReadPackage(tgz, [Woff, Licence]);
            // Both names are checked before either is used, so the lookups below cannot miss.
            foreach (string wanted in new[] { Woff, Licence })
            {
                if (!files.ContainsKey(wanted))
                {
                    stderr.WriteLine($"pinfall-tools: {tgz} has no {wanted}");
                    return 1;
                }
            }
            byte[] ttf = WoffToTtf.Convert(files[Woff]);
            Directory.CreateDirectory(directory);
            File.WriteAllBytes(Path.Combine(directory, FontFile), ttf);
            File.WriteAllBytes(Path.Combine(directory, LicenceFile), files[Licence]);
            stdout.WriteLine($"{FontFile} ({ttf.Length} bytes) and {LicenceFile} written to {directory}");
            return 0;
        }
        catch (InvalidDataException e)
        {
            // GZipStream throws the same exception type, so a package that is not gzip data is
            // reported here too.
            stderr.WriteLine($"pinfall-tools: the font cannot be converted: {e.Message}");
            return 1;
        }
        finally
        {
            // The entries are in memory and the archive is closed by now, so the download can go,
            // whether the work succeeded or not.
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Downloads the package's .tgz with npm into <paramref name="folder"/>; null (with a message) when npm fails.</summary>
    private static string? NpmPack(string folder, TextWriter stderr)
    {
        var start = new ProcessStartInfo("npm") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (string arg in new[] { "pack", Package, "--silent", "--pack-destination", folder }) start.ArgumentList.Add(arg);
        try
        {
            using Process npm = Process.Start(start)!;
            npm.StandardOutput.ReadToEnd();
            string errors = npm.StandardError.ReadToEnd();
            npm.WaitForExit();
            // The archive is found by listing the folder, not by reading npm's output. The folder
            // was created empty for this run, so a .tgz in it is npm's.
            string? tgz = Directory.GetFiles(folder, "*.tgz").FirstOrDefault();
            if (npm.ExitCode == 0 && tgz is not null) return tgz;
            stderr.WriteLine($"pinfall-tools: npm pack {Package} failed: {errors.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            stderr.WriteLine($"pinfall-tools: npm is not installed; download {Package} and pass it with --package FILE");
        }
        return null;
    }

    /// <summary>
    /// Reads the tar once from front to back. A wanted entry that is absent or has no data is left
    /// out of the result, which Run then reports; if a name occurs twice, the later entry replaces
    /// the earlier.
    /// </summary>
    private static Dictionary<string, byte[]> ReadPackage(string tgz, string[] wanted)
    {
        var found = new Dictionary<string, byte[]>();
        using FileStream file = File.OpenRead(tgz);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            if (!wanted.Contains(entry.Name) || entry.DataStream is null) continue;
            // The data has to be copied before the next GetNextEntry call, because the gzip stream
            // cannot seek back to it.
            using var copy = new MemoryStream();
            entry.DataStream.CopyTo(copy);
            found[entry.Name] = copy.ToArray();
        }
        return found;
    }
}
