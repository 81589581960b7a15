namespace Pinfall.Tools.Icons;

/// <summary>
/// Where the icon lives in the repository: its SVG source in packaging/icons, its pictures in
/// content/Icons (the window's icon and the Linux package's), and the Windows .ico the executable embeds.
/// </summary>
public static class IconSet
{
    /// <summary>The sizes the icon is drawn at, the usual ones of desktop icon themes.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>How far a channel of a written picture may lie from a fresh rendering and still count as the same.</summary>
    public const int Tolerance = 1;

    public static string Source(string root) => Path.Combine(root, "packaging", "icons", "pinfall.svg");

    public static string Png(string root, int size) => Path.Combine(root, "content", "Icons", $"pinfall-{size}.png");

    public static string Ico(string root) => Path.Combine(root, "packaging", "icons", "pinfall.ico");

    /// <summary>The icon rendered from its source at every size of <see cref="Sizes"/>.</summary>
    public static IReadOnlyDictionary<int, PngImage> Render(string root)
    {
        IconDrawing drawing = IconSource.Read(Source(root));
        return Sizes.ToDictionary(size => size, size => new PngImage(size, size, IconRasterizer.Render(drawing, size)));
    }

    /// <summary>Writes the pictures and the .ico from a rendering; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string root, IReadOnlyDictionary<int, PngImage> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var written = new List<string>();
        var encoded = pictures.ToDictionary(p => p.Key, p => p.Value.Encode());
        foreach ((int size, byte[] png) in encoded)
        {
            string file = Png(root, size);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, png);
            written.Add(file);
        }
        File.WriteAllBytes(Ico(root), IconFiles.Ico(encoded));
        written.Add(Ico(root));
        return written;
    }

    /// <summary>
    /// What differs between the files in the repository and a fresh rendering: one line for each picture
    /// missing, unreadable or redrawn since, and for an .ico that does not hold the pictures as they are.
    /// </summary>
    public static IReadOnlyList<string> Stale(string root, IReadOnlyDictionary<int, PngImage> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var problems = new List<string>();
        var onDisk = new Dictionary<int, byte[]>();
        foreach ((int size, PngImage fresh) in pictures)
        {
            string file = Png(root, size);
            if (!File.Exists(file))
            {
                problems.Add($"{file} is missing");
                continue;
            }
            onDisk[size] = File.ReadAllBytes(file);
            try
            {
                PngImage written = PngImage.Decode(onDisk[size]);
                if (written.Width != size || written.Height != size) problems.Add($"{file} is {written.Width}×{written.Height}, not {size}×{size}");
                else if (!Same(written.Rgba, fresh.Rgba)) problems.Add($"{file} is not what the source draws at {size} px");
            }
            catch (InvalidDataException e)
            {
                problems.Add($"{file}: {e.Message}");
            }
        }
        string ico = Ico(root);
        if (!File.Exists(ico)) problems.Add($"{ico} is missing");
        else if (IconFiles.IcoSizes.All(onDisk.ContainsKey) && !File.ReadAllBytes(ico).AsSpan().SequenceEqual(IconFiles.Ico(onDisk)))
            problems.Add($"{ico} does not hold the pictures of content/Icons");
        return problems;
    }

    private static bool Same(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i] - b[i]) > Tolerance) return false;
        return true;
    }
}
