namespace Pinfall.Tools.Levels;

/// <summary>One checked level: what its survey found, the orders tried, their results, its pins dragged out on screen and the verdict.</summary>
public sealed record LevelCheck(LevelSurvey Survey, IReadOnlyList<int[]> Orders, IReadOnlyList<TrialResult> Results, IReadOnlyList<PinDrag> Drags)
{
    public LevelVerdict Verdict { get; } = LevelJudge.Judge(Survey, Results, Drags);
}
