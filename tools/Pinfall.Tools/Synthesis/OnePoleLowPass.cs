namespace Pinfall.Tools.Synthesis;

/// <summary>A gentle 6 dB per octave low-pass: takes the edge off bright sounds.</summary>
public sealed class OnePoleLowPass : ISampleProcessor
{
    private readonly int sampleRate;
    private double cutoff;
    private double pole;
    private double state;

    public OnePoleLowPass(double cutoff, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
        Cutoff = cutoff;
    }

    /// <summary>Corner frequency in Hz; may change between samples for sweeps.</summary>
    public double Cutoff
    {
        get => cutoff;
        set
        {
            cutoff = Math.Clamp(value, 1, sampleRate * 0.49);
            pole = PortableMath.Exp(-PortableMath.TwoPi * cutoff / sampleRate);
        }
    }

    public double Process(double input)
    {
        state = input + pole * (state - input);
        return state;
    }
}
