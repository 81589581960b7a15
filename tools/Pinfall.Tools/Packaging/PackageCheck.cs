/*
 * Collects faults as lines of text in one list that Problems passes to each helper, so a fault
 * found early does not hide the later ones. Problems works out where the program and content lie
 * for the kind of package, checks what all kinds share, and then what only one desktop reads. Most
 * helpers start with Need, which turns a missing file into a single line and ends that helper's
 * check alone. Paths are written from the staging folder with '/', the form
 * StagedPackage.Executables uses, and PathOf makes them full paths for reading.
 */
using System.Xml.Linq;
using Pinfall.Tools.Icons;

namespace Pinfall.Tools.Packaging;

/// <summary>
/// Checks a staged package before it is archived: the executable and its native libraries are there and
/// are code for the package's desktop and processor, the content and icons are in place, and the files
/// each desktop reads (the desktop entry, Info.plist, the embedded Windows icon) say what they must. The
/// macOS and Windows packages cannot be run on the machine that builds them; this is how they are checked.
/// </summary>
public static class PackageCheck
{
    /// <summary>One line for each fault of <paramref name="staged"/>; none when the package is sound.</summary>
    public static IReadOnlyList<string> Problems(PackageTarget target, StagedPackage staged, string version)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(staged);
        var problems = new List<string>();
        (string program, string content) = target.Kind switch
        {
            PackageKind.MacOS => ($"{staged.Top}/Contents/MacOS", $"{staged.Top}/Contents/Resources/content"),
            _ => (staged.Top, $"{staged.Top}/content"),
        };
        // The flag is true only for the game itself, which may also need a code signature; the
        // libraries below go through the same checks without that one.
        Code(problems, target, staged, $"{program}/{target.Executable}", executable: true);
        foreach (string library in target.NativeLibraries) Code(problems, target, staged, $"{program}/{library}", executable: false);
        foreach (string needed in new[] { "Scenes/Main.json", "physics.json", "Fonts/Fredoka-SemiBold.ttf" })
            Need(problems, staged, $"{content}/{needed}");
        // The size in the file name is also the size the picture must have, so pinfall-64.png
        // would have to decode to 64×64.
        foreach (int size in IconSet.Sizes) Picture(problems, staged, $"{content}/Icons/pinfall-{size}.png", size);

