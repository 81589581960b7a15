using System.Numerics;
using Pinfall.Desktop.Hosting;
using Pinfall.Engine.Content;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Rendering;
using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Turns one frame's draw list into pixels on a render texture the size of the game area (or a multiple
/// of it, for screenshots): the camera's background, the world items back to front, then the UI. The
/// leading world shapes that stay the same from frame to frame (the scenery) are kept drawn in a texture
/// of their own, which is copied in instead of drawing them again.
/// </summary>
public sealed class GameRenderer : IDisposable
{
    // Liquid patterns move with the frame count, so a screenshot of a frame is the same every run.
    private const float PatternSecondsPerFrame = 1f / 60f;

    /// <summary>Fewer steady items than this are cheaper to draw than the full-frame copy that would replace them.</summary>
    private const int MinBackdropItems = 8;

    private readonly TriangleWriter writer = new();
    private readonly ShapeDrawer shapes;
    private readonly ParticleDrawer particles;
    private readonly FluidRenderer fluids;
    private readonly TextDrawer text;
    private readonly UiDrawer ui;
    private readonly FrameProfile? profile;
    private readonly SteadyShapes steady = new();
    private RenderTexture2D backdrop;
    private int backdropItems;

    /// <param name="profile">Where the benchmark wants each phase's time; null when not measuring.</param>
    public GameRenderer(ContentLibrary content, DiagnosticLog log, FrameProfile? profile = null)
    {
        this.profile = profile;
        shapes = new ShapeDrawer(writer);
        particles = new ParticleDrawer(writer);
        fluids = new FluidRenderer(writer, profile);
        text = new TextDrawer(log, content.Root);
        ui = new UiDrawer(writer, shapes, text, content, log);
        if (!fluids.ShaderReady) log.Warning("pinfall: the fluid shader did not compile; liquids are drawn as plain discs");
    }

    /// <summary>Draws <paramref name="list"/> filling all of <paramref name="target"/>.</summary>
    public void Render(DrawList list, RenderTexture2D target)
    {
        int width = target.Texture.Width, height = target.Texture.Height;
        Vector2 size = new(width, height);
        Matrix3x2 world = WorldToPixels(list.View, size);
        // The backdrop and the liquids' fields first: they are render targets of their own, and
        // switching to them later would cut the frame's drawing in pieces.
        int reused = UpdateBackdrop(list, world, width, height);
        fluids.Prepare(list, world, width, height);

        Raylib.BeginTextureMode(target);
        writer.Reset();
        Blending.Over();
        Rlgl.DisableBackfaceCulling();
        if (reused > 0) Copy(backdrop, width, height);
        else Raylib.ClearBackground(RaylibColors.ToRaylib(list.BackgroundColor with { a = 1f }));

        ReadOnlySpan<DrawItem> items = list.WorldItems;
        for (int i = reused; i < items.Length; i++) DrawItem(list, items[i], world, width, height);
        // The world's last shapes are drawn here, so their cost is the shapes', not the UI's.
        writer.End();
        profile?.Lap(FramePhase.Shapes);

        // UI items are laid out for the game's screen size; a larger target scales them up.
        float scale = list.ScreenSize.Y > 0f ? height / list.ScreenSize.Y : 1f;
        Matrix3x2 uiScale = Matrix3x2.CreateScale(scale);
        foreach (ref readonly DrawItem item in list.UiItems)
        {
            if (item.Kind == DrawItemKind.UiElement) ui.Draw(list.UiElementOf(item), scale, height);
            else DrawItem(list, item, uiScale, width, height);
        }

        writer.End();
        // Culling is plain GL state, read when the batch is flushed: flush before turning it back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        profile?.Lap(FramePhase.Ui);
    }

    /// <summary>
    /// Brings the backdrop up to date with the steady run of leading shapes, drawing it again when the
    /// run or the target's size changed; returns how many world items it holds, 0 for none.
    /// </summary>
    private int UpdateBackdrop(DrawList list, in Matrix3x2 world, int width, int height)
    {
        int run = steady.Update(list, world, list.BackgroundColor);
        if (run < MinBackdropItems)
        {
            backdropItems = 0;
            return 0;
        }
        if (run == backdropItems && backdrop.Texture.Width == width && backdrop.Texture.Height == height) return run;

        if (backdrop.Id == 0 || backdrop.Texture.Width != width || backdrop.Texture.Height != height)
        {
            if (backdrop.Id != 0) Raylib.UnloadRenderTexture(backdrop);
            backdrop = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(backdrop);
        writer.Reset();
        Raylib.ClearBackground(RaylibColors.ToRaylib(list.BackgroundColor with { a = 1f }));
        Blending.Over();
        Rlgl.DisableBackfaceCulling();
        ReadOnlySpan<DrawItem> items = list.WorldItems;
        for (int i = 0; i < run; i++) DrawItem(list, items[i], world, width, height);
        writer.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        backdropItems = run;
        profile?.Lap(FramePhase.Shapes);
        return run;
    }

    /// <summary>Draws <paramref name="source"/> over the whole target, texel for texel.</summary>
    private static void Copy(RenderTexture2D source, int width, int height)
    {
        // Stored bottom-up, so read with a negative height. Opaque, so blending leaves it as it is.
        var from = new Rectangle(0, 0, width, -height);
        Raylib.DrawTexturePro(source.Texture, from, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
    }

    private void DrawItem(DrawList list, in DrawItem item, in Matrix3x2 toPixels, int width, int height)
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
                profile?.Lap(FramePhase.Shapes);
                fluids.Draw(list.FluidOf(item), toPixels, width, height, list.Frame * PatternSecondsPerFrame);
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
        if (backdrop.Id != 0) Raylib.UnloadRenderTexture(backdrop);
        fluids.Dispose();
        particles.Dispose();
        text.Dispose();
        writer.Dispose();
    }
}
