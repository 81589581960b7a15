/*
 * Pins the envelope and sweep curves to values worked out by hand, with times in the same unit as
 * the stage lengths. Each case picks a point where the answer is simple, such as halfway through a
 * stage or exactly at its end, and also tries times outside the curve.
 */
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Tests.Synthesis;

public sealed class EnvelopeTests
{
    /// <summary>
    /// Rises to 1 by 0.1, falls to 0.5 by 0.3, holds until the gate ends, then takes 0.4 to reach
    /// zero.
    /// </summary>
    private static readonly Adsr Shape = new(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.4);

    /// <summary>
    /// With the gate at 1.0, time 1.2 is halfway through the release, so the sustain of 0.5 has
    /// dropped to 0.25. With the gate at 0.2 the decay had only reached 0.75, and halfway through
    /// the release that gives 0.375.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 1.0, 0.0)]
    [InlineData(0.0, 1.0, 0.0)]
    [InlineData(0.05, 1.0, 0.5)]
    [InlineData(0.1, 1.0, 1.0)]
    [InlineData(0.2, 1.0, 0.75)]
    [InlineData(0.3, 1.0, 0.5)]
    [InlineData(0.8, 1.0, 0.5)]
    [InlineData(1.2, 1.0, 0.25)]
    [InlineData(1.4, 1.0, 0.0)]
    [InlineData(3.0, 1.0, 0.0)]
    // Let go during the attack: the release starts from the level reached, not from the sustain.
    [InlineData(0.05, 0.05, 0.5)]
    [InlineData(0.25, 0.05, 0.25)]
    [InlineData(0.45, 0.05, 0.0)]
    // Let go during the decay.
    [InlineData(0.4, 0.2, 0.375)]
    public void AdsrHasItsLevelAtSetTimes(double time, double gate, double expected) =>
        Assert.Equal(expected, Shape.At(time, gate), 1e-9);

    [Fact]
    public void AdsrLengthIncludesTheRelease() => Assert.Equal(1.4, Shape.Length(1.0), 1e-12);

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.1, 0.36787944117)]
    [InlineData(0.2, 0.13533528323)]
    [InlineData(-0.01, 0.0)]
    public void ExponentialFallsByEEachTimeConstant(double time, double expected) =>
        Assert.Equal(expected, Envelope.Exponential(time, 0.1), 1e-9);

    [Fact]
    public void HitRisesThenFalls()
    {
        // Halfway up a linear rise of 0.01, then the peak, then one time constant of 0.1 after the
        // peak, where e^-1 remains.
        Assert.Equal(0.5, Envelope.Hit(0.005, 0.01, 0.1), 1e-9);
        Assert.Equal(1.0, Envelope.Hit(0.01, 0.01, 0.1), 1e-9);
        Assert.Equal(Math.Exp(-1), Envelope.Hit(0.11, 0.01, 0.1), 1e-9);
    }

    [Fact]
    public void SwellStartsAndEndsSilentAndPeaksWhereAsked()
    {
        Assert.Equal(0, Envelope.Swell(0, 1, 0.3));
        Assert.Equal(0, Envelope.Swell(1, 1, 0.3));
        Assert.Equal(1, Envelope.Swell(0.3, 1, 0.3), 1e-9);
        Assert.True(Envelope.Swell(0.2, 1, 0.3) < 1 && Envelope.Swell(0.5, 1, 0.3) < 1);
    }

    /// <summary>
    /// The exponential glide covers equal ratios in equal times: halfway from 200 to 800 is 200 *
    /// 4^0.5 = 400, and a quarter of the way is 200 * 4^0.25 = 282.84. Past its length the sweep
    /// holds the end value.
    /// </summary>
    [Theory]
    [InlineData(SweepShape.Exponential, 0.5, 400.0)]
    [InlineData(SweepShape.Linear, 0.5, 500.0)]
    [InlineData(SweepShape.Exponential, 0.0, 200.0)]
    [InlineData(SweepShape.Exponential, 1.0, 800.0)]
    [InlineData(SweepShape.Exponential, 5.0, 800.0)]
    [InlineData(SweepShape.Exponential, 0.25, 282.8427125)]
    public void SweepsGlideBetweenTheirEnds(SweepShape shape, double time, double expected) =>
        Assert.Equal(expected, new Sweep(200, 800, 1, shape).At(time), 1e-6);
}
