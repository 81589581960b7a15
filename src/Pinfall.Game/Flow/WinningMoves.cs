namespace Pinfall.Game.Flow;

/// <summary>
/// How the level's author wins it, move by move: each entry names a pin group to pull, a sliding pin to
/// tap (named once per tap) or a rope to swipe across, as the level checker names its moves. It sits on
/// the level's root; the checker proves the moves win and the benchmark replays them. Play never reads it.
/// </summary>
public sealed class WinningMoves : Behaviour
{
    /// <summary>The moves in the order they are made.</summary>
    public string[] moves = [];
}
