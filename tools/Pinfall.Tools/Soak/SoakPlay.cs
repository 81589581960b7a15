namespace Pinfall.Tools.Soak;

/// <summary>How one play of the soak ended.</summary>
public enum SoakOutcome
{
    Won,
    Lost,
    /// <summary>Neither within the wait, or the player left it (home, replay, a skip) first.</summary>
    Undecided,
    /// <summary>The level never appeared: its file is missing or broken.</summary>
    NotLoaded,
}

/// <summary>One play: which level of the catalogue, the moves made, and how it ended.</summary>
public sealed record SoakPlay(int Level, int Moves, int Taps, SoakOutcome Outcome);
