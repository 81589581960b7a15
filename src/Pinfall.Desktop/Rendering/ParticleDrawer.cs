/*
 * Turns each particle into a square centred on its transformed position. Circles go straight to
 * raylib as tinted copies of one disc texture; other shapes are gathered in the caller's
 * TriangleWriter and appear only at its next End.
 */
using System.Numerics;
using Pinfall.Engine.Rendering;
using Raylib_cs;

namespace Pinfall.Desktop.Rendering;

/// <summary>Draws particle batches (bursts, sparks, dust) as soft discs or squares.</summary>
public sealed class ParticleDrawer : IDisposable
{
    private const int DiscSize = 64;

    private readonly TriangleWriter writer;
    private readonly Contour contour = new();
    private readonly Texture2D disc;

    public ParticleDrawer(TriangleWriter writer)
    {
        this.writer = writer;
        // Uploads to the GPU, so raylib's window must already be open.
        disc = GeneratedTextures.Disc(DiscSize);
    }

    public void Draw(ReadOnlySpan<ParticleVertex> particles, ParticleShape shape, in Matrix3x2 worldToPixels)
    {
        float scale = ContourBuilder.ScaleOf(worldToPixels);
        if (shape == ParticleShape.Circle)
        {
            // Triangles gathered earlier must be drawn now, or they would land on top of these
            // discs.
            writer.End();
            var source = new Rectangle(0, 0, DiscSize, DiscSize);
            foreach (ref readonly ParticleVertex p in particles)
            {
                Vector2 at = Vector2.Transform(p.Position, worldToPixels);
                float size = p.Size * scale;
                // Size is a full width: 0.5 at scale 40 gives 20 pixels, starting 10 left of and
                // above the centre.
                var dest = new Rectangle(at.X - size * 0.5f, at.Y - size * 0.5f, size, size);
                Raylib.DrawTexturePro(disc, source, dest, Vector2.Zero, 0f, RaylibColors.ToRaylib(p.Color));
            }
            return;
        }
        foreach (ref readonly ParticleVertex p in particles)
        {
            Vector2 at = Vector2.Transform(p.Position, worldToPixels);
            float half = p.Size * scale * 0.5f;
            // The centre is already in pixels, so the identity matrix keeps the transform from
            // applying twice.
            ContourBuilder.RoundedRectangle(contour, Matrix3x2.Identity, at, new Vector2(half), 0f);
            writer.Fill(contour, RaylibColors.ToRaylib(p.Color));
        }
    }

    public void Dispose() => Raylib.UnloadTexture(disc);
}
