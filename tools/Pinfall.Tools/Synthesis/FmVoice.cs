namespace Pinfall.Tools.Synthesis;

/// <summary>
/// Two-operator FM: a sine modulator bends the phase of a sine carrier. Whole-number ratios sound
/// like plucks and reeds, odd ones like bells and metal.
/// </summary>
public sealed class FmVoice
{
    private readonly int sampleRate;
    private double carrierPhase;
    private double modulatorPhase;

    public FmVoice(double ratio, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Ratio = ratio;
        this.sampleRate = sampleRate;
    }

    /// <summary>Modulator frequency as a multiple of the carrier's.</summary>
    public double Ratio { get; set; }

    /// <summary>The next sample at carrier <paramref name="frequency"/>; <paramref name="index"/> is the phase swing in radians (0 is a pure sine).</summary>
    public double Next(double frequency, double index)
    {
        double modulator = SineTable.Sin(modulatorPhase);
        double value = SineTable.Sin(carrierPhase + index * modulator / PortableMath.TwoPi);
        carrierPhase += frequency / sampleRate;
        carrierPhase -= Math.Floor(carrierPhase);
        modulatorPhase += frequency * Ratio / sampleRate;
        modulatorPhase -= Math.Floor(modulatorPhase);
        return value;
    }
}
