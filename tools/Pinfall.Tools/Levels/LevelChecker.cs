using Pinfall.Game.Flow;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Checks levels of a catalogue: surveys each, then plays every order of its pins as its own try, replays
/// the winning moves the level records on the replay's schedule, and drags each of its pins out on screen,
/// each in a world of its own, all spread over worker threads. The result is in catalogue order and does
/// not depend on which thread ran what.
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
        RecordedOrder?[] recorded = surveys.Select(s => s.Error is null ? LevelMoves.Order(s.Pins, s.Recorded) : null).ToArray();
        var replays = new TrialResult?[surveys.Length];
        var jobs = new List<Job>();
        for (int l = 0; l < orders.Length; l++)
        {
            for (int o = 0; o < orders[l].Count; o++) jobs.Add(new Job(l, JobKind.Try, o));
            if (recorded[l] is { Playable: true }) jobs.Add(new Job(l, JobKind.Replay, 0));
            for (int p = 0; p < drags[l].Length; p++)
                if (!surveys[l].Pins[p].IsSlide) jobs.Add(new Job(l, JobKind.Drag, p));
        }
        WorkQueue.Run(jobs.Count, threads, j =>
        {
            (int l, JobKind kind, int n) = jobs[j];
            switch (kind)
            {
                case JobKind.Try:
                    results[l][n] = Guard(() => runner.Play(selected[l], surveys[l], orders[l][n]), TrialResult.Crash);
                    break;
                case JobKind.Replay:
                    replays[l] = Guard(() => runner.Replay(selected[l], surveys[l], recorded[l]!.Order), TrialResult.Crash);
                    break;
                default:
                    string name = surveys[l].Pins[n].Name;
                    drags[l][n] = Guard(() => runner.Drag(selected[l], surveys[l], n), e => PinDrag.Crash(name, e));
                    break;
            }
        });

        return surveys.Select((s, l) => new LevelCheck(s, orders[l], results[l], drags[l].OfType<PinDrag>().ToArray(), recorded[l], replays[l])).ToList();
    }

    private enum JobKind { Try, Replay, Drag }

    /// <summary>One job: a try of an order, the replay of the recorded moves, or the drag of a pin, of level <c>Level</c>.</summary>
    private readonly record struct Job(int Level, JobKind Kind, int Index);

    /// <summary>
    /// The orders that differ as a player sees them: the two taps of a sliding pin are the same move, so
    /// orders that only swap them are played once.
    /// </summary>
    private static IReadOnlyList<int[]> Distinct(IReadOnlyList<LevelMove> moves, IReadOnlyList<int[]> orders)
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
