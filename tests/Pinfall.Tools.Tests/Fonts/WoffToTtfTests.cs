/*
 * Builds a small WOFF font in memory, converts it and reads the resulting TrueType file back byte
 * by byte. Woff lays out a header, a directory and the table data from the shared Tables list, and
 * the tests compare the converted tables with that same list. Its signature can be swapped to make
 * files that must be refused. Numbers in both formats are big-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Pinfall.Tools.Fonts;

namespace Pinfall.Tools.Tests.Fonts;

/// <summary>Unwrapping a WOFF font into the TrueType file the desktop loads.</summary>
public sealed class WoffToTtfTests
{
    /// <summary>
    /// The order is not alphabetical, so sorting by tag can be seen in the result. Lengths of 54
    /// and 5 bytes are not multiples of four, which makes padding necessary, and the repeated text
    /// is sure to shrink when deflated.
    /// </summary>
    private static readonly (string Tag, byte[] Data, bool Compress)[] Tables =
    [
        ("head", Enumerable.Range(0, 54).Select(i => (byte)i).ToArray(), false),
        ("glyf", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("outline ", 40))), true),
        ("cmap", [1, 2, 3, 4, 5], false),
    ];

    /// <summary>A WOFF of <see cref="Tables"/>, stored in the order given, some tables deflated.</summary>
    private static byte[] Woff(uint signature = 0x774F4646)
    {
        var body = new MemoryStream();
        var entries = new List<(string Tag, int Offset, int Stored, int Length)>();
        // The data starts after the 44-byte header and one 20-byte entry a table: 44 + 3 × 20 =
        // 104.
        int at = 44 + Tables.Length * 20;
        foreach ((string tag, byte[] data, bool compress) in Tables)
        {
            byte[] stored = data;
            if (compress)
            {
                var z = new MemoryStream();
                // The inner using closes the zlib stream before the bytes are taken; without that
                // its last block would be missing. ToArray still works on the closed MemoryStream.
                using (var zlib = new ZLibStream(z, CompressionLevel.SmallestSize)) zlib.Write(data);
                stored = z.ToArray();
            }
            // The offset is taken before the table is written. The head table sits at 104 and its
            // 54 bytes are padded to 56, so glyf starts at 160. A stored length below the full
            // length is what marks a table as compressed.
            entries.Add((tag, at + (int)body.Length, stored.Length, data.Length));
            body.Write(stored);
            while (body.Length % 4 != 0) body.WriteByte(0);
        }
        byte[] woff = new byte[at + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(woff, signature);
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(8), (uint)woff.Length);
        BinaryPrimitives.WriteUInt16BigEndian(woff.AsSpan(12), (ushort)Tables.Length);
        for (int i = 0; i < entries.Count; i++)
        {
            Span<byte> e = woff.AsSpan(44 + i * 20);
            BinaryPrimitives.WriteUInt32BigEndian(e, BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(entries[i].Tag)));
            BinaryPrimitives.WriteUInt32BigEndian(e[4..], (uint)entries[i].Offset);
            BinaryPrimitives.WriteUInt32BigEndian(e[8..], (uint)entries[i].Stored);
            BinaryPrimitives.WriteUInt32BigEndian(e[12..], (uint)entries[i].Length);
            // These are not real checksums but numbers that tell the tables apart, so the test can
            // see that each one is carried over with its own table after sorting.
            BinaryPrimitives.WriteUInt32BigEndian(e[16..], (uint)(0xC0DE0000 + i));
        }
        body.ToArray().CopyTo(woff, at);
        return woff;
    }

    [Fact]
    public void Every_table_comes_back_whole_in_tag_order_behind_a_truetype_header()
    {
        byte[] ttf = WoffToTtf.Convert(Woff());

        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4)));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(6)));   // searchRange: 2 tables × 16
        Assert.Equal(1, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(8)));    // entrySelector
        // For three tables the largest power of two not above the count is 2, with exponent 1, and
        // the remainder is 3 × 16 − 32 = 16.
        Assert.Equal(16, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(10)));  // rangeShift
        var tags = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // TrueType entries follow a 12-byte header and take 16 bytes each: tag, checksum at 4,
            // offset at 8, length at 12.
            ReadOnlySpan<byte> e = ttf.AsSpan(12 + i * 16, 16);
            string tag = Encoding.ASCII.GetString(e[..4]);
            tags.Add(tag);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(e[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(e[12..]);
            Assert.Equal(0, offset % 4);
            Assert.Equal(Tables.Single(t => t.Tag == tag).Data, ttf.AsSpan(offset, length).ToArray());
            Assert.Equal(0xC0DE0000u + (uint)Array.FindIndex(Tables, t => t.Tag == tag), BinaryPrimitives.ReadUInt32BigEndian(e[4..]));
        }
        Assert.Equal(["cmap", "glyf", "head"], tags);
    }

    [Fact]
    public void Woff2_a_stranger_and_a_cut_file_are_refused_with_the_reason()
    {
        Assert.Contains("WOFF2", Assert.Throws<InvalidDataException>(() => WoffToTtf.Convert(Woff(0x774F4632))).Message);
        Assert.Contains("not a WOFF", Assert.Throws<InvalidDataException>(() => WoffToTtf.Convert(Woff(0x00010000))).Message);
        // The directory ends at 104, so 100 bytes keep the header and two entries but cut the
        // third short and hold no table data.
        byte[] cut = Woff()[..100];
        Assert.Contains("past the end", Assert.Throws<InvalidDataException>(() => WoffToTtf.Convert(cut)).Message);
        // Shorter than the header itself: this must still be an InvalidDataException, not an index
        // error.
        Assert.Throws<InvalidDataException>(() => WoffToTtf.Convert(new byte[10]));
    }
}
