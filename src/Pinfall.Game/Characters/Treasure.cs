namespace Pinfall.Game.Characters;

/// <summary>A treasure: one piece of a gold pile or a chest.</summary>
public sealed class Treasure : Behaviour
{
    public enum TreasureType
    {
        Gold = 0,
        Box = 1,
    }

    public TreasureType treasureType = TreasureType.Gold;

    /// <summary>Plays the chest's opening animation.</summary>
    public void OpenBox() { }

    /// <summary>A gold piece is burnt away.</summary>
    public void DestroyGold() { }
}
