using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Rendering;
using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Turns one frame's draw list into pixels on a render texture the size of the game area (or a multiple
/// of it, for screenshots): the camera's background, the world items back to front, then the UI.
/// </summary>
public sealed class GameRenderer : IDisposable
{
    // Liquid patterns move with the frame count, so a screenshot of a frame is the same every run.
    private const float PatternSecondsPerFrame = 1f / 60f;

    private readonly TriangleWriter writer = new();
    private readonly ShapeDrawer shapes;
    private readonly ParticleDrawer particles;
    private readonly FluidRenderer fluids;
    private readonly TextDrawer text;
    private readonly UiDrawer ui;

    public GameRenderer(ContentLibrary content, bool verbose, TextWriter log)
    {
        shapes = new ShapeDrawer(writer);
        particles = new ParticleDrawer(writer);
        fluids = new FluidRenderer(writer);
        text = new TextDrawer(verbose, log);
        ui = new UiDrawer(writer, shapes, text, content, log);
        if (!fluids.ShaderReady) log.WriteLine("pinfall: the fluid shader did not compile; liquids are drawn as plain discs");
    }

    /// <summary>Draws <paramref name="list"/> filling all of <paramref name="target"/>.</summary>
    public void Render(DrawList list, RenderTexture2D target)
    {
        int width = target.Texture.Width, height = target.Texture.Height;
        Vector2 size = new(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibColors.ToRaylib(list.BackgroundColor with { a = 1f }));
        Blending.Over();
        Rlgl.DisableBackfaceCulling();

        Matrix3x2 world = WorldToPixels(list.View, size);
        foreach (ref readonly DrawItem item in list.WorldItems) DrawItem(list, item, world, target);

        // UI items are laid out for the game's screen size; a larger target scales them up.
        float scale = list.ScreenSize.Y > 0f ? height / list.ScreenSize.Y : 1f;
        Matrix3x2 uiScale = Matrix3x2.CreateScale(scale);
        foreach (ref readonly DrawItem item in list.UiItems)
        {
            if (item.Kind == DrawItemKind.UiElement) ui.Draw(list.UiElementOf(item), scale, height);
            else DrawItem(list, item, uiScale, target);
        }

        writer.End();
        // Culling is plain GL state, read when the batch is flushed: flush before turning it back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void DrawItem(DrawList list, in DrawItem item, in Matrix3x2 toPixels, RenderTexture2D target)
    {
        switch (item.Kind)
        {
            case DrawItemKind.Shapes:
                Matrix3x2 m = item.Transform * toPixels;
                foreach (ref readonly DrawShape s in list.ShapesOf(item)) shapes.Draw(s, m);
                break;
            case DrawItemKind.Particles:
                particles.Draw(list.ParticlesOf(item), item.ParticleShape, toPixels);
                break;
            case DrawItemKind.Fluid:
                fluids.Draw(list.FluidOf(item), toPixels, target, list.Frame * PatternSecondsPerFrame);
                break;
        }
    }

    /// <summary>The view's world-to-screen mapping as a matrix, for a screen of <paramref name="size"/> pixels.</summary>
    public static Matrix3x2 WorldToPixels(IView view, Vector2 size)
    {
        Vector2 o = view.WorldToScreen(Vector2.Zero, size);
        Vector2 x = view.WorldToScreen(Vector2.UnitX, size) - o;
        Vector2 y = view.WorldToScreen(Vector2.UnitY, size) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    public void Dispose()
    {
        fluids.Dispose();
        particles.Dispose();
        text.Dispose();
    }
}
