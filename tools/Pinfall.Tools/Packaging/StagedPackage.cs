namespace Pinfall.Tools.Packaging;

/// <summary>
/// A package laid out in a folder, ready to archive: <see cref="Folder"/> holds one entry,
/// <see cref="Top"/> (the folder or bundle the player unpacks), and <see cref="Executables"/> lists the
/// files under it, by path from <see cref="Folder"/> with '/', that must keep their execute permission.
/// </summary>
public sealed record StagedPackage(string Folder, string Top, IReadOnlySet<string> Executables)
{
    /// <summary>The full path of a file of the package from its path under <see cref="Folder"/>.</summary>
    public string PathOf(string relative) => Path.Combine([Folder, .. relative.Split('/')]);
}
