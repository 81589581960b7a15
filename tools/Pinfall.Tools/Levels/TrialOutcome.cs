namespace Pinfall.Tools.Levels;

/// <summary>How one try of a level ended.</summary>
public enum TrialOutcome
{
    /// <summary>The hero won, or the level-complete popup opened.</summary>
    Win,

    /// <summary>The hero lost.</summary>
    Loss,

    /// <summary>Nothing was decided in time; counts as not winning.</summary>
    TimeOut,

    /// <summary>The game threw; the level fails.</summary>
    Crashed,
}
