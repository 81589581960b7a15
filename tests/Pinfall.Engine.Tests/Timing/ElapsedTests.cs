using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Tests.Timing;

/// <summary>Elapsed-time rules decide on the frame their figure names, from any starting frame, after hours of play.</summary>
public sealed class ElapsedTests
{
    private const double Frame = GameHost.FrameTime;

    /// <summary>Three hours of 1/60 s frames, and then some.</summary>
    private const int ThreeHours = 3 * 60 * 60 * 60;

    // The clock's own times for every frame, summed as the host sums them.
    private static readonly Lazy<double[]> FrameTimes = new(() =>
    {
        var clock = new GameClock();
        var times = new double[ThreeHours + 2000];
        for (int i = 0; i < times.Length; i++)
        {
            times[i] = clock.Time;
            clock.BeginFrame(Frame);
        }
        return times;
    });

    public enum Rule { AtLeast, Below, AtMost, Over }

    private static bool Holds(Elapsed span, Rule rule, double seconds) => rule switch
    {
        Rule.AtLeast => span.AtLeast(seconds),
        Rule.Below => span.Below(seconds),
        Rule.AtMost => span.AtMost(seconds),
        _ => span.Over(seconds),
    };

    /// <summary>Every start frame of a range, and the frames at which the rule must be false and true.</summary>
    [Theory]
    // "stops 1 s after": false at 59 frames, true from 60
    [InlineData(Rule.AtLeast, 1.0f, 59, 60)]
    // "a second win inside 2 s is ignored": still below at 119 frames, no longer at 120
    [InlineData(Rule.Below, 2.0f, 120, 119)]
    // "a tap lasts up to 0.5 s": 30 frames are a tap, 31 are not
    [InlineData(Rule.AtMost, 0.5f, 31, 30)]
    // "a replay needs more than 1 s": 60 frames are not enough, 61 are
    [InlineData(Rule.Over, 1.0f, 60, 61)]
    // a float threshold a hair over its figure still falls on its frame
    [InlineData(Rule.AtLeast, 0.2f, 11, 12)]
    public void A_rule_on_game_time_decides_on_the_same_frame_from_every_starting_frame(Rule rule, float seconds, int falseAt, int trueAt)
    {
        double[] times = FrameTimes.Value;
        foreach (int start in StartFrames())
        {
            Elapsed before = Elapsed.Between(times[start], times[start + falseAt]);
            Elapsed after = Elapsed.Between(times[start], times[start + trueAt]);
            Assert.False(Holds(before, rule, seconds), $"{rule}({seconds}) after {falseAt} frames from frame {start}: {before}");
            Assert.True(Holds(after, rule, seconds), $"{rule}({seconds}) after {trueAt} frames from frame {start}: {after}");
        }
    }

    [Fact]
    public void The_float_times_that_game_code_used_to_subtract_miss_a_frame_at_some_starts_and_break_down_after_hours()
    {
        double[] times = FrameTimes.Value;
        // Why the rules compare double times: as floats, 60 frames from frame 2 fall short of 1 s ...
        Assert.True((float)times[62] - (float)times[2] < 1f);
        Assert.True(Time60(2).AtLeast(1f));
        // ... and three hours in, floats are a millisecond apart: a frame measured with them is off by far
        // more than the tolerance, while the double span stays exact.
        float late = (float)times[ThreeHours], lateNext = (float)times[ThreeHours + 1];
        Assert.True(Math.Abs(lateNext - late - Frame) > 10 * Elapsed.Tolerance, $"a float frame at three hours: {lateNext - late}");
        Assert.Equal(Frame, Elapsed.Between(times[ThreeHours], times[ThreeHours + 1]).Seconds, 1e-9);

        Elapsed Time60(int start) => Elapsed.Between(times[start], times[start + 60]);
    }

    [Theory]
    [InlineData(0.02, 10, 0.2f)]
    [InlineData(1.0 / 60.0, 120, 2f)]
    [InlineData(1.0 / 60.0, 30, 0.5f)]
    public void A_span_summed_step_by_step_reaches_its_figure_on_the_step_that_completes_it(double step, int steps, float seconds)
    {
        double sum = 0;
        for (int i = 1; i < steps; i++) sum += step;
        Assert.False(new Elapsed(sum).AtLeast(seconds), $"{steps - 1} steps: {sum}");
        sum += step;
        Assert.True(new Elapsed(sum).AtLeast(seconds), $"{steps} steps: {sum}");
    }

    [Fact]
    public void The_tolerance_is_a_tiny_fraction_of_a_frame()
    {
        Assert.InRange(Elapsed.Tolerance, 0, Frame / 1000);
        // A span one frame short of its figure is short, whatever the rounding.
        Assert.False(new Elapsed(1.0 - Frame / 100).AtLeast(1.0));
        Assert.True(new Elapsed(1.0 - Elapsed.Tolerance / 2).AtLeast(1.0));
    }

    [Fact]
    public void Time_since_measures_from_a_stored_start_to_the_running_world_clock()
    {
        using var host = new GameHost();
        var probe = new GameObject("probe").AddComponent<SinceProbe>();
        host.RunFrames(7);
        probe.start = Time.timeAsDouble;
        host.RunFrames(60);
        Assert.True(probe.Check(1.0));
        Assert.Equal(1.0, Time.Since(probe.start).Seconds, 1e-9);
        host.RunFrames(1);
        Assert.True(Time.Since(probe.start).Over(1.0));
    }

    private sealed class SinceProbe : Behaviour
    {
        public double start;

        public bool Check(double seconds) => Time.Since(start).AtLeast(seconds) && !Time.Since(start).Over(seconds);
    }

    private static IEnumerable<int> StartFrames()
    {
        for (int start = 0; start < 1000; start++) yield return start;
        // After hours of play: three hours in, and every frame of the next few seconds.
        for (int start = ThreeHours - 300; start < ThreeHours + 300; start++) yield return start;
    }
}
