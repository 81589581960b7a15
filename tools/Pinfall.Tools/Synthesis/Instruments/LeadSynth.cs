namespace Pinfall.Tools.Synthesis.Instruments;

/// <summary>A chiptune-style lead: a narrow pulse over a triangle, softened, with vibrato that creeps in on long notes.</summary>
public sealed class LeadSynth : Instrument
{
    public Adsr Envelope { get; init; } = new(0.01, 0.15, 0.65, 0.12);

    public double Duty { get; init; } = 0.25;

    public double PulseLevel { get; init; } = 0.5;

    public double TriangleLevel { get; init; } = 0.6;

    /// <summary>Corner of the low-pass that takes the buzz off the pulse, in Hz.</summary>
    public double Cutoff { get; init; } = 3000;

    public double VibratoRate { get; init; } = 5.5;

    /// <summary>Vibrato swing in semitones either way.</summary>
    public double VibratoDepth { get; init; } = 0.12;

    /// <summary>Seconds before vibrato starts, so short notes stay clean.</summary>
    public double VibratoDelay { get; init; } = 0.22;

    public override SampleBuffer Render(int note, double seconds, double velocity, int sampleRate)
    {
        double frequency = Pitch.Frequency(note);
        SampleBuffer buffer = SampleBuffer.OfSeconds(sampleRate, Envelope.Length(seconds));
        Oscillator pulse = new(Waveform.Square, sampleRate) { Duty = Duty };
        Oscillator triangle = new(Waveform.Triangle, sampleRate);
        Oscillator vibrato = new(Waveform.Sine, sampleRate);
        OnePoleLowPass soften = new(Cutoff, sampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;
            double depth = VibratoDepth * Math.Clamp((t - VibratoDelay) / 0.25, 0, 1);
            double f = Pitch.Transpose(frequency, depth * vibrato.Next(VibratoRate));
            double tone = PulseLevel * pulse.Next(f) + TriangleLevel * triangle.Next(f);
            buffer[i] = soften.Process(tone) * Envelope.At(t, seconds) * velocity;
        }
        return buffer;
    }
}
