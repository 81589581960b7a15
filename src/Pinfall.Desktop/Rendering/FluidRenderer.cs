using System.Numerics;
using Pinfall.Desktop.Hosting;
using Pinfall.Engine.Rendering;
using Pinfall.Game.Flow;
using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Draws each fluid batch as one liquid: every particle adds a soft blob to an offscreen field, and the
/// field is drawn back through <see cref="FluidShader"/>, which cuts the surface where the blobs merge.
/// The fields of all pools are summed in one pass before the frame's other drawing, each pool in its own
/// colour channel of a half-resolution texture, so the frame switches render targets twice however many
/// pools there are. A pool whose particles have not moved since its channel was summed (a settled pool)
/// keeps that channel as it is (<see cref="SummedPools"/>); a field none of whose pools moved is not
/// touched at all. Without shader support the particles are drawn as plain overlapping discs.
/// </summary>
public sealed unsafe class FluidRenderer : IDisposable
{
    /// <summary>Blobs are at most a few dozen pixels across; the falloff is smooth, so a small texture does.</summary>
    private const int BlobSize = 64;

    /// <summary>How far one particle's blob reaches, in particle radii: far enough that neighbours merge.</summary>
    private const float BlobReach = 2.2f;

    /// <summary>
    /// The field is smooth and the shader cuts it with a one-pixel soft edge, so summing it at half the
    /// target's size looks the same at a quarter of the blending.
    /// </summary>
    private const int FieldDivisor = 2;

    private const int ChannelsPerField = 4;

    private readonly TriangleWriter writer;
    private readonly FrameProfile? profile;
    private readonly Contour contour = new();
    private readonly Texture2D blob;
    private readonly Shader shader;
    private readonly bool shaderReady;
    private readonly int colorLocation;
    private readonly int upLocation;
    private readonly int lavaLocation;
    private readonly int poisonLocation;
    private readonly int aspectLocation;
    private readonly int timeLocation;
    private readonly int channelLocation;
    private readonly List<RenderTexture2D> fields = new();
    private readonly List<PreparedPool> pools = new();
    private readonly VertexStream blobs = new();
    private readonly SummedPools summed = new();
    private int next;

    public FluidRenderer(TriangleWriter writer, FrameProfile? profile = null)
    {
        this.writer = writer;
        this.profile = profile;
        blob = GeneratedTextures.Blob(BlobSize);
        // The blobs' triangles reach past the texture (see Blobs): beyond its rim it must stay clear.
        Raylib.SetTextureWrap(blob, TextureWrap.Clamp);
        byte[] source = System.Text.Encoding.UTF8.GetBytes(FluidShader.Fragment + "\0");
        fixed (byte* fs = source) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        shaderReady = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (shaderReady)
        {
            colorLocation = Raylib.GetShaderLocation(shader, "fluidColor");
            upLocation = Raylib.GetShaderLocation(shader, "upTexel");
            lavaLocation = Raylib.GetShaderLocation(shader, "lava");
            poisonLocation = Raylib.GetShaderLocation(shader, "poison");
            aspectLocation = Raylib.GetShaderLocation(shader, "aspect");
            timeLocation = Raylib.GetShaderLocation(shader, "time");
            channelLocation = Raylib.GetShaderLocation(shader, "channel");
        }
    }

    /// <summary>Whether the threshold shader compiled; false means the plain-disc fallback.</summary>
    public bool ShaderReady => shaderReady;

