using System.Globalization;

namespace Pinfall.Tools.Levels;

/// <summary>Writes the check's report: a line per level (and per try when asked), the mechanic counts, a total.</summary>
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
        string line = $"{v.Name}: {v.Wins}/{v.Tries} winning, first win: {first}";
        return v.Passed ? line : $"{line} (fails: {v.Problem})";
    }

    public static string DragLine(PinDrag d)
    {
        if (d.Error is not null) return $"  drag {d.Pin}: crashed: {d.Error}";
        string ending = d.CameOut ? "comes out" : "stays in";
        return string.Create(CultureInfo.InvariantCulture, $"  drag {d.Pin}: {ending} (the screen reaches {d.Room:0.00} beyond its ring)");
    }

    public static string TryLine(TrialResult t)
    {
        string outcome = t.Outcome switch
        {
            TrialOutcome.Win => "win",
            TrialOutcome.Loss => "loss",
            TrialOutcome.TimeOut => "time-out",
            _ => "crashed: " + t.Error,
        };
        return string.Create(CultureInfo.InvariantCulture, $"  {OrderText(t.Pulled)}: {outcome} after {t.Seconds:0.0} s");
    }
}
