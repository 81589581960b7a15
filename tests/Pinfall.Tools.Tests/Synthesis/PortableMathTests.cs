/*
 * Compares PortableMath with the .NET Math functions, or with known values, over wide ranges of
 * input. Tolerances are relative where results span many orders of magnitude and absolute where
 * they stay small.
 */
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Tests.Synthesis;

public sealed class PortableMathTests
{
    /// <summary>
    /// The ratio is tested, not the difference: e^-300 is about 5e-131, and any fixed tolerance
    /// would accept zero for it.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(-1.0)]
    [InlineData(0.3465)]
    [InlineData(-7.25)]
    [InlineData(12.5)]
    [InlineData(-300.0)]
    [InlineData(450.0)]
    public void ExpAgreesWithTheRuntime(double x) =>
        Assert.Equal(1.0, PortableMath.Exp(x) / Math.Exp(x), 1e-13);

    [Theory]
    [InlineData(1.0)]
    [InlineData(1e-9)]
    [InlineData(0.5)]
    [InlineData(1.4142)]
    [InlineData(2.0)]
    [InlineData(44100.0)]
    [InlineData(1e12)]
    public void LogAgreesWithTheRuntimeAndUndoesExp(double x)
    {
        Assert.Equal(Math.Log(x), PortableMath.Log(x), 1e-13);
        // The tolerance grows with x, as the round trip can only be accurate in proportion to the
        // value.
        Assert.Equal(x, PortableMath.Exp(PortableMath.Log(x)), x * 1e-12);
    }

    /// <summary>
    /// Differs from Math.Log, which returns negative infinity for 0 and NaN for negatives.
    /// </summary>
    [Fact]
    public void LogRejectsZeroAndNegatives()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PortableMath.Log(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => PortableMath.Log(-2));
    }

    [Fact]
    public void SineAndCosineAgreeWithTheRuntimeOverManyTurns()
    {
        // 40 radians is a little over six turns, so reducing the angle is tested in both
        // directions.
        for (double x = -40; x <= 40; x += 0.0137)
        {
            Assert.Equal(Math.Sin(x), PortableMath.Sin(x), 1e-13);
            Assert.Equal(Math.Cos(x), PortableMath.Cos(x), 1e-13);
        }
    }

    /// <summary>
    /// Gain is 10^(dB / 20): -6 dB gives 0.501187. The gains are written to six decimals, hence the
    /// looser tolerance on the way back.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(-6.0, 0.501187)]
    [InlineData(-1.0, 0.891251)]
    [InlineData(20.0, 10.0)]
    public void DecibelsConvertBothWays(double db, double gain)
    {
        Assert.Equal(gain, PortableMath.DbToGain(db), 1e-6);
        Assert.Equal(db, PortableMath.GainToDb(gain), 1e-5);
    }

    [Fact]
    public void SoftClipIsOddMonotonicAndNeverPastFullScale()
    {
        // Starts below the lowest possible output, so the first comparison passes.
        double previous = -2;
        for (double x = -6; x <= 6; x += 0.01)
        {
            double y = PortableMath.SoftClip(x);
            Assert.InRange(y, -1, 1);
            // Equal neighbours are allowed, since the curve may flatten out near full scale.
            Assert.True(y >= previous, $"not rising at {x}");
            Assert.Equal(-y, PortableMath.SoftClip(-x));
            previous = y;
        }
        // Quiet signals pass almost untouched.
        Assert.Equal(0.1, PortableMath.SoftClip(0.1), 1e-3);
    }
}
