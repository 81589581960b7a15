/*
 * Checks the PNG codec and the two icon containers built on it, the Windows ICO and the macOS
 * ICNS. Pictures makes one plain square PNG for each size, and the container tests pack these and
 * read the result back, partly through the library's own readers and partly from raw offsets. The
 * PNG tests cover a round trip and the refusal of damaged input.
 */
using System.Buffers.Binary;
using Pinfall.Tools.Icons;

namespace Pinfall.Tools.Tests.Icons;

public sealed class IconFilesTests
{
    /// <summary>
    /// The cast keeps the low byte, so sizes 16 to 128 get distinct fills, while 256 wraps to 0.
    /// </summary>
    private static Dictionary<int, byte[]> Pictures()
        => IconSet.Sizes.ToDictionary(size => size, size => new PngImage(size, size, Enumerable.Repeat((byte)size, size * size * 4).ToArray()).Encode());

    [Fact]
    public void A_png_reads_back_as_the_pixels_it_was_written_from()
    {
        // The 24 values run from 0 to 253 without repeating, and the picture is not square, so
        // swapped pixels or sides would show.
        byte[] rgba = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 11)).ToArray();

        PngImage back = PngImage.Decode(new PngImage(3, 2, rgba).Encode());

        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(rgba, back.Rgba);
    }

    [Fact]
    public void The_ico_holds_each_windows_size_as_its_png_and_names_256_as_0()
    {
        Dictionary<int, byte[]> pngs = Pictures();

        byte[] ico = IconFiles.Ico(pngs);

        Assert.Equal([16, 32, 48, 64, 128, 256], IconFiles.IcoPictureSizes(ico));
        for (int i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            // A 6-byte header precedes the 16-byte entries; each holds its PNG's length at 8 and
            // its offset at 12.
            int at = 6 + 16 * i;
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(at + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(at + 12));
            Assert.Equal(pngs[IconFiles.IcoSizes[i]], ico.AsSpan(offset, length).ToArray());
        }
        // The sixth entry's width is one byte, which cannot hold 256.
        Assert.Equal(0, ico[6 + 16 * 5]);
    }

    [Fact]
    public void The_icns_holds_the_single_and_double_density_pictures_from_16_to_512()
    {
        byte[] icns = IconFiles.Icns(Pictures());

        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic11", "ic12", "ic13", "ic14"], IconFiles.IcnsPictureKinds(icns));
    }

    [Theory]
    [InlineData(1, (byte)'J', "not a PNG file")]
    [InlineData(8 + 8 + 9, 2, "only 8-bit RGBA")] // the header's colour type: RGB without alpha
    public void A_png_it_cannot_read_says_why(int at, byte value, string message)
    {
        byte[] png = new PngImage(2, 2, new byte[16]).Encode();
        // The changed colour type no longer matches the chunk's CRC, so the expected message
        // depends on the type being judged before, or without, the checksum.
        png[at] = value;

        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => PngImage.Decode(png)).Message);
    }
}
