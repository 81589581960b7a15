/*
 * Checks that the icon files kept in the repository still match what the icon source draws. The
 * first test renders the source in memory, compares it with the committed files and only reads the
 * repository. The second works in a temporary folder: it copies the source there, renders and
 * writes a matching set, then damages two pictures and expects the staleness check to name each
 * mismatch.
 */
using Pinfall.Tools.Commands;
using Pinfall.Tools.Icons;

namespace Pinfall.Tools.Tests.Icons;

public sealed class IconSetTests
{
    private static readonly string Root = RepositoryRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the tests run outside the repository");

    [Fact]
    public void The_icons_in_the_repository_are_what_the_source_draws_at_every_size_from_16_to_512()
    {
        IReadOnlyDictionary<int, PngImage> fresh = IconSet.Render(Root);

        Assert.Equal([16, 32, 48, 64, 128, 256, 512], fresh.Keys.Order());
        Assert.Empty(IconSet.Stale(Root, fresh));
        foreach (int size in IconSet.Sizes)
        {
            PngImage written = PngImage.Decode(File.ReadAllBytes(IconSet.Png(Root, size)));
            Assert.Equal((size, size), (written.Width, written.Height));
            // The tile's corners are see-through and its middle is solid.
            Assert.Equal(0, written.Rgba[3]);
            // Rgba holds four bytes a pixel, row by row, with alpha last. At size 16 the middle
            // pixel is (8 * 16 + 8) * 4 + 3 = byte 547.
            Assert.Equal(255, written.Rgba[((size / 2) * size + size / 2) * 4 + 3]);
        }
        Assert.Equal(IconFiles.IcoSizes, IconFiles.IcoPictureSizes(File.ReadAllBytes(IconSet.Ico(Root))));
    }

    [Fact]
    public void A_picture_drawn_differently_from_the_source_is_reported_stale()
    {
        string root = TempFolder.Create();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(IconSet.Source(root))!);
            File.Copy(IconSet.Source(Root), IconSet.Source(root));
            IReadOnlyDictionary<int, PngImage> fresh = IconSet.Render(root);
            IconSet.Write(root, fresh);
            Assert.Empty(IconSet.Stale(root, fresh));

            // Cloned so that the rendered set stays intact as the reference for the comparison
            // below.
            byte[] rgba = (byte[])fresh[48].Rgba.Clone();
            // Byte 4704, the red of the middle pixel; flipping one bit shifts it by 64, so a
            // single changed channel must be enough.
            rgba[(24 * 48 + 24) * 4] ^= 0x40;
            File.WriteAllBytes(IconSet.Png(root, 48), new PngImage(48, 48, rgba).Encode());
            File.Delete(IconSet.Png(root, 512));

            IReadOnlyList<string> stale = IconSet.Stale(root, fresh);
            // Two pictures were touched but three lines are due, since the untouched .ico no
            // longer agrees with the PNG files beside it.
            Assert.Equal(3, stale.Count);
            Assert.Contains(stale, line => line.EndsWith("pinfall-48.png is not what the source draws at 48 px", StringComparison.Ordinal));
            Assert.Contains(stale, line => line.EndsWith("pinfall-512.png is missing", StringComparison.Ordinal));
            Assert.Contains(stale, line => line.EndsWith("pinfall.ico does not hold the pictures of content/Icons", StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(root);
        }
    }
}
