namespace Pinfall.Tools.Synthesis;

/// <summary>The periodic shapes an <see cref="Oscillator"/> can play.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
