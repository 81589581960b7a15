using System.Globalization;

namespace Pinfall.Desktop.Hosting;

/// <summary>Frame times collected by the benchmark run, summed up as percentiles.</summary>
public sealed class FrameStats
{
    private readonly List<double> samples;

    public FrameStats(int capacity = 0) => samples = new List<double>(capacity);

    public int Count => samples.Count;

    public void Add(double milliseconds) => samples.Add(milliseconds);

    /// <summary>The nearest-rank percentile (0..100) of the samples; 0 when there are none.</summary>
    public double Percentile(double percent)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The line the benchmark prints, starting with <paramref name="label"/>.</summary>
    public string Summary(string label = "frame cpu ms")
        => string.Create(CultureInfo.InvariantCulture, $"{label} p50: {Percentile(50):0.000} p99: {Percentile(99):0.000}");
}
