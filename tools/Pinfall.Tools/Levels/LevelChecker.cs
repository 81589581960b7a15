namespace Pinfall.Tools.Levels;

/// <summary>
/// Checks levels of a catalogue: surveys each, then plays every order of its pins as its own try and
/// drags each of its pins out on screen in a world of its own, all spread over worker threads. The
/// result is in catalogue order and does not depend on which thread ran what.
/// </summary>
public sealed class LevelChecker(ITrialRunner runner, int threads)
{
    public int SampleSize { get; init; } = PinOrders.DefaultSampleSize;

    public IReadOnlyList<LevelCheck> Check(IReadOnlyList<string> catalogue, IReadOnlyList<int> selected)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(selected);
        var surveys = new LevelSurvey[selected.Count];
        WorkQueue.Run(selected.Count, threads, i =>
        {
            int index = selected[i];
            surveys[i] = Guard(() => runner.Survey(index, catalogue[index]), e => LevelSurvey.Broken(catalogue[index], e));
        });

        var orders = surveys.Select(s => s.Error is null ? Distinct(s.Pins, PinOrders.For(s.Pins.Count, SampleSize)) : []).ToArray();
        var results = orders.Select(o => new TrialResult[o.Count]).ToArray();
        var drags = surveys.Select(s => new PinDrag?[s.Error is null ? s.Pins.Count : 0]).ToArray();
        // A try is (level, order); a drag is (level, -1 - pin).
        var jobs = new List<(int Level, int Job)>();
        for (int l = 0; l < orders.Length; l++)
        {
            for (int o = 0; o < orders[l].Count; o++) jobs.Add((l, o));
            for (int p = 0; p < drags[l].Length; p++)
                if (!surveys[l].Pins[p].IsSlide) jobs.Add((l, -1 - p));
        }
        WorkQueue.Run(jobs.Count, threads, j =>
        {
            (int l, int job) = jobs[j];
            if (job >= 0)
            {
                results[l][job] = Guard(() => runner.Play(selected[l], surveys[l], orders[l][job]), TrialResult.Crash);
                return;
            }
            int pin = -1 - job;
            string name = surveys[l].Pins[pin].Name;
            drags[l][pin] = Guard(() => runner.Drag(selected[l], surveys[l], pin), e => PinDrag.Crash(name, e));
        });

        return surveys.Select((s, l) => new LevelCheck(s, orders[l], results[l], drags[l].OfType<PinDrag>().ToArray())).ToList();
    }

    /// <summary>
    /// The orders that differ as a player sees them: the two taps of a sliding pin are the same move, so
    /// orders that only swap them are played once.
    /// </summary>
    private static IReadOnlyList<int[]> Distinct(IReadOnlyList<LevelPin> moves, IReadOnlyList<int[]> orders)
    {
        string Move(int i) => moves[i].IsSlide ? "slide " + string.Join('/', moves[i].ChildPath) : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return orders.DistinctBy(o => string.Join(',', o.Select(Move)), StringComparer.Ordinal).ToList();
    }

    /// <summary>A level's faults (a broken template, a game exception) become its result, not the checker's end.</summary>
    private static T Guard<T>(Func<T> play, Func<string, T> failed)
    {
        try
        {
            return play();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return failed(e is LevelLoadException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        }
    }
}
