namespace Pinfall.Tools.Levels;

/// <summary>
/// One try of a level: the pins actually pulled (by name, in order), how it ended and the game time
/// from the level's appearance to the end; <see cref="Error"/> says why a crashed try crashed.
/// </summary>
public sealed record TrialResult(IReadOnlyList<string> Pulled, TrialOutcome Outcome, double Seconds, string? Error = null)
{
    public static TrialResult Crash(string error) => new([], TrialOutcome.Crashed, 0, error);
}
