namespace Pinfall.Tools.Levels;

/// <summary>
/// Plays levels of the catalogue. Every call may run on many threads at once; each call plays its own
/// fresh world on the calling thread from start to end.
/// </summary>
public interface ITrialRunner
{
    /// <summary>Loads level <paramref name="index"/> and reports its pins and mechanics, or its load error.</summary>
    LevelSurvey Survey(int index, string name);

    /// <summary>Loads the level afresh and pulls its pins in <paramref name="order"/> (indices into the survey's pins).</summary>
    TrialResult Play(int index, LevelSurvey level, IReadOnlyList<int> order);

    /// <summary>
    /// Loads the level afresh and makes its moves in <paramref name="order"/> (indices into the survey's
    /// pins) on the replay's schedule of game time (<see cref="Pinfall.Game.Flow.MoveReplay"/>), as the
    /// benchmark replays a level's recorded winning moves.
    /// </summary>
    TrialResult Replay(int index, LevelSurvey level, IReadOnlyList<int> order);

    /// <summary>
    /// Loads the level afresh and drags pin <paramref name="pin"/> (an index into the survey's pins)
    /// outwards with a drag that stays on screen; null when its handle is not one a player drags.
    /// </summary>
    PinDrag? Drag(int index, LevelSurvey level, int pin);
}
