namespace Pinfall.Tools.Levels;

/// <summary>
/// What the check says of one level: its wins out of its tries, the first winning order (pins pulled),
/// the winning moves it records and how their replay ended, and, when it fails, why.
/// </summary>
public sealed record LevelVerdict(string Name, int Wins, int Tries, IReadOnlyList<string>? FirstWin, string? Problem)
{
    /// <summary>The names of the winning moves the level records, as written; null when it records none.</summary>
    public IReadOnlyList<string>? RecordedMoves { get; init; }

    /// <summary>How the replay of the recorded moves ended; null when they could not be played.</summary>
    public TrialOutcome? Replayed { get; init; }

    public bool Passed => Problem is null;
}
