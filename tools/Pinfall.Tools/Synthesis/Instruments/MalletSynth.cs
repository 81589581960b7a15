namespace Pinfall.Tools.Synthesis.Instruments;

/// <summary>
/// Struck tones from two-operator FM: the brightness dies away faster than the note, as on a marimba,
/// a glockenspiel or an electric piano depending on the ratio.
/// </summary>
public sealed class MalletSynth : Instrument
{
    /// <summary>Modulator to carrier ratio: 1 for woody, 3.5 and up for bell-like.</summary>
    public double Ratio { get; init; } = 1;

    /// <summary>FM index at the strike, in radians.</summary>
    public double Index { get; init; } = 2.5;

    /// <summary>Time constant of the brightness, in seconds.</summary>
    public double IndexDecay { get; init; } = 0.05;

    /// <summary>Time constant of the level, in seconds.</summary>
    public double Decay { get; init; } = 0.3;

    /// <summary>Fade after the note's steps are over, in seconds.</summary>
    public double Release { get; init; } = 0.15;

    /// <summary>Octaves to play above the written note (glockenspiels sound high).</summary>
    public int OctaveUp { get; init; }

    public override SampleBuffer Render(int note, double seconds, double velocity, int sampleRate)
    {
        double frequency = Pitch.Frequency(note + 12 * OctaveUp);
        SampleBuffer buffer = SampleBuffer.OfSeconds(sampleRate, seconds + Release);
        FmVoice voice = new(Ratio, sampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;
            double index = Index * velocity * Envelope.Exponential(t, IndexDecay);
            double level = Envelope.Hit(t, 0.002, Decay);
            double release = t < seconds ? 1 : 1 - (t - seconds) / Release;
            buffer[i] = voice.Next(frequency, index) * level * Math.Max(release, 0) * velocity;
        }
        return buffer;
    }
}
