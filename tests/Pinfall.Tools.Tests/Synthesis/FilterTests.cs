/*
 * Measures filters, delays and noise from the outside by feeding in a known signal and examining
 * what returns. Filters get a sine and are judged by SteadyGain, delays get a single impulse, and
 * noise is judged by its statistics and by Brightness. Processors and generators carry state from
 * sample to sample, so each measurement starts with a new one; reusing a filter would let the
 * previous tone leak into the next result.
 */
using System.Numerics;
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Tests.Synthesis;

public sealed class FilterTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(500, 100)]
    [InlineData(500, 500)]
    [InlineData(500, 8000)]
    [InlineData(2000, 200)]
    [InlineData(2000, 12000)]
    public void OnePoleLowPassHasTheGainItsMathsPredicts(double cutoff, double frequency)
    {
        // The filter y = (1 - a)x + a * previous y has the gain |(1 - a) / (1 - a * e^-jw)| at w
        // radians per sample. At a cutoff of 500 Hz, a is about 0.931, and a 500 Hz tone comes out
        // at about 0.71.
        double a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        double w = 2 * Math.PI * frequency / Rate;
        double expected = (1 - a) / Complex.Abs(1 - a * Complex.Exp(new Complex(0, -w)));
        Assert.Equal(expected, SteadyGain(new OnePoleLowPass(cutoff, Rate), frequency), 0.01);
    }

    [Fact]
    public void LowPassKeepsTheLowsAndCutsTheHighs()
    {
        Assert.True(SteadyGain(new OnePoleLowPass(500, Rate), 100) > 0.95);
        Assert.True(SteadyGain(new OnePoleLowPass(500, Rate), 8000) < 0.1);
        Assert.True(SteadyGain(BiquadFilter.LowPass(500, 0.707, Rate), 8000) < 0.01);
    }

    [Fact]
    public void HighPassKeepsTheHighsAndCutsTheLows()
    {
        Assert.True(SteadyGain(new OnePoleHighPass(2000, Rate), 12000) > 0.9);
        Assert.True(SteadyGain(new OnePoleHighPass(2000, Rate), 100) < 0.1);
    }

    /// <summary>
    /// The rejected tones for the 1000 Hz centre lie two octaves away on either side, at 250 and
    /// 4000 Hz.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 0.98, 1.01)]
    [InlineData(1000, 4000, 0.0, 0.15)]
    [InlineData(1000, 250, 0.0, 0.15)]
    [InlineData(3000, 3000, 0.98, 1.01)]
    public void BandPassPassesItsCentreAndCutsEitherSide(double center, double frequency, double min, double max) =>
        Assert.InRange(SteadyGain(BiquadFilter.BandPass(center, 4, Rate), frequency), min, max);

    [Fact]
    public void EchoRepeatsAnImpulseQuieterEachTime()
    {
        // At 1000 samples a second, 0.01 s is 10 samples. The impulse passes at full level,
        // returns at the mix of 0.8, and each later repeat is the one before times the feedback of
        // 0.5.
        FeedbackDelay echo = new(0.01, 0.5, 0.8, 1000);
        double[] output = [.. Enumerable.Range(0, 40).Select(i => echo.Process(i == 0 ? 1 : 0))];
        Assert.Equal(1, output[0], 1e-12);
        Assert.Equal(0.8, output[10], 1e-12);
        Assert.Equal(0.4, output[20], 1e-12);
        Assert.Equal(0.2, output[30], 1e-12);
        // Compared without tolerance: between repeats the output must be exactly zero.
        Assert.All(output.Where((_, i) => i % 10 != 0), v => Assert.Equal(0, v));
    }

    [Fact]
    public void DampedEchoRepeatsGetDuller()
    {
        FeedbackDelay echo = new(0.05, 0.9, 1, Rate, damping: 1000);
        // A one-sample click comes back smeared: lower and wider each time.
        double[] output = [.. Enumerable.Range(0, Rate / 4).Select(i => echo.Process(i == 0 ? 1 : 0))];
        int delay = (int)Math.Round(0.05 * Rate);
        // The first repeat, 2205 samples in, is still a full-height click: damping acts only on
        // what is fed back.
        Assert.Equal(1, output[delay], 1e-12);
        double secondPeak = output.Skip(2 * delay).Take(delay).Max();
        // Without damping the second repeat would peak at the feedback of 0.9; less than half of
        // that shows the click was spread out, and the lower bound shows it is still there.
        Assert.InRange(secondPeak, 0.01, 0.9 * 0.5);
    }

    [Fact]
    public void PinkNoiseIsDarkerThanWhite()
    {
        NoiseGenerator noise = new(7);
        double[] white = [.. Enumerable.Range(0, 44100).Select(_ => noise.White())];
        double[] pink = [.. Enumerable.Range(0, 44100).Select(_ => noise.Pink())];
        Assert.All(white, v => Assert.InRange(v, -1, 1));
        Assert.Equal(0, white.Average(), 0.02);
        Assert.True(Brightness(pink) < 0.5 * Brightness(white));
    }

    [Fact]
    public void NoiseFromTheSameSeedRepeats()
    {
        // Two generators with one seed must agree value for value, and a neighbouring seed must
        // not give the same sequence.
        NoiseGenerator a = new(99);
        NoiseGenerator b = new(99);
        NoiseGenerator c = new(100);
        double[] first = [.. Enumerable.Range(0, 1000).Select(_ => a.Pink())];
        Assert.Equal(first, Enumerable.Range(0, 1000).Select(_ => b.Pink()));
        Assert.NotEqual(first, Enumerable.Range(0, 1000).Select(_ => c.Pink()));
    }

    // Output over input RMS for a sine, once the filter has settled.
    private static double SteadyGain(ISampleProcessor filter, double frequency)
    {
        Oscillator sine = new(Waveform.Sine, Rate);
        double input = 0;
        double output = 0;
        for (int i = 0; i < Rate; i++)
        {
            double x = sine.Next(frequency);
            double y = filter.Process(x);
            // The first half second is left out so the filter's start-up does not count. The
            // second half holds a whole number of cycles for each tone used here, so no partial
            // cycle skews the sums.
            if (i >= Rate / 2)
            {
                input += x * x;
                output += y * y;
            }
        }
        // Both sums cover the same samples, so their count cancels out of the RMS ratio.
        return Math.Sqrt(output / input);
    }

    // Energy of the sample-to-sample change against the energy of the signal: 2 for white noise.
    private static double Brightness(double[] signal)
    {
        // The mean is removed because a constant offset would swell the level without adding any
        // change, making the signal seem darker. Neighbours that resemble each other, as in pink
        // noise, change little and bring the ratio below 2.
        double mean = signal.Average();
        double change = 0;
        double level = 0;
        for (int i = 1; i < signal.Length; i++)
        {
            change += (signal[i] - signal[i - 1]) * (signal[i] - signal[i - 1]);
            level += (signal[i] - mean) * (signal[i] - mean);
        }
        return change / level;
    }
}
