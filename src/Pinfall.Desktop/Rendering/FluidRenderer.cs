using System.Numerics;
using Pinfall.Engine.Rendering;
using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Draws each fluid batch as one liquid: every particle adds a soft blob to an offscreen field, and the
/// field is drawn back through <see cref="FluidShader"/>, which cuts the surface where the blobs merge.
/// Without shader support the particles are drawn as plain overlapping discs.
/// </summary>
public sealed unsafe class FluidRenderer : IDisposable
{
    private const int BlobSize = 128;

    /// <summary>How far one particle's blob reaches, in particle radii: far enough that neighbours merge.</summary>
    private const float BlobReach = 2.2f;

    private readonly TriangleWriter writer;
    private readonly Contour contour = new();
    private readonly Texture2D blob;
    private readonly Shader shader;
    private readonly bool shaderReady;
    private readonly int colorLocation;
    private readonly int upLocation;
    private readonly int lavaLocation;
    private readonly int aspectLocation;
    private readonly int timeLocation;
    private RenderTexture2D field;

    public FluidRenderer(TriangleWriter writer)
    {
        this.writer = writer;
        blob = GeneratedTextures.Blob(BlobSize);
        byte[] source = System.Text.Encoding.UTF8.GetBytes(FluidShader.Fragment + "\0");
        fixed (byte* fs = source) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        shaderReady = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (shaderReady)
        {
            colorLocation = Raylib.GetShaderLocation(shader, "fluidColor");
            upLocation = Raylib.GetShaderLocation(shader, "upTexel");
            lavaLocation = Raylib.GetShaderLocation(shader, "lava");
            aspectLocation = Raylib.GetShaderLocation(shader, "aspect");
            timeLocation = Raylib.GetShaderLocation(shader, "time");
        }
    }

    /// <summary>Whether the threshold shader compiled; false means the plain-disc fallback.</summary>
    public bool ShaderReady => shaderReady;

    /// <summary>
    /// Draws one batch onto <paramref name="target"/>, which is in texture mode when called and is again
    /// when this returns (the field is drawn in between). <paramref name="time"/> moves the surface patterns.
    /// </summary>
    public void Draw(in FluidBatch batch, in Matrix3x2 worldToPixels, RenderTexture2D target, float time)
    {
        ReadOnlySpan<Vector2> positions = batch.Positions.Span;
        float scale = ContourBuilder.ScaleOf(worldToPixels);
        float radius = batch.ParticleRadius * scale;
        if (positions.IsEmpty || !(radius > 0f)) return;
        if (!shaderReady)
        {
            DrawDiscs(positions, worldToPixels, radius * 1.2f, RaylibColors.ToRaylib(batch.FillColor));
            return;
        }

        int width = target.Texture.Width, height = target.Texture.Height;
        writer.End();
        Raylib.EndTextureMode();
        // Only now: making a render texture unbinds the current one, which would send what is still
        // batched for the target to the screen instead.
        EnsureField(width, height);

        // Only the box around the particles is worked on: the blobs, and the shader pass that follows.
        float reach = radius * BlobReach;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 p in positions)
        {
            Vector2 at = Vector2.Transform(p, worldToPixels);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        int x0 = Math.Clamp((int)MathF.Floor(min.X - reach) - 2, 0, width), y0 = Math.Clamp((int)MathF.Floor(min.Y - reach) - 2, 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(max.X + reach) + 2, 0, width), y1 = Math.Clamp((int)MathF.Ceiling(max.Y + reach) + 2, 0, height);

        Raylib.BeginTextureMode(field);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        if (x1 > x0 && y1 > y0)
        {
            Blending.Sum();
            var source = new Rectangle(0, 0, BlobSize, BlobSize);
            foreach (Vector2 p in positions)
            {
                Vector2 at = Vector2.Transform(p, worldToPixels);
                Raylib.DrawTexturePro(blob, source, new Rectangle(at.X - reach, at.Y - reach, reach * 2f, reach * 2f), Vector2.Zero, 0f, Color.White);
            }
        }
        Raylib.EndTextureMode();
        if (x1 <= x0 || y1 <= y0)
        {
            Raylib.BeginTextureMode(target);
            Blending.Over();
            return;
        }

        Raylib.BeginTextureMode(target);
        Blending.Over();
        Vector4 color = new(batch.FillColor.r, batch.FillColor.g, batch.FillColor.b, Math.Clamp(batch.FillColor.a, 0f, 1f));
        Vector2 up = new(0f, 1f / height);
        float lava = IsLava(batch.Tag) ? 1f : 0f;
        Raylib.SetShaderValue(shader, colorLocation, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, upLocation, up, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, lavaLocation, lava, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, aspectLocation, (float)width / height, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, timeLocation, time, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up: the box is read from the bottom and flipped upright.
        var from = new Rectangle(x0, height - y1, x1 - x0, -(y1 - y0));
        Raylib.DrawTexturePro(field.Texture, from, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Lava glows; any other fluid is drawn as water.</summary>
    public static bool IsLava(string? tag) => tag is not null && tag.Contains("lava", StringComparison.OrdinalIgnoreCase);

    private void DrawDiscs(ReadOnlySpan<Vector2> positions, in Matrix3x2 worldToPixels, float radius, Color color)
    {
        foreach (Vector2 p in positions)
        {
            ContourBuilder.Ellipse(contour, Matrix3x2.Identity, Vector2.Transform(p, worldToPixels), new Vector2(radius));
            writer.Fill(contour, color);
        }
    }

    private void EnsureField(int width, int height)
    {
        if (field.Id != 0 && field.Texture.Width == width && field.Texture.Height == height) return;
        if (field.Id != 0) Raylib.UnloadRenderTexture(field);
        field = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(field.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (field.Id != 0) Raylib.UnloadRenderTexture(field);
        if (shaderReady) Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(blob);
    }
}
