namespace Pinfall.Tools.Synthesis;

/// <summary>One cycle of a sine in a table, read with linear interpolation; the phase is in cycles.</summary>
public static class SineTable
{
    private const int Size = 4096;

    // One guard entry past the end so interpolation never wraps.
    private static readonly double[] Table = Build();

    /// <summary>Sine of <paramref name="cycles"/> full turns (0.25 is the peak).</summary>
    public static double Sin(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        double pos = p * Size;
        int i = (int)pos;
        if (i >= Size)
        {
            // p rounded up to 1.0.
            return 0;
        }
        double frac = pos - i;
        return Table[i] + (Table[i + 1] - Table[i]) * frac;
    }

    private static double[] Build()
    {
        double[] table = new double[Size + 1];
        for (int i = 0; i <= Size; i++)
        {
            table[i] = PortableMath.Sin(PortableMath.TwoPi * i / Size);
        }
        return table;
    }
}
