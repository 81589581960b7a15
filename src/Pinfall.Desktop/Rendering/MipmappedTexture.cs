using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Textures uploaded with their smaller levels already made, halved on the CPU. Asking the GL to make
/// them costs about 90 ms a texture on a software renderer, a wait the window's first frame would share;
/// halving a small image takes a few milliseconds anywhere.
/// </summary>
public static class MipmappedTexture
{
    /// <summary>A texture of <paramref name="image"/> with every smaller level; the image is left as it was.</summary>
    public static Texture2D FromImage(Image image)
    {
        Image levels = Raylib.ImageCopy(image);
        try
        {
            Raylib.ImageMipmaps(ref levels);
            return Raylib.LoadTextureFromImage(levels);
        }
        finally
        {
            Raylib.UnloadImage(levels);
        }
    }

    /// <summary>Replaces <paramref name="texture"/> by one of the same picture with every smaller level.</summary>
    public static void AddLevels(ref Texture2D texture)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageMipmaps(ref image);
            Texture2D levelled = Raylib.LoadTextureFromImage(image);
            if (levelled.Id == 0) return;
            Raylib.UnloadTexture(texture);
            texture = levelled;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
