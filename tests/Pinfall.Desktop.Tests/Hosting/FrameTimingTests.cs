/*
 * Checks the limits on the world step and the nearest-rank percentiles that FrameStats computes
 * from its samples.
 */
using Pinfall.Desktop.Hosting;

namespace Pinfall.Desktop.Tests.Hosting;

public sealed class FrameTimingTests
{
    /// <summary>
    /// Times above 0.1 are cut to 0.1, but infinity gives 0 like NaN and negative times, not the
    /// upper limit.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 1.0 / 60.0)]
    [InlineData(0.1, 0.1)]
    [InlineData(0.25, 0.1)]
    [InlineData(3.0, 0.1)]
    [InlineData(0.0, 0.0)]
    [InlineData(-0.01, 0.0)]
    [InlineData(double.NaN, 0.0)]
    [InlineData(double.PositiveInfinity, 0.0)]
    public void The_world_step_is_the_frame_time_held_to_a_tenth_of_a_second(double frame, double step)
        => Assert.Equal(step, FrameTiming.Step(frame));

    [Fact]
    public void Percentiles_are_taken_by_nearest_rank()
    {
        var stats = new FrameStats();
        // Added from high to low, so a percentile that relied on the order of arrival would fail.
        for (int i = 100; i >= 1; i--) stats.Add(i);

        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal(1, stats.Percentile(0));
        Assert.Equal("frame cpu ms p50: 50.000 p99: 99.000", stats.Summary());
    }

    [Fact]
    public void A_single_slow_frame_shows_in_p99_of_a_short_run()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 50; i++) stats.Add(2.0);
        // With 51 samples the 99th percentile has rank 50.49, rounded up to 51, which is the slow
        // frame.
        stats.Add(40.0);

        Assert.Equal(2.0, stats.Percentile(50));
        Assert.Equal(40.0, stats.Percentile(99));
        // With no samples the percentile is 0, not an error.
        Assert.Equal(0, new FrameStats().Percentile(50));
    }
}
