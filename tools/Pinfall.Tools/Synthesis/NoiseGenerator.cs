namespace Pinfall.Tools.Synthesis;

/// <summary>White, pink-ish and brown noise from a seeded <see cref="Rng"/>.</summary>
public sealed class NoiseGenerator
{
    private readonly Rng rng;
    private double pinkSlow;
    private double pinkMid;
    private double pinkFast;
    private double brown;

    public NoiseGenerator(ulong seed)
    {
        rng = new Rng(seed);
    }

    /// <summary>Even noise in -1..1.</summary>
    public double White() => rng.Bipolar();

    /// <summary>
    /// Noise that loses about 3 dB an octave over the audible middle: three leaky sums at spread-out
    /// corners added to a little white. Softer than white, like rain or a distant rush.
    /// </summary>
    public double Pink()
    {
        double w = rng.Bipolar();
        pinkSlow = 0.997 * pinkSlow + 0.029 * w;
        pinkMid = 0.965 * pinkMid + 0.17 * w;
        pinkFast = 0.65 * pinkFast + 0.5 * w;
        return (pinkSlow + pinkMid + pinkFast + 0.2 * w) * 0.55;
    }

    /// <summary>Leaky-integrated noise: mostly low rumble.</summary>
    public double Brown()
    {
        brown = 0.995 * brown + 0.06 * rng.Bipolar();
        return brown * 1.6;
    }
}
