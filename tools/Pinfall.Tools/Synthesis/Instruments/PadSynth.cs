namespace Pinfall.Tools.Synthesis.Instruments;

/// <summary>A soft chord pad: three slightly detuned saws through a low-pass, slow to swell and to fade.</summary>
public sealed class PadSynth : Instrument
{
    private static readonly double[] DetuneCents = [-7, 0, 6];

    public Adsr Envelope { get; init; } = new(0.25, 0.5, 0.75, 0.5);

    public double Cutoff { get; init; } = 1400;

    public override SampleBuffer Render(int note, double seconds, double velocity, int sampleRate)
    {
        double frequency = Pitch.Frequency(note);
        SampleBuffer buffer = SampleBuffer.OfSeconds(sampleRate, Envelope.Length(seconds));
        double[] frequencies = [.. DetuneCents.Select(c => Pitch.Transpose(frequency, c / 100))];
        // Start the saws apart so their sum does not spike on the first cycle.
        Oscillator[] saws = [.. frequencies.Select((_, k) => new Oscillator(Waveform.Saw, sampleRate, k / 3.0))];
        BiquadFilter warm = BiquadFilter.LowPass(Cutoff, 0.7, sampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;
            double sum = 0;
            for (int k = 0; k < saws.Length; k++)
            {
                sum += saws[k].Next(frequencies[k]);
            }
            buffer[i] = warm.Process(sum / saws.Length) * Envelope.At(t, seconds) * velocity;
        }
        return buffer;
    }
}
