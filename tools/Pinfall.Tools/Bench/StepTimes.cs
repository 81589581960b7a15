using System.Diagnostics;

namespace Pinfall.Tools.Bench;

/// <summary>Times of single steps in milliseconds, and their median.</summary>
public sealed class StepTimes
{
    private readonly List<double> samples = new();

    public int Count => samples.Count;

    /// <summary>Runs <paramref name="step"/> <paramref name="count"/> times, timing each call.</summary>
    public void Add(Action step, int count)
    {
        ArgumentNullException.ThrowIfNull(step);
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    public void Add(double milliseconds) => samples.Add(milliseconds);

    /// <summary>The middle sample (the mean of the middle two for an even count); 0 when there is none.</summary>
    public double Median()
    {
        if (samples.Count == 0) return 0;
        double[] sorted = [.. samples];
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
