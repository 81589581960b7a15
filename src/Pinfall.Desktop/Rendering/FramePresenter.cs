using System.Numerics;
using Pinfall.Desktop.Layout;
using Pinfall.Engine.Rendering;
using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Puts frames on the window and into screenshots. The game is drawn into a render texture exactly the
/// game area's size in render pixels, then copied texel for texel into the letterboxed area, between
/// dark bars; a screenshot does the same into an offscreen image of any size.
/// </summary>
public sealed class FramePresenter : IDisposable
{
    /// <summary>The tone of the bars beside (or above and below) the game area.</summary>
    public static readonly Color BarColor = new(14, 16, 28, 255);

    private readonly GameRenderer renderer;
    private RenderTexture2D game;

    public FramePresenter(GameRenderer renderer) => this.renderer = renderer;

    /// <summary>Renders the frame and draws it in the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present(DrawList list, in Letterbox box)
    {
        game = Fit(game, box.AreaWidth, box.AreaHeight);
        renderer.Render(list, game);
        Raylib.ClearBackground(BarColor);
        (Vector2 position, Vector2 size) = box.AreaInWindow;
        Blit(game, position, size);
    }

    /// <summary>
    /// Renders the frame again as a window of <paramref name="width"/>×<paramref name="height"/> pixels,
    /// bars included, and saves it as a PNG. Returns false when the file could not be written.
    /// </summary>
    public bool Capture(DrawList list, int width, int height, string path)
    {
        Letterbox box = Letterbox.Fit(new Vector2(width, height), Vector2.One);
        RenderTexture2D area = Raylib.LoadRenderTexture(box.AreaWidth, box.AreaHeight);
        RenderTexture2D shot = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.SetTextureFilter(area.Texture, TextureFilter.Bilinear);
            renderer.Render(list, area);
            Raylib.BeginTextureMode(shot);
            Raylib.ClearBackground(BarColor);
            Blit(area, new Vector2(box.AreaX, box.AreaY), new Vector2(box.AreaWidth, box.AreaHeight));
            Raylib.EndTextureMode();

            Image image = Raylib.LoadImageFromTexture(shot.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                // Saved without alpha: a screenshot is what the player saw, fully opaque.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder is not null) Directory.CreateDirectory(folder);
                return Raylib.ExportImage(image, path);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(shot);
            Raylib.UnloadRenderTexture(area);
        }
    }

    private static void Blit(RenderTexture2D source, Vector2 position, Vector2 size)
    {
        // Stored bottom-up, so read with a negative height.
        var from = new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height);
        Raylib.DrawTexturePro(source.Texture, from, new Rectangle(position.X, position.Y, size.X, size.Y), Vector2.Zero, 0f, Color.White);
    }

    private static RenderTexture2D Fit(RenderTexture2D current, int width, int height)
    {
        if (current.Id != 0 && current.Texture.Width == width && current.Texture.Height == height) return current;
        if (current.Id != 0) Raylib.UnloadRenderTexture(current);
        RenderTexture2D fresh = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(fresh.Texture, TextureFilter.Bilinear);
        return fresh;
    }

    public void Dispose()
    {
        if (game.Id != 0) Raylib.UnloadRenderTexture(game);
        renderer.Dispose();
    }
}
