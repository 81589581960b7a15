namespace Pinfall.Tools.Synthesis;

/// <summary>
/// A two-pole filter (the usual cookbook band-pass and resonant low-pass), retunable between samples
/// for wah and whoosh sweeps.
/// </summary>
public sealed class BiquadFilter : ISampleProcessor
{
    private readonly int sampleRate;
    private double b0, b1, b2, a1, a2;
    private double z1, z2;

    private BiquadFilter(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
    }

    /// <summary>Passes a band around <paramref name="center"/> at unity gain; a higher <paramref name="q"/> is narrower.</summary>
    public static BiquadFilter BandPass(double center, double q, int sampleRate)
    {
        BiquadFilter filter = new(sampleRate);
        filter.SetBandPass(center, q);
        return filter;
    }

    /// <summary>Cuts above <paramref name="cutoff"/> at 12 dB per octave, with a bump there as <paramref name="q"/> rises past 0.7.</summary>
    public static BiquadFilter LowPass(double cutoff, double q, int sampleRate)
    {
        BiquadFilter filter = new(sampleRate);
        filter.SetLowPass(cutoff, q);
        return filter;
    }

    public void SetBandPass(double center, double q)
    {
        (double cos, double alpha) = Angles(center, q);
        double a0 = 1 + alpha;
        b0 = alpha / a0;
        b1 = 0;
        b2 = -alpha / a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public void SetLowPass(double cutoff, double q)
    {
        (double cos, double alpha) = Angles(cutoff, q);
        double a0 = 1 + alpha;
        b0 = (1 - cos) / 2 / a0;
        b1 = (1 - cos) / a0;
        b2 = b0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public double Process(double input)
    {
        // Transposed direct form II: two state values, well behaved while retuning.
        double output = b0 * input + z1;
        z1 = b1 * input - a1 * output + z2;
        z2 = b2 * input - a2 * output;
        return output;
    }

    private (double Cos, double Alpha) Angles(double frequency, double q)
    {
        double f = Math.Clamp(frequency, 10, sampleRate * 0.45);
        double w = PortableMath.TwoPi * f / sampleRate;
        double sin = PortableMath.Sin(w);
        double cos = PortableMath.Cos(w);
        return (cos, sin / (2 * Math.Max(q, 0.05)));
    }
}
