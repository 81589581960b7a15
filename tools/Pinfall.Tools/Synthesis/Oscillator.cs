namespace Pinfall.Tools.Synthesis;

/// <summary>
/// A phase accumulator that plays one <see cref="Waveform"/>. The frequency is given per sample, so
/// glides and vibrato need nothing extra.
/// </summary>
public sealed class Oscillator
{
    private readonly double sampleRate;
    private double phase;

    public Oscillator(Waveform shape, int sampleRate, double startPhase = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Shape = shape;
        this.sampleRate = sampleRate;
        phase = startPhase - Math.Floor(startPhase);
    }

    public Waveform Shape { get; set; }

    /// <summary>Share of each cycle a square spends high, 0.5 for an even square.</summary>
    public double Duty { get; set; } = 0.5;

    /// <summary>Where in the cycle the next sample is read, in cycles from 0 to 1.</summary>
    public double Phase => phase;

    /// <summary>The next sample in -1..1 at <paramref name="frequency"/> Hz.</summary>
    public double Next(double frequency)
    {
        double step = frequency / sampleRate;
        double value = Shape switch
        {
            Waveform.Sine => SineTable.Sin(phase),
            Waveform.Triangle => Triangle(phase),
            Waveform.Square => Square(phase, step),
            Waveform.Saw => 2 * phase - 1 - Blep(phase, step),
            _ => throw new InvalidOperationException($"Unknown waveform {Shape}."),
        };
        phase += step;
        phase -= Math.Floor(phase);
        return value;
    }

    private static double Triangle(double p) => p < 0.5 ? 4 * p - 1 : 3 - 4 * p;

    private double Square(double p, double step)
    {
        double duty = Math.Clamp(Duty, 0.01, 0.99);
        double value = p < duty ? 1 : -1;
        value += Blep(p, step);
        double fall = p - duty;
        value -= Blep(fall - Math.Floor(fall), step);
        // Centred, so a narrow pulse does not push the mix off zero.
        return value - (2 * duty - 1);
    }

    // Rounds off each jump over one sample, which keeps bright waves from folding back as hiss.
    private static double Blep(double p, double step)
    {
        if (step <= 0)
        {
            return 0;
        }
        if (p < step)
        {
            double t = p / step;
            return t + t - t * t - 1;
        }
        if (p > 1 - step)
        {
            double t = (p - 1) / step;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
