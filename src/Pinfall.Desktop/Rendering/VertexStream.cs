using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Indexed triangles gathered in buffers of our own and sent to GL with one upload and one draw call per
/// flush, drawn by raylib's default shader with one texture. Handing raylib the vertices one call at a
/// time costs far more than the vertices themselves, and a corner shared by several triangles (the
/// fill, its soft edge and an outline all meet on the same points) is sent and transformed once. What
/// raylib has batched is drawn first, so the order of drawing is kept; the vertices of one render pass
/// stay in the buffer until <see cref="Reset"/>, so a flush never overwrites what an earlier draw call of
/// the pass still reads, unless the pass outgrows what 16-bit indices reach (<see cref="Reserve"/>).
/// </summary>
public sealed unsafe class VertexStream : IDisposable
{
    /// <summary>The most vertices one draw call can index.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(Vertex);

    private Vertex[] vertices = new Vertex[1 << 14];
    private ushort[] indices = new ushort[1 << 15];
    private int count;
    private int indexCount;
    private int sentIndices;
    private int sentVertices;
    private uint vao;
    private uint vbo;
    private uint ebo;
    private int vertexCapacity;
    private int indexCapacity;

    /// <summary>Vertices added since the buffer last started over.</summary>
    public int Count => count;

    /// <summary>Indices (three a triangle) not yet drawn.</summary>
    public int Pending => indexCount - sentIndices;

    /// <summary>
    /// Makes room for <paramref name="more"/> vertices that triangles will index together and returns the
    /// index the first of them gets. When they would lie beyond what 16-bit indices reach, what is gathered
    /// is drawn first (textured with <paramref name="textureId"/>, as <see cref="Flush"/>) and the buffer
    /// starts over.
    /// </summary>
    public int Reserve(int more, uint textureId = 0)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(more, MaxVertices);
        if (count + more <= MaxVertices) return count;
        Flush(textureId);
        Reset();
        return 0;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Add(Vector2 p, RayColor color) => Add(p.X, p.Y, 0f, 0f, color);

    /// <summary>Adds a vertex and returns its index; call <see cref="Reserve"/> first for the vertices a triangle will share.</summary>
    public int Add(float x, float y, float u, float v, RayColor color)
    {
        if (count == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[count] = new Vertex(x, y, u, v, color);
        return count++;
    }

    /// <summary>A triangle of three vertices added since the last <see cref="Reserve"/>.</summary>
    public void Triangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount] = (ushort)a;
        indices[indexCount + 1] = (ushort)b;
        indices[indexCount + 2] = (ushort)c;
        indexCount += 3;
    }

    /// <summary>Starts a new render pass: the buffer is filled from the start again.</summary>
    public void Reset()
    {
        count = 0;
        indexCount = 0;
        sentIndices = 0;
        sentVertices = 0;
    }

    /// <summary>Draws the triangles added since the last flush, textured with <paramref name="textureId"/> (0: plain colour).</summary>
    public void Flush(uint textureId = 0)
    {
        int pending = indexCount - sentIndices;
        if (pending <= 0) return;
        Rlgl.DrawRenderBatchActive();
        // The element buffer belongs to the vertex array: bind it before touching either.
        if (vertexCapacity < count || indexCapacity < indexCount)
        {
            Allocate(count, indexCount);
        }
        else
        {
            Rlgl.EnableVertexArray(vao);
            Upload(sentVertices, count - sentVertices, sentIndices, pending);
        }

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId != 0 ? textureId : Rlgl.GetTextureIdDefault());
        Rlgl.DrawVertexArrayElements(sentIndices, pending, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        sentIndices = indexCount;
        sentVertices = count;
    }

    /// <summary>GL buffers for at least this many vertices and indices, bound and holding all added so far.</summary>
    private void Allocate(int neededVertices, int neededIndices)
    {
        FreeBuffers();
        vertexCapacity = Math.Max((int)BitOperations.RoundUpToPowerOf2((uint)neededVertices), 1 << 14);
        indexCapacity = Math.Max((int)BitOperations.RoundUpToPowerOf2((uint)neededIndices), 1 << 15);
        int* locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * Stride, true);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Upload(0, count, 0, indexCount);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Sends vertices and indices to the bound vertex array's buffers.</summary>
    private void Upload(int firstVertex, int vertexLength, int firstIndex, int indexLength)
    {
        fixed (Vertex* data = vertices)
        {
            if (vertexLength > 0) Rlgl.UpdateVertexBuffer(vbo, data + firstVertex, vertexLength * Stride, firstVertex * Stride);
        }
        fixed (ushort* data = indices)
        {
            if (indexLength > 0) Rlgl.UpdateVertexBufferElements(ebo, data + firstIndex, indexLength * sizeof(ushort), firstIndex * sizeof(ushort));
        }
    }

    private void FreeBuffers()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
        vertexCapacity = indexCapacity = 0;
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