    /// <summary>
    /// Sums the field of every fluid among <paramref name="list"/>'s world items, for a target of
    /// <paramref name="width"/>×<paramref name="height"/> pixels. Call before the target goes into
    /// texture mode; <see cref="Draw"/> then takes the pools in the same order.
    /// </summary>
    public void Prepare(DrawList list, in Matrix3x2 worldToPixels, int width, int height)
    {
        pools.Clear();
        next = 0;
        if (!shaderReady) return;

        float scale = ContourBuilder.ScaleOf(worldToPixels);
        foreach (ref readonly DrawItem item in list.WorldItems)
        {
            if (item.Kind != DrawItemKind.Fluid) continue;
            FluidBatch batch = list.FluidOf(item);
            int slot = pools.Count;
            pools.Add(PreparedPool.Measure(batch, worldToPixels, batch.ParticleRadius * scale * BlobReach, width, height,
                slot / ChannelsPerField, slot % ChannelsPerField));
        }
        if (pools.Count == 0) return;

        int fieldWidth = Math.Max((width + FieldDivisor - 1) / FieldDivisor, 1);
        int fieldHeight = Math.Max((height + FieldDivisor - 1) / FieldDivisor, 1);
        if (EnsureFields((pools.Count + ChannelsPerField - 1) / ChannelsPerField, fieldWidth, fieldHeight)) summed.ForgetFrom(0);
        summed.ForgetFrom(pools.Count);
        // Target pixels to field texels; exact even when a side is odd.
        Vector2 toField = new((float)fieldWidth / width, (float)fieldHeight / height);
        Matrix3x2 toFieldSpace = worldToPixels * Matrix3x2.CreateScale(toField);

        blobs.Reset();
        int lastSummed = -1;
        for (int f = 0; f * ChannelsPerField < pools.Count; f++)
        {
            int first = f * ChannelsPerField, end = Math.Min(pools.Count, first + ChannelsPerField);
            int stale = 0;
            for (int k = first; k < end; k++)
                if (!summed.Holds(k, pools[k], toFieldSpace)) stale |= 1 << (k - first);
            if (stale == 0) continue;

            Raylib.BeginTextureMode(fields[f]);
            ClearChannels(stale, (1 << (end - first)) - 1);
            Blending.Sum();
            for (int k = first; k < end; k++)
            {
                if ((stale & (1 << (k - first))) == 0) continue;
                PreparedPool pool = pools[k];
                if (!pool.IsEmpty) Blobs(pool.Positions.Span, toFieldSpace, pool.Reach * toField.X, pool.Reach * toField.Y, ChannelMask(pool.Channel));
                summed.Remember(k, pool, toFieldSpace);
            }
            blobs.Flush(blob.Id);
            Raylib.EndTextureMode();
            lastSummed = f;
        }
        profile?.Lap(FramePhase.FluidBlobs);
        if (profile is not null && lastSummed >= 0)
        {
            WaitForField(fields[lastSummed]);
            profile.Lap(FramePhase.GlWait);
        }
    }

