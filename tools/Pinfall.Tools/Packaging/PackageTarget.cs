namespace Pinfall.Tools.Packaging;

/// <summary>
/// One platform the game is packaged for: the publish profile's runtime, the executable the publish
/// writes, the native libraries that must lie beside it and the processor its code is for.
/// </summary>
public sealed record PackageTarget(string Runtime, PackageKind Kind, string PublishedExecutable, IReadOnlyList<string> NativeLibraries, Machine Machine)
{
    public static readonly IReadOnlyList<PackageTarget> All =
    [
        new("linux-x64", PackageKind.Linux, "Pinfall.Desktop", ["libraylib.so", "libe_sqlite3.so"], Machine.X64),
        new("win-x64", PackageKind.Windows, "Pinfall.Desktop.exe", ["raylib.dll", "e_sqlite3.dll"], Machine.X64),
        new("osx-arm64", PackageKind.MacOS, "Pinfall.Desktop", ["libraylib.dylib", "libe_sqlite3.dylib"], Machine.Arm64),
        new("osx-x64", PackageKind.MacOS, "Pinfall.Desktop", ["libraylib.dylib", "libe_sqlite3.dylib"], Machine.X64),
    ];

    public static PackageTarget? Find(string runtime) => All.FirstOrDefault(t => t.Runtime == runtime);

    /// <summary>The name players see the executable by: the game's, not its project's.</summary>
    public string Executable => Kind switch
    {
        PackageKind.Linux => "pinfall",
        PackageKind.Windows => "Pinfall.exe",
        _ => "Pinfall",
    };

    /// <summary>The archive's file name for this version.</summary>
    public string ArchiveName(string version) => Kind == PackageKind.Linux ? $"pinfall-{version}-{Runtime}.tar.gz" : $"Pinfall-{version}-{Runtime}.zip";
}
