using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;

namespace Pinfall.Desktop.Showcase;

/// <summary>
/// A still pool of liquid for the placeholder scene, so the window shows water and lava before the
/// fluid simulation drives them: particles packed in a box whose surface rolls in a gentle wave, with a
/// few drops falling into it. Positions are in the object's space, box centred on the object.
/// </summary>
public sealed class FluidShowcase : Behaviour, IDrawSource
{
    private Vector2[] positions = Array.Empty<Vector2>();

    /// <summary>"water" or "lava": how the liquid is drawn.</summary>
    public string fluid = "water";

    public Color color = new(0.2f, 0.55f, 1f, 0.85f);

    /// <summary>Radius of each particle in world units.</summary>
    public float particleRadius = 0.07f;

    /// <summary>Width and depth of the pool in world units.</summary>
    public Vector2 size = new(1.6f, 0.7f);

    /// <summary>Height of the surface wave in world units.</summary>
    public float waveHeight = 0.04f;

    /// <summary>Drops falling into the pool from above it.</summary>
    public int drops = 2;

    /// <summary>How far above the pool the drops start, in world units.</summary>
    public float dropHeight = 1f;

    public string sortingLayerName = SortingLayers.Default;

    public int sortingOrder;

    void IDrawSource.CollectDrawItems(DrawListBuilder draw)
    {
        if (particleRadius <= 0f || size.X <= 0f || size.Y <= 0f) return;
        float spacing = particleRadius * 1.6f;
        int columns = Math.Max((int)(size.X / spacing), 1);
        int rows = Math.Max((int)(size.Y / spacing), 1);
        int count = columns * rows + Math.Max(drops, 0);
        if (positions.Length != count) positions = new Vector2[count];

        float t = (float)gameObject.World.Clock.Time;
        Vector2 origin = transform.position - size * 0.5f + new Vector2(spacing * 0.5f);
        int k = 0;
        for (int row = 0; row < rows; row++)
        {
            float lift = (row + 1f) / rows;
            for (int col = 0; col < columns; col++)
            {
                float x = col * spacing;
                // A fixed sway per particle keeps the packing from looking like a grid.
                float jitter = Hash(col, row) * spacing * 0.3f;
                float wave = waveHeight * lift * (MathF.Sin(x * 3.1f + t * 1.9f) + 0.5f * MathF.Sin(x * 7.3f - t * 2.7f));
                positions[k++] = origin + new Vector2(x + jitter, row * spacing + wave);
            }
        }
        float top = transform.position.Y + size.Y * 0.5f;
        for (int d = 0; d < drops; d++)
        {
            float phase = (t * 0.9f + d / (float)Math.Max(drops, 1)) % 1f;
            float x = size.X * (0.3f + 0.4f * d / Math.Max(drops, 1)) - size.X * 0.5f;
            // Falling faster as it goes, like a drop should.
            positions[k++] = new Vector2(transform.position.X + x, top + dropHeight * (1f - phase * phase));
        }
        draw.AddFluid(SortingLayers.ValueOf(sortingLayerName), sortingOrder, new FluidBatch(fluid, color, particleRadius, positions));
    }

    private static float Hash(int a, int b)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f - 0.5f;
    }
}
