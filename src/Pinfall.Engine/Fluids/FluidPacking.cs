using System.Numerics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// Where a fresh pool's particles start: a hexagonal grid filled row by row from the bottom, spaced so
/// that no two particles touch even after each is nudged by up to the jitter. A pool that asks for more
/// than the region holds keeps stacking rows above it, so the count is always met without overlaps.
/// Works in the spawner's frame, in world units.
/// </summary>
internal static class FluidPacking
{
    // A sliver of room on top of the jitter's, so neighbours start apart and the solver has nothing to push.
    private const float Clearance = 0.02f;
    private const float Epsilon = 1e-5f;
    private static readonly float RowFactor = MathF.Sqrt(3f) / 2f;

    /// <summary>Distance between neighbouring centres for particles of <paramref name="radius"/>.</summary>
    public static float Spacing(float radius, float jitter) => 2f * radius * (1f + jitter + Clearance);

    /// <summary>The region's area in square units, which a density multiplies.</summary>
    public static float Area(FluidRegionShape shape, Vector2 half)
        => shape == FluidRegionShape.Circle ? MathF.PI * half.X * half.Y : 4f * half.X * half.Y;

    /// <summary>
    /// Adds the start points of <paramref name="count"/> particles (negative: as many as the region
    /// holds) to <paramref name="points"/>.
    /// </summary>
    public static void Fill(List<Vector2> points, FluidRegionShape shape, Vector2 half, float radius, float jitter, int count)
    {
        float d = Spacing(radius, jitter);
        float margin = radius * (1f + jitter);
        // The room the centres have; a region thinner than a particle still gets one column.
        Vector2 room = Vector2.Max(half - new Vector2(margin), Vector2.Zero);
        int columns = (int)MathF.Floor(2f * room.X / d + Epsilon) + 1;
        float left = -(columns - 1) * d / 2f;
        float rowHeight = d * RowFactor;
        bool fillOnly = count < 0;

        for (int row = 0; ; row++)
        {
            float y = -room.Y + row * rowHeight;
            bool inside = y <= room.Y + Epsilon;
            if (!inside && fillOnly) return;
            float start = left + (row % 2 == 1 ? d / 2f : 0f);
            for (float x = start; x <= room.X + Epsilon; x += d)
            {
                if (inside && shape == FluidRegionShape.Circle && !InEllipse(x, y, room)) continue;
                if (!fillOnly && points.Count >= count) return;
                points.Add(new Vector2(x, y));
            }
            if (!fillOnly && points.Count >= count) return;
        }
    }

    private static bool InEllipse(float x, float y, Vector2 room)
    {
        float nx = room.X > Epsilon ? x / room.X : 0f;
        float ny = room.Y > Epsilon ? y / room.Y : 0f;
        return nx * nx + ny * ny <= 1f + Epsilon;
    }
}
