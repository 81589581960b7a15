/*
 * Unpacks a WOFF 1.0 font into a bare sfnt file, wholly in memory and with no state kept between
 * calls. Convert checks the header, reads the directory entry by entry, inflates the tables that
 * are stored compressed and sorts them by tag; Write then sizes the result and lays out header,
 * directory and padded data. Checksums are copied from the WOFF directory, not computed again.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pinfall.Tools.Fonts;

/// <summary>
/// Turns a WOFF 1.0 font back into the TrueType (or OpenType) file it wraps: each table is inflated with
/// zlib where it was stored compressed, and the tables are laid out again behind a plain sfnt header,
/// 4-byte aligned, in tag order. WOFF2 (Brotli and transformed tables) is a different format and refused.
/// </summary>
public static class WoffToTtf
{
    private const uint WoffSignature = 0x774F4646; // "wOFF"
    private const uint Woff2Signature = 0x774F4632; // "wOF2"
    /// <summary>
    /// Record sizes in bytes, set by the two formats. Both directories follow their header
    /// directly, so WOFF entry 2 starts at 44 + 2 * 20 = 84.
    /// </summary>
    private const int WoffHeaderSize = 44;
    private const int WoffEntrySize = 20;
    private const int SfntHeaderSize = 12;
    private const int SfntEntrySize = 16;

    /// <exception cref="InvalidDataException">The bytes are not a well-formed WOFF 1.0 font.</exception>
    public static byte[] Convert(ReadOnlySpan<byte> woff)
    {
        if (woff.Length < WoffHeaderSize) throw new InvalidDataException($"{woff.Length} bytes is too short for a WOFF header");
        uint signature = BinaryPrimitives.ReadUInt32BigEndian(woff);
        if (signature == Woff2Signature) throw new InvalidDataException("this is WOFF2, which needs Brotli and table transforms; give the .woff file");
        if (signature != WoffSignature) throw new InvalidDataException("not a WOFF file (no 'wOFF' signature)");
        uint flavor = BinaryPrimitives.ReadUInt32BigEndian(woff[4..]);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(woff[12..]);
        if (numTables == 0) throw new InvalidDataException("the font has no tables");
        // The count is read from 16 bits, so this sum stays below about 1.4 million and cannot
        // overflow.
        if (WoffHeaderSize + numTables * WoffEntrySize > woff.Length) throw new InvalidDataException("the table directory runs past the end of the file");

        var tables = new List<(uint Tag, uint Checksum, byte[] Data)>(numTables);
        for (int i = 0; i < numTables; i++)
        {
            ReadOnlySpan<byte> e = woff.Slice(WoffHeaderSize + i * WoffEntrySize, WoffEntrySize);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(e);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(e[4..]);
            uint compLength = BinaryPrimitives.ReadUInt32BigEndian(e[8..]);
            uint origLength = BinaryPrimitives.ReadUInt32BigEndian(e[12..]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(e[16..]);
            // The sum is taken in 64 bits because two large 32-bit values could wrap round and
            // pass. Passing also proves that offset and compLength fit the int casts below.
            if ((ulong)offset + compLength > (ulong)woff.Length)
                throw new InvalidDataException($"table '{TagText(tag)}' runs past the end of the file");
            if (compLength > origLength) throw new InvalidDataException($"table '{TagText(tag)}' is larger stored than unpacked");
            ReadOnlySpan<byte> stored = woff.Slice((int)offset, (int)compLength);
            // Equal lengths mark a table stored as it is; a shorter stored length means zlib data.
            byte[] data = compLength == origLength ? stored.ToArray() : Inflate(stored, (int)origLength, tag);
            tables.Add((tag, checksum, data));
        }
        // An sfnt directory is kept in ascending tag order. Comparing tags as numbers follows
        // their character codes, so 'OS/2' comes before 'cmap'.
        tables.Sort((a, b) => a.Tag.CompareTo(b.Tag));
        return Write(flavor, tables);
    }

    private static byte[] Inflate(ReadOnlySpan<byte> stored, int length, uint tag)
    {
        using var input = new MemoryStream(stored.ToArray());
        using var zlib = new ZLibStream(input, CompressionMode.Decompress);
        byte[] data = new byte[length];
        int read = 0;
        try
        {
            // Read may return fewer bytes than asked for, hence the loop. A 0 means the data ended
            // early, which the length test below reports.
            while (read < length)
            {
                int n = zlib.Read(data, read, length - read);
                if (n == 0) break;
                read += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"table '{TagText(tag)}' does not inflate: {e.Message}", e);
        }
        if (read != length) throw new InvalidDataException($"table '{TagText(tag)}' inflates to {read} bytes, not {length}");
        return data;
    }

    private static byte[] Write(uint flavor, List<(uint Tag, uint Checksum, byte[] Data)> tables)
    {
        int n = tables.Count;
        int size = SfntHeaderSize + n * SfntEntrySize + tables.Sum(t => Padded(t.Data.Length));
        byte[] sfnt = new byte[size];
        Span<byte> o = sfnt;
        int power = 1, log = 0;
        // Finds the largest power of two not above n, and its exponent, for the header's binary
        // search fields. For 10 tables, power is 8 and log is 3, so the fields become 128, 3 and
        // 160 - 128 = 32.
        while (power * 2 <= n)
        {
            power *= 2;
            log++;
        }
        BinaryPrimitives.WriteUInt32BigEndian(o, flavor);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)n);
        BinaryPrimitives.WriteUInt16BigEndian(o[6..], (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(o[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(o[10..], (ushort)(n * 16 - power * 16));
        int dataAt = SfntHeaderSize + n * SfntEntrySize;
        for (int i = 0; i < n; i++)
        {
            (uint tag, uint checksum, byte[] data) = tables[i];
            Span<byte> e = o.Slice(SfntHeaderSize + i * SfntEntrySize, SfntEntrySize);
            BinaryPrimitives.WriteUInt32BigEndian(e, tag);
            BinaryPrimitives.WriteUInt32BigEndian(e[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(e[8..], (uint)dataAt);
            // The directory records the true length, while dataAt moves on by the padded one. The
            // gap needs no writing because a new array is already zero.
            BinaryPrimitives.WriteUInt32BigEndian(e[12..], (uint)data.Length);
            data.CopyTo(o[dataAt..]);
            dataAt += Padded(data.Length);
        }
        return sfnt;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, while 8 and 0 stay as they are.
    /// </summary>
    private static int Padded(int length) => (length + 3) & ~3;

    /// <summary>
    /// Spells a tag for error messages, highest byte first: 0x636D6170 gives 'cmap'.
    /// </summary>
    private static string TagText(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
