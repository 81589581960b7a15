using System.Globalization;
using Pinfall.Game.Flow;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Turns the tries of a level into a verdict: a level must be winnable in some order and lost in
/// another, except a tutorial level, which may be won by every order; every pin a player drags must come
/// out with a drag that stays on screen; and the winning moves the level records must win when replayed,
/// each of them made.
/// </summary>
public static class LevelJudge
{
    public const string NoWin = "no order wins";
    public const string NeverLost = "every order wins";
    public const string StuckOnScreen = "cannot be pulled out by a drag that stays on screen";
    public const string ReplayNoWin = "the recorded moves do not win when replayed";

    /// <param name="level">The survey.</param>
    /// <param name="tries">The tries of the search, one per order.</param>
    /// <param name="drags">The pins dragged out on screen.</param>
    /// <param name="recorded">The recorded moves matched against the level's; by default matched here from the survey.</param>
    /// <param name="replay">The replay of the recorded moves; null when they were not played.</param>
    public static LevelVerdict Judge(LevelSurvey level, IReadOnlyList<TrialResult> tries, IReadOnlyList<PinDrag>? drags = null,
        RecordedOrder? recorded = null, TrialResult? replay = null)
    {
        drags ??= [];
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(tries);
        if (level.Error is not null) return new LevelVerdict(level.Name, 0, 0, null, level.Error);
        recorded ??= LevelMoves.Order(level.Pins, level.Recorded);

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

        if (Replayed(recorded, replay) is { } replayProblem) problem = problem is null ? replayProblem : $"{problem}; {replayProblem}";
        return new LevelVerdict(level.Name, wins, tries.Count, firstWin, problem)
        {
            RecordedMoves = level.Recorded,
            Replayed = recorded.Playable ? replay?.Outcome : null,
        };
    }

    /// <summary>What is wrong with the recorded moves or their replay, or null when they were all made and won.</summary>
    private static string? Replayed(RecordedOrder recorded, TrialResult? replay)
    {
        if (recorded.Problem is not null) return recorded.Problem;
        if (replay is null) return "the recorded moves were not replayed";
        if (replay.Outcome == TrialOutcome.Crashed) return $"the replay of the recorded moves crashed: {replay.Error}";
        string after = string.Create(CultureInfo.InvariantCulture, $"after {replay.Seconds:0.0} s");
        bool someUnmade = replay.Pulled.Count < recorded.Order.Count;
        string made = someUnmade ? $", only {LevelReport.OrderText(replay.Pulled)} made" : "";
        if (replay.Outcome != TrialOutcome.Win)
            return $"{ReplayNoWin} ({(replay.Outcome == TrialOutcome.Loss ? "loss" : "time-out")} {after}{made})";
        return someUnmade ? $"the recorded moves win before all of them are made ({after}{made})" : null;
    }

    private static string Stuck(PinDrag d)
        => string.Create(CultureInfo.InvariantCulture, $"pin {d.Pin} {StuckOnScreen} (the screen reaches {d.Room:0.00} beyond its ring)");
}
