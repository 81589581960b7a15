namespace Pinfall.Game.Flow;

/// <summary>
/// A level's recorded winning moves matched against the moves it has: the order as indices into those
/// moves, or why the record cannot be played.
/// </summary>
public sealed record RecordedOrder(IReadOnlyList<int> Order, string? Problem)
{
    public bool Playable => Problem is null;

    public static RecordedOrder Refused(string problem) => new([], problem);
}
