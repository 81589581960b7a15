/*
 * Checks PreparedPool.Measure, which turns a batch of particles, a view matrix and a blob reach
 * into a whole-pixel box, and FluidRenderer.ChannelMask, which gives each pool one colour channel
 * to write. Positions go through the view into pixels, grow by the reach and PreparedPool.Margin,
 * and are then cut at the target's edges. The tests share no state and compare returned values.
 */
using System.Numerics;
using Pinfall.Desktop.Rendering;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Desktop.Tests.Rendering;

/// <summary>The pixel box the liquid's shader pass covers: around every blob, inside the target.</summary>
public sealed class PreparedPoolTests
{
    /// <summary>
    /// A blob at x 100 with reach 10 spans 90 to 110, and a margin of 2 pixels widens that to 88 to
    /// 112. With several blobs the box runs from the lowest edge to the highest.
    /// </summary>
    public static TheoryData<float[], float, int, int, int, int> Boxes => new()
    {
        // x, y pairs in pixels (the matrix is the identity), blob reach, then the box expected.
        { [100, 200], 10, 88, 188, 112, 212 },
        { [100, 200, 150, 260], 10, 88, 188, 162, 272 },
        // Cut at the target's edges.
        { [5, 5], 10, 0, 0, 17, 17 },
        { [535, 955], 10, 523, 943, 540, 960 },
        // Wholly off the target: nothing to draw.
        { [-100, 400], 10, 0, 388, 0, 412 },
        { [3e30f, 400], 10, 540, 388, 540, 412 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_box_holds_every_blob_and_its_margin_within_the_target(float[] xy, float reach, int x0, int y0, int x1, int y1)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var batch = new FluidBatch("water", Color.White, 0.06f, points);

        PreparedPool pool = PreparedPool.Measure(batch, Matrix3x2.Identity, reach, 540, 960, field: 1, channel: 2);

        Assert.Equal((x0, y0, x1, y1), (pool.X0, pool.Y0, pool.X1, pool.Y1));
        // One side without length is enough to make the box empty: the blob at x -100 clamps to 0
        // on both left and right, though its box is still 24 pixels high.
        Assert.Equal(x1 <= x0 || y1 <= y0, pool.IsEmpty);
        Assert.Equal((1, 2), (pool.Field, pool.Channel));
    }

    [Fact]
    public void The_box_follows_the_view_from_world_units()
    {
        // 96 pixels a unit, y flipped, origin in the middle of a 540x960 target: the showcase's camera.
        var view = new Matrix3x2(96, 0, 0, -96, 270, 480);
        var batch = new FluidBatch("lava", Color.White, 0.06f, new[] { new Vector2(-1, 0.5f), new Vector2(1, -0.5f) });

        PreparedPool pool = PreparedPool.Measure(batch, view, 12.672f, 540, 960, 0, 0);

        // World x -1 lands at 270 - 96 = 174. Less the reach of 12.672 that is 161.328, which
        // rounds outward to 161, the same as taking off 13. The y flip puts the blob at world y
        // 0.5 on top, at 480 - 48.
        Assert.Equal((270 - 96 - 13 - PreparedPool.Margin, 480 - 48 - 13 - PreparedPool.Margin), (pool.X0, pool.Y0));
        Assert.Equal((270 + 96 + 13 + PreparedPool.Margin, 480 + 48 + 13 + PreparedPool.Margin), (pool.X1, pool.Y1));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_pool_without_particles_or_reach_draws_nothing(float reach)
    {
        var some = new FluidBatch("water", Color.White, 0.06f, new[] { new Vector2(100, 100) });
        var none = new FluidBatch("water", Color.White, 0.06f, Array.Empty<Vector2>());

        // NaN has its own row because it fails every ordered comparison, so a check written as
        // reach <= 0 would let it through.
        Assert.True(PreparedPool.Measure(some, Matrix3x2.Identity, reach, 540, 960, 0, 0).IsEmpty);
        Assert.True(PreparedPool.Measure(none, Matrix3x2.Identity, 10f, 540, 960, 0, 0).IsEmpty);
    }

    [Theory]
    [InlineData(0, 255, 0, 0, 0)]
    [InlineData(1, 0, 255, 0, 0)]
    [InlineData(2, 0, 0, 255, 0)]
    [InlineData(3, 0, 0, 0, 255)]
    public void Each_pool_of_a_field_adds_to_its_own_channel(int channel, int r, int g, int b, int a)
    {
        Raylib_cs.Color mask = FluidRenderer.ChannelMask(channel);

        Assert.Equal((r, g, b, a), (mask.R, mask.G, mask.B, mask.A));
    }
}
