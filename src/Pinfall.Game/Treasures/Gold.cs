namespace Pinfall.Game.Treasures;

/// <summary>
/// A pile of gold: its direct children are the pieces. It counts them when it first wakes and again every
/// half second; a piece that burns away loses the level once the last count showed less than 70 % of the
/// pile left.
/// </summary>
public sealed class Gold : Behaviour
{
    /// <summary>How much of the pile must be left, as a share of what it started with.</summary>
    public const float ENOUGH_LEFT = 0.7f;

    /// <summary>Seconds between two counts.</summary>
    public const float COUNT_PERIOD = 0.5f;

    /// <summary>Pieces when the pile first woke.</summary>
    public int totalGold;

    /// <summary>Pieces at the last count.</summary>
    public int currGold;

    protected override void Start()
    {
        totalGold = currGold = transform.childCount;
        InvokeRepeating(ReCountGold, 0f, COUNT_PERIOD);
    }

    protected override void OnDisable() => CancelInvoke(ReCountGold);

    public void ReCountGold() => currGold = transform.childCount;

    /// <summary>Enough of the pile is left. A pile that started empty never is.</summary>
    public bool IsWin() => totalGold > 0 && currGold / (float)totalGold >= ENOUGH_LEFT;
}
