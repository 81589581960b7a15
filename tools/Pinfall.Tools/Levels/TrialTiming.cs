namespace Pinfall.Tools.Levels;

/// <summary>How long a try waits, in game seconds.</summary>
public sealed record TrialTiming
{
    /// <summary>Longest wait for the loading screen, and for the level to appear after the play button.</summary>
    public double LoadTimeout { get; init; } = 10;

    /// <summary>Settling after the level appears, before the first pull.</summary>
    public double StartSettle { get; init; } = 0.5;

    /// <summary>Least wait after a pull: a pulled pin takes 2 s to slide out.</summary>
    public double PullSettle { get; init; } = 2.5;

    /// <summary>After the least wait, the hero must have stood this long...</summary>
    public double HeroStill { get; init; } = 0.5;

    /// <summary>...but no settling lasts longer than this.</summary>
    public double SettleLimit { get; init; } = 8;

    /// <summary>After the last pull, the longest wait for the outcome.</summary>
    public double OutcomeTimeout { get; init; } = 25;

    /// <summary>A hero moving less than this many units in a frame stands still.</summary>
    public float StillDistance { get; init; } = 0.005f;
}
