using Pinfall.Game.Flow;

namespace Pinfall.Tools.Levels;

/// <summary>
/// One checked level: what its survey found, the orders tried, their results, its pins dragged out on
/// screen, its recorded winning moves matched against its moves (null when it did not load) and their
/// replay (null when not played), and the verdict.
/// </summary>
public sealed record LevelCheck(LevelSurvey Survey, IReadOnlyList<int[]> Orders, IReadOnlyList<TrialResult> Results,
    IReadOnlyList<PinDrag> Drags, RecordedOrder? Recorded, TrialResult? Replay)
{
    public LevelVerdict Verdict { get; } = LevelJudge.Judge(Survey, Results, Drags, Recorded, Replay);
}
