namespace Pinfall.Tools.Synthesis;

/// <summary>
/// Exp, log and sine built from plain arithmetic. The runtime's versions may differ in the last bit
/// between machines, and the sound files have to come out byte for byte the same everywhere.
/// </summary>
public static class PortableMath
{
    public const double TwoPi = 2 * Math.PI;

    private const double Ln2 = 0.69314718055994530942;
    private const double Ln10 = 2.30258509299404568402;
    private const double Sqrt2 = 1.41421356237309504880;
    private const double HalfPi = Math.PI / 2;

    /// <summary>e raised to <paramref name="x"/>.</summary>
    public static double Exp(double x)
    {
        if (x < -740)
        {
            return 0;
        }
        if (x > 709)
        {
            return double.PositiveInfinity;
        }
        // e^x = 2^k * e^r with |r| <= ln2/2, where the series converges fast.
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double sum = 1;
        double term = 1;
        for (int n = 1; n <= 16; n++)
        {
            term *= r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>Natural logarithm of a positive number.</summary>
    public static double Log(double x)
    {
        if (!(x > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, "Log needs a positive number.");
        }
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        if (m > Sqrt2)
        {
            m /= 2;
            e++;
        }
        // ln m = 2 atanh(s); |s| < 0.18 keeps the odd series short.
        double s = (m - 1) / (m + 1);
        double s2 = s * s;
        double power = s;
        double sum = 0;
        for (int n = 1; n <= 27; n += 2)
        {
            sum += power / n;
            power *= s2;
        }
        return 2 * sum + e * Ln2;
    }

    /// <summary>2 raised to <paramref name="x"/>.</summary>
    public static double Pow2(double x) => Exp(x * Ln2);

    /// <summary>Sine of an angle in radians.</summary>
    public static double Sin(double x)
    {
        double r = x - TwoPi * Math.Round(x / TwoPi);
        // Fold into [-pi/2, pi/2], where the series needs few terms.
        if (r > HalfPi)
        {
            r = Math.PI - r;
        }
        else if (r < -HalfPi)
        {
            r = -Math.PI - r;
        }
        double r2 = r * r;
        double term = r;
        double sum = r;
        for (int n = 3; n <= 23; n += 2)
        {
            term *= -r2 / ((n - 1) * n);
            sum += term;
        }
        return sum;
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    /// <summary>Gain for a level in decibels (0 dB is 1).</summary>
    public static double DbToGain(double db) => Exp(db * Ln10 / 20);

    /// <summary>Level in decibels of a gain; silence is negative infinity.</summary>
    public static double GainToDb(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Log(gain) / Ln10;

    /// <summary>
    /// A tanh-shaped curve that is flat from ±3 on: loud peaks round off instead of wrapping or
    /// cracking.
    /// </summary>
    public static double SoftClip(double x)
    {
        if (x >= 3)
        {
            return 1;
        }
        if (x <= -3)
        {
            return -1;
        }
        double x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }
}
