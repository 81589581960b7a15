/*
 * Takes packages through the steps of a release in a temporary folder: FakePublish.Write creates
 * the publish, Stage lays it out, and then PackageCheck inspects it or PackageArchive packs it.
 * The order is fixed, because staging reads what the publish holds at that moment. Two data tables
 * drive the sound layouts and the faulty ones, while the remaining tests look at the plist, at the
 * file modes inside the archives and at the install script, which is really run.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Pinfall.Tools.Commands;
using Pinfall.Tools.Icons;
using Pinfall.Tools.Packaging;

namespace Pinfall.Tools.Tests.Packaging;

/// <summary>Each platform's package laid out from a stand-in publish, checked and archived as players download it.</summary>
public sealed class PackageTests : IDisposable
{
    private const string Version = "1.2.3";

    /// <summary>
    /// Evaluated once for the class, so outside the repository each test here fails at type
    /// initialisation.
    /// </summary>
    private static readonly string Root = RepositoryRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the tests run outside the repository");

    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's files, and
    /// Dispose removes them afterwards.
    /// </summary>
    private readonly string folder = TempFolder.Create();

    public void Dispose() => TempFolder.Delete(folder);

    private string Publish => Path.Combine(folder, "publish");

    private StagedPackage Stage(PackageTarget target) => PackageLayout.Stage(target, Publish, Path.Combine(folder, "package"), Root, Version);

    private static PackageTarget Target(string runtime) => PackageTarget.Find(runtime)!;

    /// <summary>
    /// The lists name files that must be present, not the whole package, so extra files do not fail
    /// a row. Linux and Windows put the version in the top folder, while the macOS bundle keeps a
    /// fixed name.
    /// </summary>
    public static TheoryData<string, string[]> Layouts => new()
    {
        {
            "linux-x64",
            [
                "pinfall-1.2.3/pinfall", "pinfall-1.2.3/libraylib.so", "pinfall-1.2.3/libe_sqlite3.so", "pinfall-1.2.3/install.sh",
                "pinfall-1.2.3/content/Scenes/Main.json", "pinfall-1.2.3/share/applications/pinfall.desktop",
                .. IconSet.Sizes.Select(s => $"pinfall-1.2.3/share/icons/hicolor/{s}x{s}/apps/pinfall.png"),
            ]
        },
        { "win-x64", ["Pinfall-1.2.3/Pinfall.exe", "Pinfall-1.2.3/raylib.dll", "Pinfall-1.2.3/e_sqlite3.dll", "Pinfall-1.2.3/content/Scenes/Main.json"] },
        {
            "osx-arm64",
            [
                "Pinfall.app/Contents/Info.plist", "Pinfall.app/Contents/PkgInfo", "Pinfall.app/Contents/MacOS/Pinfall",
                "Pinfall.app/Contents/MacOS/libraylib.dylib", "Pinfall.app/Contents/MacOS/libe_sqlite3.dylib",
                "Pinfall.app/Contents/Resources/Pinfall.icns", "Pinfall.app/Contents/Resources/content/Scenes/Main.json",
            ]
        },
        { "osx-x64", ["Pinfall.app/Contents/MacOS/Pinfall", "Pinfall.app/Contents/Resources/Pinfall.icns"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_package_is_laid_out_as_its_desktop_expects_and_passes_its_check(string runtime, string[] files)
    {
        PackageTarget target = Target(runtime);
        FakePublish.Write(target, Publish);

        StagedPackage staged = Stage(target);

        Assert.Empty(PackageCheck.Problems(target, staged, Version));
        foreach (string file in files) Assert.True(File.Exists(staged.PathOf(file)), $"{file} is not in the {runtime} package");
        // The program must have been renamed from its published name. The comparison has to be
        // case-sensitive, or the menu entry pinfall.desktop would match Pinfall.Desktop and fail
        // the Linux row.
        Assert.DoesNotContain(PackageArchive.Entries(staged), e => e.Path.EndsWith("Pinfall.Desktop", StringComparison.Ordinal) || e.Path.EndsWith("Pinfall.Desktop.exe", StringComparison.Ordinal));
    }

    /// <summary>
    /// A row holds the runtime, an action that damages a sound publish, and a part of the message
    /// expected. The codes in the messages are those FakePublish writes: 0xB7 for an Arm64 ELF file
    /// and 0x1000007 for an X64 Mach-O file.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Faults => new()
    {
        { "linux-x64", publish => File.Delete(Path.Combine(publish, "libraylib.so")), "the publish in" },
        { "linux-x64", publish => File.WriteAllBytes(Path.Combine(publish, "Pinfall.Desktop"), FakePublish.Elf(Machine.Arm64)), "pinfall-1.2.3/pinfall is for ELF machine 0xB7, not X64" },
        { "linux-x64", publish => File.Delete(Path.Combine(publish, "content", "Icons", "pinfall-48.png")), "pinfall-1.2.3/content/Icons/pinfall-48.png is missing" },
        { "win-x64", publish => File.WriteAllBytes(Path.Combine(publish, "Pinfall.Desktop.exe"), FakePublish.Pe(Machine.X64, true, [])), "embeds no icon, not the game's (16, 32, 48, 64, 128, 256 px)" },
        { "win-x64", publish => File.WriteAllBytes(Path.Combine(publish, "Pinfall.Desktop.exe"), FakePublish.Pe(Machine.X64, true, [32, 48])), "embeds an icon of 32, 48 px" },
        { "win-x64", publish => File.WriteAllBytes(Path.Combine(publish, "Pinfall.Desktop.exe"), FakePublish.Pe(Machine.X64, false, [16, 32, 48, 64, 128, 256])), "would open a console window" },
        { "win-x64", publish => File.WriteAllText(Path.Combine(publish, "raylib.dll"), "not a library"), "Pinfall-1.2.3/raylib.dll is not a Windows PE file" },
        { "osx-arm64", publish => File.WriteAllBytes(Path.Combine(publish, "Pinfall.Desktop"), FakePublish.MachO(Machine.Arm64, signed: false)), "carries no code signature" },
        { "osx-arm64", publish => File.WriteAllBytes(Path.Combine(publish, "libraylib.dylib"), FakePublish.MachO(Machine.X64, signed: true)), "libraylib.dylib is for Mach-O processor 0x1000007, not Arm64" },
        { "osx-x64", publish => Directory.Delete(Path.Combine(publish, "content"), recursive: true), "has no content folder" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_package_missing_a_file_or_built_for_the_wrong_desktop_fails_its_check(string runtime, Action<string> breakIt, string problem)
    {
        PackageTarget target = Target(runtime);
        FakePublish.Write(target, Publish);
        // The damage comes after the complete publish is written and before staging, so it is the
        // one difference from a package that passes.
        breakIt(Publish);

        IReadOnlyList<string> problems;
        // Staging may stop at a missing file before the check gets to run. Its message then stands
        // as the only problem, so a row can name a fault found at either stage; other exceptions
        // still fail the test.
        try
        {
            problems = PackageCheck.Problems(target, Stage(target), Version);
        }
        catch (FileNotFoundException e)
        {
            problems = [e.Message];
        }

        // A part of one message is enough, as a fault may cause further problems and the messages
        // contain temporary paths.
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_bundles_info_names_its_executable_version_and_icon()
    {
        PackageTarget target = Target("osx-arm64");
        FakePublish.Write(target, Publish);

        string plist = File.ReadAllText(Stage(target).PathOf("Pinfall.app/Contents/Info.plist"));

        // The match includes the line feed and two-space indent, so reformatting the plist or
        // giving it CRLF line ends breaks these checks.
        Assert.Contains("<key>CFBundleExecutable</key>\n  <string>Pinfall</string>", plist);
        Assert.Contains("<key>CFBundleShortVersionString</key>\n  <string>1.2.3</string>", plist);
        Assert.Contains("<key>CFBundleIconFile</key>\n  <string>Pinfall.icns</string>", plist);
        Assert.DoesNotContain("@", plist);
    }

    [Fact]
    public void The_tarball_keeps_the_programs_executable_and_the_rest_readable_under_one_folder()
    {
        PackageTarget target = Target("linux-x64");
        FakePublish.Write(target, Publish);
        string archive = Path.Combine(folder, target.ArchiveName(Version));

        PackageArchive.Write(Stage(target), archive);

        var modes = new Dictionary<string, UnixFileMode>();
        // Disposing the reader also closes the gzip and file streams, which frees the archive
        // before the folder is deleted.
        using (var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress)))
        {
            while (tar.GetNextEntry() is { } entry) modes[entry.Name] = entry.Mode;
        }
        Assert.Equal("pinfall-1.2.3-linux-x64.tar.gz", Path.GetFileName(archive));
        Assert.All(modes.Keys, name => Assert.StartsWith("pinfall-1.2.3/", name));
        // These are 755 and 644 in octal: the owner may write, everyone may read, and the first
        // also lets everyone execute.
        const UnixFileMode executable = (UnixFileMode)0b111_101_101;
        const UnixFileMode readable = (UnixFileMode)0b110_100_100;
        Assert.Equal(executable, modes["pinfall-1.2.3/pinfall"]);
        Assert.Equal(executable, modes["pinfall-1.2.3/libraylib.so"]);
        Assert.Equal(executable, modes["pinfall-1.2.3/install.sh"]);
        // Folder entries end in a slash and need the execute bit, without which the unpacked
        // folder could not be entered.
        Assert.Equal(executable, modes["pinfall-1.2.3/content/"]);
        Assert.Equal(readable, modes["pinfall-1.2.3/content/Scenes/Main.json"]);
        Assert.Equal(readable, modes["pinfall-1.2.3/share/applications/pinfall.desktop"]);
    }

    [Fact]
    public void The_zipped_bundle_keeps_its_program_executable_for_the_mac_that_unpacks_it()
    {
        PackageTarget target = Target("osx-arm64");
        FakePublish.Write(target, Publish);
        string archive = Path.Combine(folder, target.ArchiveName(Version));

        PackageArchive.Write(Stage(target), archive);

        using ZipArchive zip = ZipFile.OpenRead(archive);
        // Zip keeps the Unix mode in the upper 16 bits of the external attributes. The cast to
        // uint comes before the shift because a regular file sets the top bit: 0x81ED0000 gives
        // 0x81ED, where a signed shift would fill with ones and give a negative number.
        int Mode(string name) => (int)((uint)(zip.GetEntry(name) ?? throw new InvalidOperationException($"{name} is not in the zip")).ExternalAttributes >> 16);
        // 0x8000 marks a regular file and 0x4000 a folder, so the program's mode is 0x8000 + 0x1ED
        // = 0x81ED.
        Assert.Equal(0x8000 | 0b111_101_101, Mode("Pinfall.app/Contents/MacOS/Pinfall"));
        Assert.Equal(0x8000 | 0b110_100_100, Mode("Pinfall.app/Contents/Info.plist"));
        Assert.Equal(0x4000 | 0b111_101_101, Mode("Pinfall.app/Contents/"));
    }

    [Fact]
    public void The_install_script_puts_the_game_in_the_menu_by_its_full_path_and_takes_it_out_again()
    {
        PackageTarget target = Target("linux-x64");
        FakePublish.Write(target, Publish);
        StagedPackage staged = Stage(target);
        // The space in the name tests the quoting in the script and in the Exec line.
        string game = Path.Combine(folder, "my games");
        // Moved before installing, so the path in the menu entry has to come from where the script
        // lies now, not from the staging folder.
        Directory.Move(Path.Combine(staged.Folder, staged.Top), game);
        string data = Path.Combine(folder, "data");

        (int installed, string said) = Shell(game, "", data);
        string entry = File.ReadAllText(Path.Combine(data, "applications", "pinfall.desktop"));
        string[] icons = IconSet.Sizes.Select(size => Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "pinfall.png")).ToArray();
        Assert.Equal(0, installed);
        Assert.Contains("in the menu", said);
        Assert.Contains($"Exec=\"{game}/pinfall\"\n", entry);
        Assert.Contains("Icon=pinfall\n", entry);
        Assert.All(icons, icon => Assert.True(File.Exists(icon), $"{icon} was not installed"));

        (int uninstalled, _) = Shell(game, "--uninstall", data);

        Assert.Equal(0, uninstalled);
        Assert.False(File.Exists(Path.Combine(data, "applications", "pinfall.desktop")));
        // GetFiles throws if the folder is gone, so uninstalling has to remove the pictures but
        // leave the icons folder itself.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "pinfall.png", SearchOption.AllDirectories));
    }

    /// <summary>Runs the package's install.sh from <paramref name="game"/> with <paramref name="argument"/>, as a player would from a terminal.</summary>
    private static (int ExitCode, string Output) Shell(string game, string argument, string data)
    {
        // Needs an sh on the path of the machine running the tests.
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes the path as one argument, so the space in it needs no quoting.
        start.ArgumentList.Add(Path.Combine(game, "install.sh"));
        // An empty string would still reach the script as an argument, so it is left out to run a
        // plain install.
        if (argument.Length > 0) start.ArgumentList.Add(argument);
        // Sends the menu entry and icons to the test's own folder instead of the user's real menu.
        start.Environment["XDG_DATA_HOME"] = data;
        using Process shell = Process.Start(start)!;
        string output = shell.StandardOutput.ReadToEnd() + shell.StandardError.ReadToEnd();
        // ExitCode may only be read once the process has ended.
        shell.WaitForExit();
        return (shell.ExitCode, output);
    }
}
