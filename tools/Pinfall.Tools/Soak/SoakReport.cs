using System.Globalization;

namespace Pinfall.Tools.Soak;

/// <summary>
/// What a soak did: its plays and failures, and managed memory once every level had been loaded
/// (<see cref="Baseline"/>) and after the last play (<see cref="Final"/>), when the plays were enough to
/// load every level on every worker.
/// </summary>
public sealed record SoakReport(IReadOnlyList<SoakPlay> Plays, IReadOnlyList<string> Failures, int Levels, int Workers,
    long Frames, TimeSpan Elapsed, long? Baseline, long? Final)
{
    /// <summary>How much managed memory grew from the baseline to the end, as a share of the baseline.</summary>
    public double? Growth => Baseline is long b && Final is long f && b > 0 ? (double)(f - b) / b : null;

    /// <summary>No play threw, and memory (when measured) grew no more than <see cref="SoakRun.MemoryAllowance"/>.</summary>
    public bool Passed => Failures.Count == 0 && (Growth is not double g || g <= SoakRun.MemoryAllowance);

    public void Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        int Count(SoakOutcome outcome) => Plays.Count(p => p.Outcome == outcome);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {Plays.Count + Failures.Count} plays of {Levels} levels on {Workers} threads, {Frames} frames in {Elapsed.TotalSeconds:0.0} s: " +
            $"{Count(SoakOutcome.Won)} won, {Count(SoakOutcome.Lost)} lost, {Count(SoakOutcome.Undecided)} undecided, " +
            $"{Count(SoakOutcome.NotLoaded)} not loaded, {Failures.Count} failed"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {Plays.Sum(p => p.Moves)} moves, {Plays.Sum(p => p.Taps)} random taps"));
        if (Growth is double growth)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: managed memory {Megabytes(Baseline!.Value)} once every level was loaded, {Megabytes(Final!.Value)} after the last play " +
                $"({growth * 100:+0.0;-0.0}%, at most +{SoakRun.MemoryAllowance * 100:0}%)"));
        }
        else
        {
            output.WriteLine("soak: memory not compared: too few plays for every worker to load every level first");
        }
        foreach (string failure in Failures) output.WriteLine("soak: failed: " + failure);
    }

    private static string Megabytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0} MB");
}
