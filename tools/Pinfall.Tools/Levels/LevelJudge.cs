using System.Globalization;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Turns the tries of a level into a verdict: a level must be winnable in some order and lost in
/// another, except a tutorial level, which may be won by every order; and every pin a player drags
/// must come out with a drag that stays on screen.
/// </summary>
public static class LevelJudge
{
    public const string NoWin = "no order wins";
    public const string NeverLost = "every order wins";
    public const string StuckOnScreen = "cannot be pulled out by a drag that stays on screen";

    public static LevelVerdict Judge(LevelSurvey level, IReadOnlyList<TrialResult> tries, IReadOnlyList<PinDrag>? drags = null)
    {
        drags ??= [];
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(tries);
        if (level.Error is not null) return new LevelVerdict(level.Name, 0, 0, null, level.Error);

        int wins = tries.Count(t => t.Outcome == TrialOutcome.Win);
        IReadOnlyList<string>? firstWin = tries.FirstOrDefault(t => t.Outcome == TrialOutcome.Win)?.Pulled;
        string? problem = null;
        if (tries.FirstOrDefault(t => t.Outcome == TrialOutcome.Crashed) is { } crash)
            problem = $"a try crashed: {crash.Error}";
        else if (drags.FirstOrDefault(d => d.Error is not null) is { } broken)
            problem = $"a drag of pin {broken.Pin} crashed: {broken.Error}";
        else if (drags.Where(d => !d.CameOut).ToArray() is { Length: > 0 } stuck)
            problem = string.Join("; ", stuck.Select(Stuck));
        else if (wins == 0)
            problem = NoWin;
        else if (wins == tries.Count && !level.IsTutorial)
            problem = NeverLost;
        return new LevelVerdict(level.Name, wins, tries.Count, firstWin, problem);
    }

    private static string Stuck(PinDrag d)
        => string.Create(CultureInfo.InvariantCulture, $"pin {d.Pin} {StuckOnScreen} (the screen reaches {d.Room:0.00} beyond its ring)");
}
