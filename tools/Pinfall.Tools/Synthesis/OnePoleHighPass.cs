namespace Pinfall.Tools.Synthesis;

/// <summary>A gentle 6 dB per octave high-pass: thins out rumble, keeps the hiss and the click.</summary>
public sealed class OnePoleHighPass : ISampleProcessor
{
    private readonly int sampleRate;
    private double cutoff;
    private double pole;
    private double gain;
    private double lastInput;
    private double state;

    public OnePoleHighPass(double cutoff, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
        Cutoff = cutoff;
    }

    /// <summary>Corner frequency in Hz.</summary>
    public double Cutoff
    {
        get => cutoff;
        set
        {
            cutoff = Math.Clamp(value, 1, sampleRate * 0.49);
            pole = PortableMath.Exp(-PortableMath.TwoPi * cutoff / sampleRate);
            // Scaled so the very top of the band passes at full level.
            gain = (1 + pole) / 2;
        }
    }

    public double Process(double input)
    {
        state = gain * (input - lastInput) + pole * state;
        lastInput = input;
        return state;
    }
}
