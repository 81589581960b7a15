/*
 * Finds the game's font through FontLocator in the default content root and checks its header, its
 * licence text and how damaged data is judged. The damage test starts from the real file's bytes
 * and alters copies or slices of them, so it needs the font to be present. The last test points
 * the same lookup at an empty folder and expects null.
 */
using Pinfall.Desktop.Rendering;
using Pinfall.Engine.Content;

namespace Pinfall.Desktop.Tests.Content;

/// <summary>The captions' font ships with the game, with its licence, and the desktop finds it there.</summary>
public sealed class FontContentTests
{
    private static readonly string Root = ContentLibrary.FindDefaultRoot();

    [Fact]
    public void The_game_font_is_a_truetype_file_in_the_content_with_its_open_font_licence_beside_it()
    {
        string? font = FontLocator.FindGameFont(Root);
        Assert.NotNull(font);
        byte[] bytes = File.ReadAllBytes(font);
        // These four bytes are the version tag that opens a font file with TrueType outlines.
        Assert.Equal([0, 1, 0, 0], bytes[..4]);
        string licence = File.ReadAllText(Path.Combine(Root, "Fonts", "Fredoka-OFL.txt"));
        Assert.Contains("SIL Open Font License, Version 1.1", licence);
    }

    [Fact]
    public void The_game_font_looks_whole_and_cut_short_or_replaced_by_noise_it_does_not()
    {
        byte[] font = File.ReadAllBytes(FontLocator.FindGameFont(Root)!);
        Assert.True(FontLocator.LooksWhole(font));

        // The fixed seed repeats the same cuts and noise on a given runtime, so a failure can be
        // reproduced.
        var random = new Random(14);
        for (int i = 0; i < 20; i++)
        {
            // The upper bound is exclusive, so at least nine bytes are missing from each cut; a
            // cut of 0 tests empty input.
            int cut = random.Next(0, font.Length - 8);
            Assert.False(FontLocator.LooksWhole(font.AsSpan(0, cut)), $"cut short at byte {cut}");
        }
        for (int i = 0; i < 20; i++)
        {
            byte[] noise = new byte[random.Next(0, 64 * 1024)];
            random.NextBytes(noise);
            Assert.False(FontLocator.LooksWhole(noise), $"{noise.Length} random bytes");
        }
        byte[] tooManyTables = (byte[])font.Clone();
        // Bytes 4 and 5 hold the table count, high byte first, so 0xFF here claims at least 65,280
        // tables. The clone leaves the font array as it was.
        tooManyTables[4] = 0xFF;
        Assert.False(FontLocator.LooksWhole(tooManyTables));
    }

    [Fact]
    public void Without_the_game_font_the_desktop_is_told_there_is_none_to_load()
    {
        string empty = Directory.CreateTempSubdirectory("pinfall-fonts-").FullName;
        try
        {
            Assert.Null(FontLocator.FindGameFont(empty));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
