/*
 * Turns one UI item at a time into a text call or filled shapes, measured in render pixels. Draw
 * scales the rect, hands text on, and sends an image to DrawSprite when SpriteNamed finds its
 * sprite, otherwise to DrawPanel. Panels gather in the shared triangle writer, which is ended
 * before text is drawn and before the scissor changes, so that earlier triangles are drawn in
 * their turn and under their own clipping. Looked-up sprites and a scratch contour are kept
 * between calls.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.UI;
using Raylib_cs;
using EngineColor = Pinfall.Engine.Mathematics.Color;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Draws the UI's images and texts. Rounded panels that stand on their own cast a soft shadow; a fill
/// amount below 1 shows only that share from the left (progress bars); an image naming a sprite draws the sprite's
/// vector shapes fitted into its rect.
/// </summary>
public sealed class UiDrawer
{
    private readonly TriangleWriter writer;
    private readonly ShapeDrawer shapes;
    private readonly TextDrawer text;
    private readonly ContentLibrary content;
    private readonly DiagnosticLog log;
    /// <summary>
    /// Scratch space rebuilt for each shape: a shadow must be filled before the panel's outline is
    /// built in it.
    /// </summary>
    private readonly Contour contour = new();
    /// <summary>
    /// A null value records a failed lookup, so a missing sprite is warned about once per name and
    /// not looked for again.
    /// </summary>
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    public UiDrawer(TriangleWriter writer, ShapeDrawer shapes, TextDrawer text, ContentLibrary content, DiagnosticLog log)
    {
        this.writer = writer;
        this.shapes = shapes;
        this.text = text;
        this.content = content;
        this.log = log;
    }

    /// <summary>Draws one element; <paramref name="scale"/> takes the UI's screen pixels to render pixels.</summary>
    public void Draw(in UiDrawItem item, float scale, int targetHeight)
    {
        UiRect r = item.ScreenRect;
        var rect = new Rectangle(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        if (item.Kind == UiDrawKind.Text)
        {
            writer.End();
            text.Draw(item.Text ?? "", rect, item.FontSize * scale, item.Alignment, RaylibColors.ToRaylib(item.Color));
            return;
        }
        if (item.Color.a <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;

        bool clipped = item.FillAmount < 1f;
        if (clipped)
        {
            // Leaves before scissor mode begins; returning after that would keep later items
            // clipped.
            if (item.FillAmount <= 0f) return;
            writer.End();
            // With X 10.4, width 200 and fill 0.25, right is 60 and left 10, so 50 columns show.
            // Only the horizontal extent is cut; the scissor spans the full target height.
            int right = (int)MathF.Round(rect.X + rect.Width * item.FillAmount);
            int left = (int)MathF.Floor(rect.X);
            Raylib.BeginScissorMode(left, 0, Math.Max(right - left, 0), targetHeight);
        }

        Sprite? sprite = item.Sprite is { Length: > 0 } name ? SpriteNamed(name) : null;
        if (sprite is not null) DrawSprite(sprite, rect, item.PreserveAspect, item.Color);
        else DrawPanel(item, rect, scale);

        if (clipped)
        {
            // The gathered triangles must be drawn while the scissor is still on, or the fill
            // would show at full width.
            writer.End();
            Raylib.EndScissorMode();
        }
    }

    private void DrawPanel(in UiDrawItem item, Rectangle rect, float scale)
    {
        // A zero radius also turns off the shadow and the soft edge below.
        float radius = item.Shape == ImageShape.Rounded ? item.CornerRadius * scale : 0f;
        Vector2 center = new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Vector2 half = new(rect.Width * 0.5f, rect.Height * 0.5f);
        if (radius > 0f && CastsShadow(item))
        {
            // At scale 1 a radius of 20 gives a softness of 12 and a shadow 5.4 pixels lower; a
            // radius of 5 gets the minimum of 4.
            float soft = MathF.Max(radius * 0.6f, 4f * scale);
            ContourBuilder.RoundedRectangle(contour, Matrix3x2.Identity, center + new Vector2(0f, soft * 0.45f), half, radius);
            var shadow = new Color((byte)18, (byte)20, (byte)46, RaylibColors.ToByte(0.3f * item.Color.a));
            writer.Fill(contour, shadow, soft);
        }
        ContourBuilder.RoundedRectangle(contour, Matrix3x2.Identity, center, half, radius);
        writer.Fill(contour, RaylibColors.ToRaylib(item.Color), radius > 0f ? TriangleWriter.Fringe : 0f);
    }

    /// <summary>A rounded panel casts a shadow unless it sits inside another image (the fill of a bar, an inset).</summary>
    private static bool CastsShadow(in UiDrawItem item)
    {
        // Only the direct parent counts; an image further up does not stop the shadow.
        Pinfall.Engine.Scene.Transform? parent = item.Source.transform.parent;
        return parent is null || parent.gameObject.GetComponent<Pinfall.Engine.UI.Image>() is null;
    }

    private void DrawSprite(Sprite sprite, Rectangle rect, bool preserveAspect, EngineColor tint)
    {
        ShapeBounds b = sprite.Bounds;
        Vector2 size = b.Max - b.Min;
        // Empty bounds would divide by zero below.
        if (size.X <= 0f || size.Y <= 0f) return;
        float sx = rect.Width / size.X, sy = rect.Height / size.Y;
        // The smaller factor fits both ways: a 2 by 1 sprite in a 100 by 100 rect is drawn 100 by
        // 50, centred.
        if (preserveAspect) sx = sy = MathF.Min(sx, sy);
        Vector2 center = (b.Min + b.Max) * 0.5f;
        // Sprite units are y up; the screen is y down.
        Matrix3x2 m = Matrix3x2.CreateTranslation(-center) * Matrix3x2.CreateScale(sx, -sy)
            * Matrix3x2.CreateTranslation(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        foreach (VectorShape s in sprite.Shapes)
            shapes.Draw(new DrawShape(s, tint * s.FillColor, tint * s.OutlineColor), m);
    }

    private Sprite? SpriteNamed(string name)
    {
        if (sprites.TryGetValue(name, out Sprite? known)) return known;
        Sprite? found = null;
        try
        {
            found = content.TryLoad<Sprite>(name);
            if (found is null) log.Warning($"pinfall: UI sprite '{name}' not found; drawing a plain panel");
        }
        catch (ContentException e)
        {
            log.Warning($"pinfall: {e.Message}");
        }
        // Failures are stored too, whether the sprite was absent or its content raised an error.
        sprites[name] = found;
        return found;
    }
}
