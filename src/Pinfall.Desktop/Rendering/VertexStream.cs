using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Triangles gathered in a buffer of our own and sent to GL with one upload and one draw call per
/// flush, drawn by raylib's default shader with one texture. Handing raylib the vertices one call at a
/// time costs far more than the vertices themselves. What raylib has batched is drawn first, so the
/// order of drawing is kept; the vertices of one render pass stay in the buffer until
/// <see cref="Reset"/>, so a flush never overwrites what an earlier draw call of the pass still reads.
/// </summary>
public sealed unsafe class VertexStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(Vertex);

    private Vertex[] vertices = new Vertex[1 << 14];
    private int count;
    private int sent;
    private uint vao;
    private uint vbo;
    private int capacity;

    /// <summary>Vertices added and not yet reset; a multiple of three between triangles.</summary>
    public int Count => count;

    /// <summary>Vertices not yet drawn.</summary>
    public int Pending => count - sent;

    public void Add(Vector2 p, RayColor color) => Add(p.X, p.Y, 0f, 0f, color);

    public void Add(float x, float y, float u, float v, RayColor color)
    {
        if (count == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[count++] = new Vertex(x, y, u, v, color);
    }

    /// <summary>Starts a new render pass: the buffer is filled from the start again.</summary>
    public void Reset()
    {
        count = 0;
        sent = 0;
    }

    /// <summary>Draws the vertices added since the last flush, textured with <paramref name="textureId"/> (0: plain colour).</summary>
    public void Flush(uint textureId = 0)
    {
        int pending = count - sent;
        if (pending <= 0) return;
        Rlgl.DrawRenderBatchActive();
        if (capacity < count) Allocate(count);
        else Upload(sent, pending);

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId != 0 ? textureId : Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(sent, pending);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        sent = count;
    }

    /// <summary>A GL buffer for at least <paramref name="needed"/> vertices, holding all added so far.</summary>
    private void Allocate(int needed)
    {
        FreeBuffers();
        capacity = Math.Max((int)BitOperations.RoundUpToPowerOf2((uint)needed), 1 << 14);
        int* locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* data = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
            Rlgl.UpdateVertexBuffer(vbo, data, count * Stride, 0);
        }
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void Upload(int first, int length)
    {
        fixed (Vertex* data = vertices)
            Rlgl.UpdateVertexBuffer(vbo, data + first, length * Stride, first * Stride);
    }

    private void FreeBuffers()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0;
        capacity = 0;
    }

    public void Dispose() => FreeBuffers();

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Vertex(float x, float y, float u, float v, RayColor color)
    {
        public readonly float X = x;
        public readonly float Y = y;
        public readonly float U = u;
        public readonly float V = v;
        public readonly RayColor Color = color;
    }
}
