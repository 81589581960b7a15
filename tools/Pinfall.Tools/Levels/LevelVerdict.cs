namespace Pinfall.Tools.Levels;

/// <summary>
/// What the check says of one level: its wins out of its tries, the first winning order (pins pulled),
/// and, when it fails, why.
/// </summary>
public sealed record LevelVerdict(string Name, int Wins, int Tries, IReadOnlyList<string>? FirstWin, string? Problem)
{
    public bool Passed => Problem is null;
}
