/*
 * Measures a finished clip in one pass over its 16-bit samples, gathering the peak and the sum of
 * squares, then turns both into decibels.
 */
using Pinfall.Engine.Audio;

namespace Pinfall.Tools.Sounds;

/// <summary>What a written sound measures: length, and peak and RMS level in dB below full scale.</summary>
public sealed record ClipStats(string Name, double Seconds, int SampleRate, double PeakDb, double RmsDb, long Bytes)
{
    public static ClipStats Measure(AudioClip clip, long bytes)
    {
        ReadOnlySpan<short> samples = clip.Samples.Span;
        int peak = 0;
        double sum = 0;
        foreach (short s in samples)
        {
            // Widened to int first, because Math.Abs(short.MinValue) throws.
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += (double)s * s;
        }
        double rms = samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
        return new ClipStats(clip.Name, clip.Length, clip.SampleRate, Db(peak), Db(rms), bytes);
    }

    /// <summary>
    /// Half scale, 16384, gives about -6.02 dB; silence gives negative infinity.
    /// </summary>
    private static double Db(double level) => level <= 0 ? double.NegativeInfinity : 20 * Math.Log10(level / short.MaxValue);
}
