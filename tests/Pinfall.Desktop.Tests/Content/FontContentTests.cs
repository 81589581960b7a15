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
        Assert.Equal([0, 1, 0, 0], bytes[..4]);
        string licence = File.ReadAllText(Path.Combine(Root, "Fonts", "Fredoka-OFL.txt"));
        Assert.Contains("SIL Open Font License, Version 1.1", licence);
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
