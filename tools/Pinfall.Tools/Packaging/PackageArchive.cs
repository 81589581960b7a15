using System.Formats.Tar;
using System.IO.Compression;

namespace Pinfall.Tools.Packaging;

/// <summary>
/// Packs a staged package into the archive players download: a gzipped tarball for Linux, a zip
/// elsewhere. Files keep the permissions they need whatever machine packs them: 755 for the
/// executables and folders, 644 for the rest, owned by root.
/// </summary>
public static class PackageArchive
{
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>Writes <paramref name="staged"/> into <paramref name="archive"/>, a .tar.gz or a .zip by its name.</summary>
    public static void Write(StagedPackage staged, string archive)
    {
        ArgumentNullException.ThrowIfNull(staged);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(archive))!);
        string partial = archive + ".partial";
        using (FileStream file = File.Create(partial))
        {
            if (archive.EndsWith(".tar.gz", StringComparison.Ordinal)) TarGz(staged, file);
            else Zip(staged, file);
        }
        File.Move(partial, archive, overwrite: true);
    }

    /// <summary>Every folder and file under the package's top, by path with '/', folders before what they hold, in a fixed order.</summary>
    public static IEnumerable<(string Path, bool IsFolder)> Entries(StagedPackage staged)
    {
        ArgumentNullException.ThrowIfNull(staged);
        string top = Path.Combine(staged.Folder, staged.Top);
        yield return (staged.Top, true);
        foreach (string entry in Walk(top))
            yield return ($"{staged.Top}/{Path.GetRelativePath(top, entry).Replace('\\', '/')}", Directory.Exists(entry));
    }

    private static IEnumerable<string> Walk(string folder)
    {
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            yield return entry;
            if (Directory.Exists(entry))
                foreach (string inner in Walk(entry)) yield return inner;
        }
    }

    private static UnixFileMode ModeOf(StagedPackage staged, string path, bool isFolder)
        => isFolder || staged.Executables.Contains(path) ? Executable : Plain;

    private static void TarGz(StagedPackage staged, Stream output)
    {
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach ((string path, bool isFolder) in Entries(staged))
        {
            string full = staged.PathOf(path);
            var entry = new PaxTarEntry(isFolder ? TarEntryType.Directory : TarEntryType.RegularFile, isFolder ? path + "/" : path)
            {
                Mode = ModeOf(staged, path, isFolder),
                ModificationTime = isFolder ? Directory.GetLastWriteTimeUtc(full) : File.GetLastWriteTimeUtc(full),
                Uid = 0,
                Gid = 0,
                UserName = "root",
                GroupName = "root",
            };
            using FileStream? data = isFolder ? null : File.OpenRead(full);
            if (data is not null) entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }

    private static void Zip(StagedPackage staged, Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach ((string path, bool isFolder) in Entries(staged))
        {
            ZipArchiveEntry entry = zip.CreateEntry(isFolder ? path + "/" : path, CompressionLevel.SmallestSize);
            // The high half of the attributes is the Unix mode, with the kind of file (folder 040000, file 0100000).
            int kind = isFolder ? 0x4000 : 0x8000;
            entry.ExternalAttributes = (kind | (int)ModeOf(staged, path, isFolder)) << 16;
            string full = staged.PathOf(path);
            entry.LastWriteTime = isFolder ? Directory.GetLastWriteTime(full) : File.GetLastWriteTime(full);
            if (isFolder) continue;
            using Stream to = entry.Open();
            using FileStream from = File.OpenRead(full);
            from.CopyTo(to);
        }
    }
}
