namespace Pinfall.Tools.Levels;

/// <summary>
/// Turns the tries of a level into a verdict: a level must be winnable in some order and lost in
/// another, except a tutorial level, which may be won by every order.
/// </summary>
public static class LevelJudge
{
    public const string NoWin = "no order wins";
    public const string NeverLost = "every order wins";

    public static LevelVerdict Judge(LevelSurvey level, IReadOnlyList<TrialResult> tries)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(tries);
        if (level.Error is not null) return new LevelVerdict(level.Name, 0, 0, null, level.Error);

        int wins = tries.Count(t => t.Outcome == TrialOutcome.Win);
        IReadOnlyList<string>? firstWin = tries.FirstOrDefault(t => t.Outcome == TrialOutcome.Win)?.Pulled;
        string? problem = null;
        if (tries.FirstOrDefault(t => t.Outcome == TrialOutcome.Crashed) is { } crash)
            problem = $"a try crashed: {crash.Error}";
        else if (wins == 0)
            problem = NoWin;
        else if (wins == tries.Count && !level.IsTutorial)
            problem = NeverLost;
        return new LevelVerdict(level.Name, wins, tries.Count, firstWin, problem);
    }
}
