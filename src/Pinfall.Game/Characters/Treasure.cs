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

    /// <summary>
    /// Called when the hero reaches a chest. Empty for now: the chest's opening animation comes with the
    /// level objects (chests and gold piles with their art), which fill this in.
    /// </summary>
    public void OpenBox() { }

    /// <summary>
    /// Called when a gold piece is to burn away. Empty for now: the level objects (lava and the gold
    /// pile's pieces) fill this in; until then a gold piece stays.
    /// </summary>
    public void DestroyGold() { }
}
