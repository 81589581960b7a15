/*
 * Drives FrameProfile through made-up frames and checks how time is split between phases, which
 * frames count and how the summary reads. The profile reads its clock from the now field, which
 * moves only through Wait, so the expected figures are exact sums. Frame plays one whole frame
 * from BeginFrame to EndFrame, and the tests repeat it past the warm-up before reading
 * percentiles.
 */
using System.Diagnostics;
using Pinfall.Desktop.Hosting;

namespace Pinfall.Desktop.Tests.Hosting;

/// <summary>The benchmark's phase accounting, on a clock the test moves by hand.</summary>
public sealed class FrameProfileTests
{
    /// <summary>
    /// Whole ticks per millisecond, by integer division: a frequency of 10,000,000 gives 10,000,
    /// and a half millisecond is then 5,000 ticks.
    /// </summary>
    private static readonly long TicksPerMs = Stopwatch.Frequency / 1000;

    private long now;

    /// <summary>
    /// The lambda reads the field at each call, so the profile sees later waits.
    /// </summary>
    private FrameProfile Profile(int frames) => new(frames, () => now);

    private void Wait(double ms) => now += (long)(ms * TicksPerMs);

    /// <summary>
    /// One frame: 4 ms of step, 1 of shapes, <paramref name="glWaitMs"/> waiting for the GL, 2 of liquid,
    /// 1 more of shapes, 0.5 of UI and present, 3 of flush.
    /// </summary>
    private void Frame(FrameProfile profile, double stepMs = 4, double glWaitMs = 0)
    {
        profile.BeginFrame();
        // Each Lap charges its phase with the time since the previous mark, so the wait comes
        // before the Lap that names it.
        Wait(stepMs); profile.Lap(FramePhase.Step);
        Wait(1); profile.Lap(FramePhase.Shapes);
        // Without a wait no GlWait mark is made, so that phase stays at zero.
        if (glWaitMs > 0)
        {
            Wait(glWaitMs);
            profile.Lap(FramePhase.GlWait);
        }
        Wait(2); profile.Lap(FramePhase.FluidSurface);
        Wait(1); profile.Lap(FramePhase.Shapes);
        Wait(0.5); profile.Lap(FramePhase.Ui);
        Wait(0.5); profile.Lap(FramePhase.Present);
        Wait(3); profile.EndFrame(FramePhase.Flush);
    }

    [Fact]
    public void Each_phase_gets_the_time_since_the_mark_before_it_and_the_flush_stays_out_of_the_cpu_time()
    {
        FrameProfile profile = Profile(1);
        // The <= runs one frame more than the warm-up, leaving exactly one counted frame, whose
        // values every percentile then returns.
        for (int i = 0; i <= FrameProfile.WarmupFrames; i++) Frame(profile);

        Assert.Equal(4, profile.Of(FramePhase.Step).Percentile(50), 6);
        // The two laps of 1 ms in the same frame add up to one sample of 2 ms.
        Assert.Equal(2, profile.Of(FramePhase.Shapes).Percentile(50), 6);
        Assert.Equal(2, profile.Of(FramePhase.FluidSurface).Percentile(50), 6);
        Assert.Equal(0, profile.Of(FramePhase.FluidBlobs).Percentile(50), 6);
        Assert.Equal(3, profile.Of(FramePhase.Flush).Percentile(50), 6);
        // 4 + 2 + 2 + 0.5 + 0.5 = 9 ms without the flush; its 3 ms bring the total to 12.
        Assert.Equal(9, profile.Cpu.Percentile(50), 6);
        Assert.Equal(12, profile.WithFlush.Percentile(50), 6);
    }

    [Fact]
    public void Waiting_for_the_gl_inside_the_frame_is_timed_apart_and_kept_out_of_the_cpu_time_like_the_flush()
    {
        FrameProfile profile = Profile(1);
        for (int i = 0; i <= FrameProfile.WarmupFrames; i++) Frame(profile, glWaitMs: 1.5);

        Assert.Equal(1.5, profile.Of(FramePhase.GlWait).Percentile(50), 6);
        Assert.Equal(9, profile.Cpu.Percentile(50), 6);
        // 9 ms of CPU time, 1.5 of GL wait and 3 of flush make 13.5.
        Assert.Equal(13.5, profile.WithFlush.Percentile(50), 6);
        Assert.Contains(" gl-wait 1.500/1.500,", profile.Summary().ElementAt(2), StringComparison.Ordinal);
    }

    [Fact]
    public void Warm_up_frames_run_but_do_not_count()
    {
        FrameProfile profile = Profile(3);
        // A warm-up frame costs 100 + 5 = 105 ms of CPU time. That figure may appear only in the
        // last summary line, which includes the warm-up.
        for (int i = 0; i < FrameProfile.WarmupFrames; i++) Frame(profile, stepMs: 100);
        for (int i = 0; i < 3; i++) Frame(profile);

        Assert.Equal(3 + FrameProfile.WarmupFrames, profile.TotalFrames);
        Assert.Equal(3, profile.Cpu.Count);
        Assert.Equal(9, profile.Cpu.Percentile(99), 6);
        string[] lines = profile.Summary().ToArray();
        Assert.Equal("frame cpu ms p50: 9.000 p99: 9.000", lines[0]);
        Assert.Equal("frame with flush ms p50: 12.000 p99: 12.000", lines[1]);
        Assert.StartsWith("phase ms p50/p99: step 4.000/4.000, shapes 2.000/2.000, fluid-blobs 0.000/0.000, gl-wait 0.000/0.000, fluid-surface 2.000/2.000,", lines[2]);
        Assert.Equal($"3 frames counted after {FrameProfile.WarmupFrames} warm-up frames; with those, frame cpu ms p99: 105.000", lines[3]);
    }

    [Fact]
    public void Marks_outside_a_frame_are_ignored()
    {
        FrameProfile profile = Profile(1);
        for (int i = 0; i <= FrameProfile.WarmupFrames; i++)
        {
            Frame(profile);
            // A screenshot renders between frames; its laps must not leak into the next frame.
            Wait(50); profile.Lap(FramePhase.Shapes);
        }

        Assert.Equal(2, profile.Of(FramePhase.Shapes).Percentile(50), 6);
        Assert.Equal(4, profile.Of(FramePhase.Step).Percentile(50), 6);
    }

    [Theory]
    [InlineData("frame cpu ms", "frame cpu ms p50: 2.000 p99: 3.000")]
    [InlineData("frame with flush ms", "frame with flush ms p50: 2.000 p99: 3.000")]
    public void The_summary_line_starts_with_its_label(string label, string expected)
    {
        var stats = new FrameStats();
        // With three samples the ranks round up: 0.5 × 3 gives the second value and 0.99 × 3 the
        // third.
        foreach (double ms in new[] { 1.0, 2.0, 3.0 }) stats.Add(ms);

        Assert.Equal(expected, stats.Summary(label));
    }
}
