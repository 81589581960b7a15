/*
 * Stage empties the staging folder and hands over to the layout for the target's kind. Each layout
 * first calls CopyPublish, which copies the program and content and returns the names that need
 * execute permission, and then adds what its desktop wants. Executables turns those names into the
 * paths of the returned StagedPackage, which PackageCheck and PackageArchive look up. A missing
 * source file throws and ends the staging, and the next Stage clears what was left behind.
 */
using Pinfall.Tools.Icons;

namespace Pinfall.Tools.Packaging;

/// <summary>
/// Lays a publish folder out as each desktop's players expect a game: the Linux folder with its desktop
/// entry, hicolor icons and install script; the Windows folder; the macOS application bundle with its
/// Info.plist and .icns. Files come from the publish, from packaging/ and from content/Icons of the
/// repository at <c>root</c>.
/// </summary>
public static class PackageLayout
{
    /// <summary>
    /// The dots belong here because Path.GetExtension returns them; the comparison minds case.
    /// </summary>
    private static readonly string[] NativeExtensions = [".so", ".dylib", ".dll"];

    /// <summary>
    /// Deletes the whole staging folder first, so it must hold nothing else of value. Files left
    /// from an earlier run would otherwise be packed, as PackageArchive takes whatever lies under
    /// the top folder.
    /// </summary>
    public static StagedPackage Stage(PackageTarget target, string publish, string staging, string root, string version)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        Directory.CreateDirectory(staging);
        return target.Kind switch
        {
            PackageKind.Linux => Linux(target, publish, staging, root, version),
            PackageKind.Windows => Windows(target, publish, staging, version),
            _ => MacOS(target, publish, staging, root, version),
        };
    }

    private static StagedPackage Linux(PackageTarget target, string publish, string staging, string root, string version)
    {
        string top = $"pinfall-{version}";
        string folder = Path.Combine(staging, top);
        List<string> programs = CopyPublish(target, publish, folder, folder);
        Copy(Path.Combine(root, "packaging", "linux", "pinfall.desktop"), Path.Combine(folder, "share", "applications", "pinfall.desktop"));
        foreach (int size in IconSet.Sizes)
            Copy(IconSet.Png(root, size), Path.Combine(folder, "share", "icons", "hicolor", $"{size}x{size}", "apps", "pinfall.png"));
        Copy(Path.Combine(root, "packaging", "linux", "install.sh"), Path.Combine(folder, "install.sh"));
        // The script does not come from the publish, so CopyPublish cannot list it; without it
        // here the archive would give install.sh mode 644.
        return new StagedPackage(staging, top, Executables(top, [.. programs, "install.sh"]));
    }

    /// <summary>
    /// Needs no repository root, since everything in this package comes from the publish.
    /// </summary>
    private static StagedPackage Windows(PackageTarget target, string publish, string staging, string version)
    {
        string top = $"Pinfall-{version}";
        string folder = Path.Combine(staging, top);
        List<string> programs = CopyPublish(target, publish, folder, folder);
        return new StagedPackage(staging, top, Executables(top, programs));
    }

    private static StagedPackage MacOS(PackageTarget target, string publish, string staging, string root, string version)
    {
        // The bundle's name carries no version, which stands in Info.plist and in the archive's
        // name instead.
        const string top = "Pinfall.app";
        string contents = Path.Combine(staging, top, "Contents");
        // Must run before the writes below, which create no folders: copying the program makes
        // Contents/MacOS, and copying the content makes Contents/Resources.
        List<string> programs = CopyPublish(target, publish, Path.Combine(contents, "MacOS"), Path.Combine(contents, "Resources"));
        string plist = File.ReadAllText(Path.Combine(root, "packaging", "macos", "Info.plist"))
            .Replace("@VERSION@", version, StringComparison.Ordinal)
            .Replace("@IDENTIFIER@", Pinfall.Game.Platform.AppVersion.PackageIdentifier, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(contents, "Info.plist"), plist);
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
        Dictionary<int, byte[]> pngs = IconSet.Sizes.ToDictionary(size => size, size => File.ReadAllBytes(IconSet.Png(root, size)));
        File.WriteAllBytes(Path.Combine(contents, "Resources", "Pinfall.icns"), IconFiles.Icns(pngs));
        // Joined with '/' and not Path.Combine, because these paths are compared as text and must
        // be the same on a Windows build machine.
        string macOS = $"{top}/Contents/MacOS";
        return new StagedPackage(staging, top, Executables(macOS, programs));
    }

    /// <summary>
    /// Every file of the publish into <paramref name="programFolder"/>, the executable under the game's
    /// name, and content/ into <paramref name="contentParent"/>; the executable and the native libraries
    /// it needs must be there.
    /// </summary>
    private static List<string> CopyPublish(PackageTarget target, string publish, string programFolder, string contentParent)
    {
        // Checked before the first copy, so an incomplete publish is named at once by the file it
        // lacks.
        foreach (string needed in target.NativeLibraries.Append(target.PublishedExecutable))
            if (!File.Exists(Path.Combine(publish, needed))) throw new FileNotFoundException($"the publish in {publish} has no {needed}");
        string content = Path.Combine(publish, "content");
        if (!Directory.Exists(content)) throw new FileNotFoundException($"the publish in {publish} has no content folder");
        var programs = new List<string>();
        // Takes only the files directly in the publish folder; of its subfolders, content alone is
        // copied, further down.
        foreach (string file in Directory.EnumerateFiles(publish).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            bool executable = name == target.PublishedExecutable;
            // Renamed before it is listed, so the result holds the name in the package: on Linux,
            // Pinfall.Desktop is copied and listed as pinfall.
            if (executable) name = target.Executable;
            if (executable || NativeExtensions.Contains(Path.GetExtension(name))) programs.Add(name);
            Copy(file, Path.Combine(programFolder, name));
        }
        // The path below content is kept, so content/Scenes/Main.json lands in contentParent as
        // content/Scenes/Main.json.
        foreach (string file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            Copy(file, Path.Combine(contentParent, "content", Path.GetRelativePath(content, file)));
        return programs;
    }

    private static void Copy(string from, string to)
    {
        if (!File.Exists(from)) throw new FileNotFoundException($"{from} is missing, and the package needs it");
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
    }

    /// <summary>
    /// Names are file names directly in the folder: Pinfall.app/Contents/MacOS and libraylib.dylib
    /// give Pinfall.app/Contents/MacOS/libraylib.dylib.
    /// </summary>
    private static HashSet<string> Executables(string folder, IEnumerable<string> names)
        => names.Select(name => $"{folder}/{name}").ToHashSet(StringComparer.Ordinal);
}
