namespace Pinfall.Tools.Synthesis;

/// <summary>One-off level shapes for percussive sounds.</summary>
public static class Envelope
{
    /// <summary>Falls by e every <paramref name="timeConstant"/> seconds from 1 at time 0.</summary>
    public static double Exponential(double time, double timeConstant) =>
        time < 0 ? 0 : PortableMath.Exp(-time / timeConstant);

    /// <summary>A hit: a straight rise over <paramref name="attack"/> seconds, then an exponential fall.</summary>
    public static double Hit(double time, double attack, double timeConstant)
    {
        if (time < 0)
        {
            return 0;
        }
        if (time < attack)
        {
            return time / attack;
        }
        return PortableMath.Exp(-(time - attack) / timeConstant);
    }

    /// <summary>A smooth hump from 0 up to 1 and back to 0 over <paramref name="length"/> seconds, peaking at <paramref name="peakAt"/> (0..1 of the length).</summary>
    public static double Swell(double time, double length, double peakAt)
    {
        if (time <= 0 || time >= length)
        {
            return 0;
        }
        double u = time / length;
        double x = u < peakAt ? u / peakAt : (1 - u) / (1 - peakAt);
        return x * x * (3 - 2 * x);
    }
}
