using System.Buffers.Binary;
using System.Text;

namespace Pinfall.Tools.Icons;

/// <summary>
/// The icon's containers, each holding the PNGs as they are: a Windows .ico (sizes up to 256 px) and a
/// macOS .icns (16 to 512 px, and the double-density pictures of 16 to 256 px).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes a Windows icon holds; 256 is the largest it can.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The .icns kinds of PNG picture, each with its size in pixels.</summary>
    public static readonly (string Kind, int Size)[] IcnsKinds =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>A .ico of the PNGs of <paramref name="pngs"/> (by size) for <see cref="IcoSizes"/>.</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        ArgumentNullException.ThrowIfNull(pngs);
        byte[][] images = IcoSizes.Select(size => Png(pngs, size)).ToArray();
        using var output = new MemoryStream();
        var header = new byte[6 + 16 * images.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Length);
        int offset = header.Length;
        for (int i = 0; i < images.Length; i++)
        {
            Span<byte> entry = header.AsSpan(6 + 16 * i, 16);
            // A width and height of 0 mean 256.
            entry[0] = (byte)(IcoSizes[i] % 256);
            entry[1] = (byte)(IcoSizes[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }
        output.Write(header);
        foreach (byte[] image in images) output.Write(image);
        return output.ToArray();
    }

    /// <summary>The sizes of the pictures of a .ico, in its order; an <see cref="InvalidDataException"/> when it is not one.</summary>
    public static IReadOnlyList<int> IcoPictureSizes(byte[] ico)
    {
        ArgumentNullException.ThrowIfNull(ico);
        if (ico.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(ico) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1)
            throw new InvalidDataException("not an icon file");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int at = 6 + 16 * i;
            if (at + 16 > ico.Length) throw new InvalidDataException("the icon's directory runs past the end of the file");
            int width = ico[at] == 0 ? 256 : ico[at];
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(at + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(at + 12));
            if (offset < 0 || length < 0 || (long)offset + length > ico.Length) throw new InvalidDataException($"the {width} px picture lies past the end of the file");
            sizes.Add(width);
        }
        return sizes;
    }

    /// <summary>A .icns of the PNGs of <paramref name="pngs"/> (by size) for <see cref="IcnsKinds"/>.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        ArgumentNullException.ThrowIfNull(pngs);
        using var body = new MemoryStream();
        foreach ((string kind, int size) in IcnsKinds) Block(body, kind, Png(pngs, size));
        using var output = new MemoryStream();
        Block(output, "icns", body.ToArray());
        return output.ToArray();
    }

    /// <summary>The kinds of picture a .icns holds, in its order; an <see cref="InvalidDataException"/> when it is not one.</summary>
    public static IReadOnlyList<string> IcnsPictureKinds(byte[] icns)
    {
        ArgumentNullException.ThrowIfNull(icns);
        if (icns.Length < 8 || Encoding.ASCII.GetString(icns, 0, 4) != "icns" || BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)) != icns.Length)
            throw new InvalidDataException("not an icns file");
        var kinds = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            int length = at + 8 <= icns.Length ? BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)) : -1;
            if (length < 8 || at + length > icns.Length) throw new InvalidDataException("a picture of the icns runs past the end of the file");
            kinds.Add(Encoding.ASCII.GetString(icns, at, 4));
            at += length;
        }
        return kinds;
    }

    private static byte[] Png(IReadOnlyDictionary<int, byte[]> pngs, int size)
        => pngs.TryGetValue(size, out byte[]? png) ? png : throw new ArgumentException($"no {size} px picture of the icon", nameof(pngs));

    private static void Block(Stream output, string kind, byte[] body)
    {
        output.Write(Encoding.ASCII.GetBytes(kind));
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length + 8);
        output.Write(length);
        output.Write(body);
    }
}
