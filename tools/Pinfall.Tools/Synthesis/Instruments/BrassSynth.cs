namespace Pinfall.Tools.Synthesis.Instruments;

/// <summary>A cartoon brass: saw and square through a resonant low-pass that opens on each note ("bwah").</summary>
public sealed class BrassSynth : Instrument
{
    public Adsr Envelope { get; init; } = new(0.03, 0.12, 0.8, 0.12);

    /// <summary>Low-pass corner with the note closed, in Hz.</summary>
    public double ClosedCutoff { get; init; } = 700;

    /// <summary>How far the corner opens at the start of the note, in Hz.</summary>
    public double Opening { get; init; } = 2600;

    /// <summary>Time constant of the filter closing again, in seconds.</summary>
    public double CloseTime { get; init; } = 0.25;

    public double VibratoDepth { get; init; } = 0.1;

    public override SampleBuffer Render(int note, double seconds, double velocity, int sampleRate)
    {
        double frequency = Pitch.Frequency(note);
        SampleBuffer buffer = SampleBuffer.OfSeconds(sampleRate, Envelope.Length(seconds));
        Oscillator saw = new(Waveform.Saw, sampleRate);
        Oscillator square = new(Waveform.Square, sampleRate, 0.5);
        Oscillator vibrato = new(Waveform.Sine, sampleRate);
        BiquadFilter filter = BiquadFilter.LowPass(ClosedCutoff, 1.2, sampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;
            double depth = VibratoDepth * Math.Clamp((t - 0.15) / 0.2, 0, 1);
            double f = Pitch.Transpose(frequency, depth * vibrato.Next(5.2));
            filter.SetLowPass(ClosedCutoff + Opening * velocity * Synthesis.Envelope.Hit(t, 0.04, CloseTime), 1.2);
            double tone = 0.7 * saw.Next(f) + 0.3 * square.Next(f);
            buffer[i] = filter.Process(tone) * Envelope.At(t, seconds) * velocity;
        }
        return buffer;
    }
}
