/*
 * Checks the oscillators against values known from the shape of each wave, and against statistics
 * such as the mean, the share of time high and the number of cycles. Next returns the value at the
 * current phase and then moves on by the frequency given, so the tests step an oscillator sample
 * by sample from a fresh start.
 */
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Tests.Synthesis;

public sealed class OscillatorTests
{
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(12, 1.0)]
    [InlineData(24, 0.0)]
    [InlineData(36, -1.0)]
    [InlineData(48, 0.0)]
    [InlineData(4, 0.5)]
    public void SineHitsKnownValuesAtKnownPhases(int sample, double expected)
    {
        // 1 kHz at 48 kHz: 48 samples a cycle, so sample 12 is a quarter turn.
        Oscillator sine = new(Waveform.Sine, 48000);
        // The loop runs sample + 1 times because the first call returns sample 0. Sample 4 is 4/48
        // of a turn, or 30 degrees, where the sine is 0.5.
        double value = 0;
        for (int i = 0; i <= sample; i++)
        {
            value = sine.Next(1000);
        }
        Assert.Equal(expected, value, 1e-6);
    }

    [Fact]
    public void SineTableMatchesTheSineEverywhere()
    {
        // Covers two turns on each side of zero, so negative phases and wrapping are tested along
        // with many positions within a turn.
        for (double cycles = -2; cycles < 2; cycles += 0.000713)
        {
            Assert.Equal(Math.Sin(2 * Math.PI * cycles), SineTable.Sin(cycles), 1e-6);
        }
    }

    [Theory]
    [InlineData(Waveform.Triangle, 0.0, -1.0)]
    [InlineData(Waveform.Triangle, 0.25, 0.0)]
    [InlineData(Waveform.Triangle, 0.5, 1.0)]
    [InlineData(Waveform.Triangle, 0.75, 0.0)]
    [InlineData(Waveform.Saw, 0.25, -0.5)]
    [InlineData(Waveform.Saw, 0.5, 0.0)]
    [InlineData(Waveform.Saw, 0.75, 0.5)]
    [InlineData(Waveform.Square, 0.25, 1.0)]
    [InlineData(Waveform.Square, 0.75, -1.0)]
    public void ShapesHaveTheirValuesAwayFromTheJumps(Waveform shape, double phase, double expected)
    {
        // The third argument sets the starting phase, so the first value is the shape at exactly
        // that point. Phase 0 is tested only for the triangle, as saw and square jump there.
        Oscillator oscillator = new(shape, 44100, phase);
        Assert.Equal(expected, oscillator.Next(10), 1e-3);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.25)]
    [InlineData(0.125)]
    public void SquareDutyIsTheShareOfTimeHighAndTheWaveStaysCentred(double duty)
    {
        // With a duty of 0.25 the wave is 1.5 when high and -0.5 when low, and 0.25 * 1.5 - 0.75 *
        // 0.5 = 0.
        Oscillator square = new(Waveform.Square, 44100) { Duty = duty };
        const int cycles = 50;
        // 441 samples a cycle times 50 gives 22050, whole cycles only, so the mean is not skewed
        // by a partial one.
        int count = 44100 / 100 * cycles;
        double sum = 0;
        int high = 0;
        for (int i = 0; i < count; i++)
        {
            double v = square.Next(100);
            sum += v;
            // Centred, the wave sits at 2 - 2d when high and -2d when low.
            high += v > 1 - 2 * duty ? 1 : 0;
        }
        // 0.002 of a 441-sample cycle is just under one sample, room for an edge that falls
        // between two samples.
        Assert.Equal(duty, (double)high / count, 0.002);
        Assert.Equal(0, sum / count, 0.002);
    }

    [Fact]
    public void FrequencyIsTheNumberOfCyclesASecond()
    {
        // At 441 Hz a cycle is 100 samples. The drop at its end goes from positive to negative, so
        // only the climb is counted.
        Oscillator saw = new(Waveform.Saw, 44100);
        int rises = 0;
        double previous = saw.Next(441);
        for (int i = 1; i < 44100; i++)
        {
            double v = saw.Next(441);
            // The ramp climbs through zero once a cycle, halfway up.
            rises += previous < 0 && v >= 0 ? 1 : 0;
            previous = v;
        }
        Assert.Equal(441, rises);
    }

    [Fact]
    public void FmWithoutModulationIsAPlainSineAndModulationAddsOvertones()
    {
        // With a modulation amount of 0 the voice must follow the sine through ten cycles of 48
        // samples.
        FmVoice plain = new(2, 48000);
        Oscillator sine = new(Waveform.Sine, 48000);
        for (int i = 0; i < 480; i++)
        {
            Assert.Equal(sine.Next(1000), plain.Next(1000, 0), 1e-9);
        }
        FmVoice bright = new(2, 48000);
        double[] modulated = [.. Enumerable.Range(0, 4800).Select(_ => bright.Next(1000, 3))];
        double[] pure = [.. Enumerable.Range(0, 4800).Select(i => Math.Sin(2 * Math.PI * 1000 * i / 48000))];
        // Overtones make a wave change faster from sample to sample.
        Assert.True(Roughness(modulated) > 2 * Roughness(pure));
    }

    /// <summary>
    /// Sums the absolute steps without dividing by length, so only waves of equal length can be
    /// compared.
    /// </summary>
    private static double Roughness(double[] wave) =>
        Enumerable.Range(1, wave.Length - 1).Sum(i => Math.Abs(wave[i] - wave[i - 1]));
}
