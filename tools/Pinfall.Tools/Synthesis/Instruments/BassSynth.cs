namespace Pinfall.Tools.Synthesis.Instruments;

/// <summary>
/// A round bass: sine and triangle for the body, plus a filtered pulse whose overtones let it be heard
/// on small speakers that cannot play the fundamental.
/// </summary>
public sealed class BassSynth : Instrument
{
    public Adsr Envelope { get; init; } = new(0.005, 0.2, 0.55, 0.06);

    /// <summary>Level of the pulse that carries the overtones.</summary>
    public double Bite { get; init; } = 0.35;

    public double Cutoff { get; init; } = 900;

    public override SampleBuffer Render(int note, double seconds, double velocity, int sampleRate)
    {
        double frequency = Pitch.Frequency(note);
        SampleBuffer buffer = SampleBuffer.OfSeconds(sampleRate, Envelope.Length(seconds));
        Oscillator sine = new(Waveform.Sine, sampleRate);
        Oscillator triangle = new(Waveform.Triangle, sampleRate);
        Oscillator pulse = new(Waveform.Square, sampleRate) { Duty = 0.35 };
        OnePoleLowPass tone = new(Cutoff, sampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;
            double body = 0.7 * sine.Next(frequency) + 0.4 * triangle.Next(frequency);
            double overtones = tone.Process(pulse.Next(frequency));
            // The overtones fade faster than the body, like a plucked string.
            double pluck = Bite * (0.4 + 0.6 * Synthesis.Envelope.Exponential(t, 0.12));
            buffer[i] = (body + pluck * overtones) * Envelope.At(t, seconds) * velocity;
        }
        return buffer;
    }
}
