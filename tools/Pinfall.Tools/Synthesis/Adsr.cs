namespace Pinfall.Tools.Synthesis;

/// <summary>
/// Attack, decay, sustain, release with straight segments. Times are in seconds, the sustain is a level
/// from 0 to 1. Letting go early releases from wherever the level has got to.
/// </summary>
public sealed record Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>The level <paramref name="time"/> seconds after the note starts, held for <paramref name="gate"/> seconds.</summary>
    public double At(double time, double gate)
    {
        if (time < 0)
        {
            return 0;
        }
        if (time < gate)
        {
            return Held(time);
        }
        double since = time - gate;
        if (since >= Release)
        {
            return 0;
        }
        return Held(gate) * (1 - since / Release);
    }

    /// <summary>How long a note held for <paramref name="gate"/> seconds sounds in all.</summary>
    public double Length(double gate) => Math.Max(gate, 0) + Release;

    private double Held(double time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }
        double intoDecay = time - Attack;
        if (intoDecay < Decay)
        {
            return 1 - (1 - Sustain) * intoDecay / Decay;
        }
        return Sustain;
    }
}