        switch (target.Kind)
        {
            case PackageKind.Linux:
                DesktopEntry(problems, staged, $"{staged.Top}/share/applications/pinfall.desktop");
                foreach (int size in IconSet.Sizes) Picture(problems, staged, $"{staged.Top}/share/icons/hicolor/{size}x{size}/apps/pinfall.png", size);
                // Need comes first, so a missing script gives one line and is not also reported as
                // lacking its execute mark.
                if (Need(problems, staged, $"{staged.Top}/install.sh") && !staged.Executables.Contains($"{staged.Top}/install.sh"))
                    problems.Add("install.sh is not marked executable");
                break;
            case PackageKind.Windows:
                WindowsProgram(problems, staged, $"{program}/{target.Executable}");
                break;
            // Takes MacOS, as the discard arm of the switch above does; a new PackageKind would be
            // checked as a bundle until both switches name it.
            default:
                Bundle(problems, target, staged, version);
                break;
        }
        return problems;
    }

    /// <summary>
    /// Returns whether the file is there, so a caller can stop before reading it. A folder of that
    /// name counts as missing, since File.Exists is false for folders.
    /// </summary>
    private static bool Need(List<string> problems, StagedPackage staged, string relative)
    {
        if (File.Exists(staged.PathOf(relative))) return true;
        problems.Add($"{relative} is missing");
        return false;
    }

    private static void Code(List<string> problems, PackageTarget target, StagedPackage staged, string relative, bool executable)
    {
        if (!Need(problems, staged, relative)) return;
        byte[] file = File.ReadAllBytes(staged.PathOf(relative));
        // The format check gives null for good code, or words that read on from the path, as the
        // fault line puts them straight after it.
        string? wrong = target.Kind switch
        {
            PackageKind.Linux => ExecutableFormat.Elf(file, target.Machine),
            PackageKind.Windows => ExecutableFormat.Pe(file, target.Machine),
            _ => ExecutableFormat.MachO(file, target.Machine),
        };
        if (wrong is not null) problems.Add($"{relative} {wrong}");
        // Libraries need the mark as well as the game. The set is searched by the same '/' path
        // that PackageLayout built, and PackageArchive takes each file's mode from it. Windows is
        // left out because it has no Unix execute permission.
        if (target.Kind != PackageKind.Windows && !staged.Executables.Contains(relative)) problems.Add($"{relative} is not marked executable");
        if (executable && target.Kind == PackageKind.MacOS && target.Machine == Machine.Arm64 && !ExecutableFormat.MachOIsSigned(file))
            problems.Add($"{relative} carries no code signature, and an arm64 Mac runs no code without one");
    }

    private static void Picture(List<string> problems, StagedPackage staged, string relative, int size)
    {
        if (!Need(problems, staged, relative)) return;
        try
        {
            // A picture that cannot be decoded raises InvalidDataException, which becomes a fault
            // line; other exceptions leave Problems.
            PngImage picture = PngImage.Decode(File.ReadAllBytes(staged.PathOf(relative)));
            if (picture.Width != size || picture.Height != size) problems.Add($"{relative} is {picture.Width}×{picture.Height}, not {size}×{size}");
        }
        catch (InvalidDataException e)
        {
            problems.Add($"{relative}: {e.Message}");
        }
    }

    /// <summary>The keys a menu needs to show the game and start it, with their values.</summary>
    private static readonly (string Key, string Value)[] EntryKeys =
        [("Type", "Application"), ("Name", "Pinfall"), ("Exec", "pinfall"), ("Icon", "pinfall"), ("Terminal", "false"), ("StartupWMClass", "Pinfall")];

    private static void DesktopEntry(List<string> problems, StagedPackage staged, string relative)
    {
        if (!Need(problems, staged, relative)) return;
        string[] lines = File.ReadAllLines(staged.PathOf(relative));
        if (lines.FirstOrDefault() != "[Desktop Entry]") problems.Add($"{relative} does not start with [Desktop Entry]");
        // Lines without '=', such as the header, drop out. The limit of 2 splits at the first '='
        // only, so "Exec=env A=1 pinfall" gives the key Exec and the value "env A=1 pinfall".
        var values = lines.Where(l => l.Contains('=', StringComparison.Ordinal)).Select(l => l.Split('=', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim());
        // A key that is absent gives null, which differs from each expected value and is reported
        // as "nothing".
        foreach ((string key, string value) in EntryKeys)
            if (values.GetValueOrDefault(key) != value) problems.Add($"{relative} says {key}={values.GetValueOrDefault(key) ?? "nothing"}, not {key}={value}");
        // Categories is a list parted by ';' and a whole item must match: "Game;ArcadeGame;"
        // passes, "ArcadeGame;" does not.
        if (!values.GetValueOrDefault("Categories", "").Split(';').Contains("Game")) problems.Add($"{relative} is not in the Game category");
    }

    private static void WindowsProgram(List<string> problems, StagedPackage staged, string relative)
    {
        // Returns without a fault because Code has already reported the missing executable.
        if (!File.Exists(staged.PathOf(relative))) return;
        byte[] file = File.ReadAllBytes(staged.PathOf(relative));
        if (!ExecutableFormat.PeIsWindowed(file)) problems.Add($"{relative} would open a console window beside the game");
        IReadOnlyList<int> sizes = ExecutableFormat.PeIconSizes(file);
        // Order counts as well as content: the right sizes embedded in another order are a fault
        // too.
        if (!sizes.SequenceEqual(IconFiles.IcoSizes))
            problems.Add($"{relative} embeds {(sizes.Count == 0 ? "no icon" : $"an icon of {string.Join(", ", sizes)} px")}, not the game's ({string.Join(", ", IconFiles.IcoSizes)} px)");
    }

    private static void Bundle(List<string> problems, PackageTarget target, StagedPackage staged, string version)
    {
        string contents = $"{staged.Top}/Contents";
        // The icon's name comes from Info.plist, so without a readable one the rest of the
        // bundle's checks cannot run.
        if (!Need(problems, staged, $"{contents}/Info.plist")) return;
        Dictionary<string, string> plist;
        try
        {
            plist = Plist(XDocument.Load(staged.PathOf($"{contents}/Info.plist")));
        }
        catch (System.Xml.XmlException e)
        {
            problems.Add($"{contents}/Info.plist: {e.Message}");
            return;
        }
        // The version and identifier are compared whole, so a placeholder that PackageLayout.MacOS
        // left unfilled shows up here.
        foreach ((string key, string value) in new[] { ("CFBundleExecutable", target.Executable), ("CFBundlePackageType", "APPL"), ("CFBundleShortVersionString", version), ("CFBundleIdentifier", Pinfall.Game.Platform.AppVersion.PackageIdentifier) })
            if (plist.GetValueOrDefault(key) != value) problems.Add($"Info.plist says {key} is {plist.GetValueOrDefault(key) ?? "nothing"}, not {value}");
        // The name is used as written, extension included. When the key is absent this path is not
        // used, as the branch below reports that instead.
        string icon = $"{contents}/Resources/{plist.GetValueOrDefault("CFBundleIconFile", "")}";
        if (!plist.ContainsKey("CFBundleIconFile"))
        {
            problems.Add("Info.plist names no CFBundleIconFile");
        }
        else if (Need(problems, staged, icon))
        {
            try
            {
                IReadOnlyList<string> kinds = IconFiles.IcnsPictureKinds(File.ReadAllBytes(staged.PathOf(icon)));
                if (!kinds.SequenceEqual(IconFiles.IcnsKinds.Select(k => k.Kind))) problems.Add($"{icon} holds {string.Join(", ", kinds)}, not every size from 16 to 512 px");
            }
            catch (InvalidDataException e)
            {
                problems.Add($"{icon}: {e.Message}");
            }
        }
    }

    /// <summary>The string and true/false values of a property list's top dictionary, by key.</summary>
    private static Dictionary<string, string> Plist(XDocument document)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // A document without a top dict gives no items and so an empty result, and Bundle then
        // reports the keys it looks for as absent.
        XElement[] items = document.Root?.Element("dict")?.Elements().ToArray() ?? [];
        // Keys and values alternate as siblings, so i steps by 2: with key, string, key, true the
        // pairs start at 0 and 2. The bound i + 1 leaves out a last key without a value. A true or
        // false element has no text, so its name serves as the value.
        for (int i = 0; i + 1 < items.Length; i += 2)
            if (items[i].Name == "key") values[items[i].Value] = items[i + 1].Name.LocalName is "true" or "false" ? items[i + 1].Name.LocalName : items[i + 1].Value;
        return values;
    }
}