    /// <summary>
    /// Clears the channels of <paramref name="stale"/> (bit 0 red .. bit 3 alpha) and keeps the others;
    /// the whole texture when every channel in use (<paramref name="used"/>) is stale.
    /// </summary>
    private static void ClearChannels(int stale, int used)
    {
        if ((stale & used) == used)
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            return;
        }
        Rlgl.ColorMask((stale & 1) != 0, (stale & 2) != 0, (stale & 4) != 0, (stale & 8) != 0);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Waits until the GL has finished <paramref name="field"/> (and everything drawn before it), by
    /// reading one of its pixels back. Only the benchmark does this, to time the GL's work apart from
    /// the game's: without it the first surface pass that reads the field waits just as long.
    /// </summary>
    private static void WaitForField(RenderTexture2D field)
    {
        Raylib.BeginTextureMode(field);
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(pixel);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the next prepared pool, which must be <paramref name="batch"/>, onto the target in texture
    /// mode. A batch that was not prepared (one among the UI items) is drawn as discs.
    /// <paramref name="time"/> moves the surface patterns.
    /// </summary>
    public void Draw(in FluidBatch batch, in Matrix3x2 worldToPixels, int width, int height, float time)
    {
        if (next >= pools.Count || !pools[next].Positions.Equals(batch.Positions))
        {
            float radius = batch.ParticleRadius * ContourBuilder.ScaleOf(worldToPixels);
            if (radius > 0f) DrawDiscs(batch.Positions.Span, worldToPixels, radius * 1.2f, RaylibColors.ToRaylib(batch.FillColor));
            return;
        }
        PreparedPool pool = pools[next++];
        if (pool.IsEmpty) return;

        writer.End();
        // What is batched so far is the shapes' cost, not the liquid's.
        Rlgl.DrawRenderBatchActive();
        profile?.Lap(FramePhase.Shapes);
        RenderTexture2D field = fields[pool.Field];
        Vector4 color = new(batch.FillColor.r, batch.FillColor.g, batch.FillColor.b, Math.Clamp(batch.FillColor.a, 0f, 1f));
        Color mask = ChannelMask(pool.Channel);
        Vector4 channel = new(mask.R / 255f, mask.G / 255f, mask.B / 255f, mask.A / 255f);
        // One target pixel up, in the field's texture coordinates, which span the target whatever its size.
        Vector2 up = new(0f, 1f / height);
        float lava = IsLava(batch.Tag) ? 1f : 0f;
        float poison = IsPoison(batch.Tag) ? 1f : 0f;
        Raylib.SetShaderValue(shader, colorLocation, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, upLocation, up, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, lavaLocation, lava, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, poisonLocation, poison, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, aspectLocation, (float)width / height, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, timeLocation, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, channelLocation, channel, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up: the box is read from the bottom and flipped upright.
        float sx = (float)field.Texture.Width / width, sy = (float)field.Texture.Height / height;
        var from = new Rectangle(pool.X0 * sx, field.Texture.Height - pool.Y1 * sy, (pool.X1 - pool.X0) * sx, -(pool.Y1 - pool.Y0) * sy);
        Raylib.DrawTexturePro(field.Texture, from, new Rectangle(pool.X0, pool.Y0, pool.X1 - pool.X0, pool.Y1 - pool.Y0), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        profile?.Lap(FramePhase.FluidSurface);
    }

    /// <summary>Lava glows; any other fluid is drawn as water, or as poison (<see cref="IsPoison"/>).</summary>
    public static bool IsLava(string? tag) => tag is not null && tag.Contains("lava", StringComparison.OrdinalIgnoreCase);

    /// <summary>Poison (the particles' tag "Posion") is murky and bubbles.</summary>
    public static bool IsPoison(string? tag) => string.Equals(tag, GameConstants.POISON, StringComparison.Ordinal);

    /// <summary>The colour that adds a blob to channel <paramref name="channel"/> (0 red .. 3 alpha) only.</summary>
    public static Color ChannelMask(int channel) => channel switch
    {
        0 => new Color(255, 0, 0, 0),
        1 => new Color(0, 255, 0, 0),
        2 => new Color(0, 0, 255, 0),
        _ => new Color(0, 0, 0, 255),
    };

    /// <summary>
    /// One textured triangle per particle, right-angled at the corner of its blob's square and reaching
    /// twice as far along both sides, so the square lies wholly inside it. The texture coordinates run on
    /// past the square, where the blob's texture, clamped, is clear at its rim: the field is the same as
    /// from the square itself, at half the triangles.
    /// </summary>
    private void Blobs(ReadOnlySpan<Vector2> positions, in Matrix3x2 toField, float reachX, float reachY, Color mask)
    {
        foreach (Vector2 p in positions)
        {
            Vector2 at = Vector2.Transform(p, toField);
            float x0 = at.X - reachX, y0 = at.Y - reachY;
            int first = blobs.Reserve(3, blob.Id);
            blobs.Add(x0, y0, 0f, 0f, mask);
            blobs.Add(x0, at.Y + 3f * reachY, 0f, 2f, mask);
            blobs.Add(at.X + 3f * reachX, y0, 2f, 0f, mask);
            blobs.Triangle(first, first + 1, first + 2);
        }
    }

    private void DrawDiscs(ReadOnlySpan<Vector2> positions, in Matrix3x2 worldToPixels, float radius, Color color)
    {
        foreach (Vector2 p in positions)
        {
            ContourBuilder.Ellipse(contour, Matrix3x2.Identity, Vector2.Transform(p, worldToPixels), new Vector2(radius));
            writer.Fill(contour, color);
        }
    }

    /// <summary>At least <paramref name="count"/> fields of the size; true when one was made anew, its content unknown.</summary>
    private bool EnsureFields(int count, int width, int height)
    {
        bool fresh = false;
        for (int i = 0; i < fields.Count; i++)
        {
            if (fields[i].Texture.Width == width && fields[i].Texture.Height == height) continue;
            Raylib.UnloadRenderTexture(fields[i]);
            fields[i] = NewField(width, height);
            fresh = true;
        }
        while (fields.Count < count)
        {
            fields.Add(NewField(width, height));
            fresh = true;
        }
        return fresh;
    }

    private static RenderTexture2D NewField(int width, int height)
    {
        RenderTexture2D field = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(field.Texture, TextureFilter.Bilinear);
        return field;
    }

    public void Dispose()
    {
        foreach (RenderTexture2D field in fields) Raylib.UnloadRenderTexture(field);
        fields.Clear();
        blobs.Dispose();
        if (shaderReady) Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(blob);
    }
}
