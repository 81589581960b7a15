/*
 * Converts between raw RGBA pixels and PNG bytes. Encode writes the signature and then the header,
 * pixel and end chunks through Chunk, which adds each length and CRC. Decode walks the chunks,
 * joins the pixel data, inflates it and has Unfilter rebuild the rows. IconSet uses Encode for the
 * files it writes and Decode to compare existing ones with a fresh rendering.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pinfall.Tools.Icons;

/// <summary>
/// A square-or-not picture of straight RGBA bytes, written as an 8-bit RGBA PNG and read back from one;
/// reading takes the PNGs this class writes and any other 8-bit RGBA, non-interlaced PNG.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Keeps the array it is given without copying, so later changes to it change the picture. The
    /// length must match exactly: 2×3 pixels need 24 bytes.
    /// </summary>
    public PngImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"a {width}×{height} picture needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue and alpha of each pixel, row by row from the top.</summary>
    public byte[] Rgba { get; }

    public byte[] Encode()
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        // The last three bytes stay 0: deflate compression, the standard set of row filters and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since closing it writes the end of the
            // compressed data and its checksum.
            using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // Bytes of pixels in a row; the filter byte comes on top, so a row 16 pixels wide
                // takes 65 bytes before compression.
                int stride = Width * 4;
                for (int y = 0; y < Height; y++)
                {
                    zlib.WriteByte(0); // each row as it is, unfiltered
                    zlib.Write(Rgba, y * stride, stride);
                }
            }
            Chunk(output, "IDAT", raw.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Reads an 8-bit RGBA PNG; anything else is an <see cref="InvalidDataException"/> saying what it is.</summary>
    public static PngImage Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        using var packed = new MemoryStream();
        int at = 8;
        // Twelve bytes are the smallest chunk: length, kind and CRC of four each, around an empty
        // body.
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string kind = Encoding.ASCII.GetString(png, at + 4, 4);
            if (length < 0 || at + 12 + length > png.Length) throw new InvalidDataException($"the {kind} chunk runs past the end of the file");
            ReadOnlySpan<byte> body = png.AsSpan(at + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[9] != 6 || body[12] != 0)
                    throw new InvalidDataException($"only 8-bit RGBA PNGs without interlacing are read (depth {body[8]}, colour type {body[9]}, interlace {body[12]})");
            }
            else if (kind == "IDAT")
            {
                // A PNG may split one compressed stream over several IDAT chunks, so the pieces
                // are joined before inflating.
                packed.Write(body);
            }
            else if (kind == "IEND")
            {
                break;
            }
            // Chunks of other kinds are stepped over here unread.
            at += 12 + length;
        }
        // Both are still 0 when no IHDR was met.
        if (width < 1 || height < 1) throw new InvalidDataException("the PNG has no header");
        // Writing left the position at the end, where the decompressor would find nothing to read.
        packed.Position = 0;
        using var zlib = new ZLibStream(packed, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        zlib.CopyTo(rows);
        return new PngImage(width, height, Unfilter(rows.ToArray(), width, height));
    }

    /// <summary>
    /// Each row is a filter byte followed by differences from a prediction. Predictions use bytes
    /// already rebuilt in rgba, so rows and bytes must be handled in order.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height)
    {
        int stride = width * 4;
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("the PNG's pixels end early");
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int row = y * (stride + 1) + 1;
            for (int i = 0; i < stride; i++)
            {
                // Four bytes back is the same channel of the pixel to the left. Neighbours outside
                // the picture count as 0.
                int left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int corner = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"row {y} has the unknown filter {filter}"),
                };
                // The sum wraps at 256, as PNG filters require: 200 + 100 gives 44.
                rgba[y * stride + i] = (byte)(raw[row + i] + predicted);
            }
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the target is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the body alone, while the CRC covers the kind and the body.
    /// </summary>
    private static void Chunk(Stream output, string kind, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        byte[] name = Encoding.ASCII.GetBytes(kind);
        output.Write(name);
        output.Write(body);
        // Feeding the first result into the second call gives the CRC of both arrays as if joined.
        // The starting ones and the final inversion belong here, not in Crc.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is what eight single-bit steps make of one byte, lowest bit first, so Crc can
    /// take a byte at a time. For 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
