using System.Globalization;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Writes the check's report: a line per level, saying too how the replay of its recorded winning moves
/// ended (and a line per try, the replay and each drag when asked), the mechanic counts, a total.
/// </summary>
public static class LevelReport
{
    public const string Separator = " > ";

    public static void Write(TextWriter output, IReadOnlyList<LevelCheck> checks, bool showTries)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(checks);
        foreach (LevelCheck check in checks)
        {
            output.WriteLine(LevelLine(check.Verdict, check.Survey.Error is not null));
            if (!showTries) continue;
            foreach (TrialResult t in check.Results) output.WriteLine(TryLine(t));
            if (check.Replay is { } replay) output.WriteLine(TryLine(replay, "replayed: "));
            foreach (PinDrag d in check.Drags) output.WriteLine(DragLine(d));
        }
        IEnumerable<LevelSurvey> loaded = checks.Select(c => c.Survey).Where(s => s.Error is null);
        foreach (string mechanic in LevelMechanics.Names)
            output.WriteLine($"mechanic {mechanic}: {loaded.Count(s => s.Mechanics.Contains(mechanic))} levels");
        int solvable = checks.Count(c => c.Verdict.Passed);
        output.WriteLine($"levels: {checks.Count} checked, {solvable} solvable, {checks.Count - solvable} failed");
    }

    /// <summary>Pins in pull order; a try that pulled nothing reads "(no pull)".</summary>
    public static string OrderText(IReadOnlyList<string> pulled) => pulled.Count == 0 ? "(no pull)" : string.Join(Separator, pulled);

    public static string LevelLine(LevelVerdict v, bool loadFailed)
    {
        if (loadFailed) return $"{v.Name}: cannot be checked: {v.Problem}";
        string first = v.FirstWin is null ? "none" : OrderText(v.FirstWin);
        string line = $"{v.Name}: {v.Wins}/{v.Tries} winning, first win: {first}, {RecordedText(v)}";
        return v.Passed ? line : $"{line} (fails: {v.Problem})";
    }

    /// <summary>The recorded moves and how their replay ended: "recorded: Shelf > Gate wins", "recorded: none".</summary>
    public static string RecordedText(LevelVerdict v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (v.RecordedMoves is null || v.RecordedMoves.Count == 0) return "recorded: none";
        string ending = v.Replayed switch
        {
            TrialOutcome.Win => "wins",
            TrialOutcome.Loss => "loses",
            TrialOutcome.TimeOut => "times out",
            TrialOutcome.Crashed => "crashes",
            _ => "cannot be played",
        };
        return $"recorded: {OrderText(v.RecordedMoves)} {ending}";
    }

    public static string DragLine(PinDrag d)
    {
        if (d.Error is not null) return $"  drag {d.Pin}: crashed: {d.Error}";
        string ending = d.CameOut ? "comes out" : "stays in";
        return string.Create(CultureInfo.InvariantCulture, $"  drag {d.Pin}: {ending} (the screen reaches {d.Room:0.00} beyond its ring)");
    }

    /// <summary>A try: "  Shelf > Gate: win after 7.3 s", after <paramref name="label"/> when one is given.</summary>
    public static string TryLine(TrialResult t, string label = "")
    {
        ArgumentNullException.ThrowIfNull(t);
        string outcome = t.Outcome switch
        {
            TrialOutcome.Win => "win",
            TrialOutcome.Loss => "loss",
            TrialOutcome.TimeOut => "time-out",
            _ => "crashed: " + t.Error,
        };
        return string.Create(CultureInfo.InvariantCulture, $"  {label}{OrderText(t.Pulled)}: {outcome} after {t.Seconds:0.0} s");
    }
}
