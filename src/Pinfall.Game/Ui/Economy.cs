using Pinfall.Game.Flow;

namespace Pinfall.Game.Ui;

/// <summary>
/// The two amounts the menus pay and charge, read afresh at every use. Today they are the game's own
/// constants; the remote settings take over here, in this one place, once they reach the game.
/// </summary>
public static class Economy
{
    /// <summary>What the extra princess skin costs in coins.</summary>
    public static int PriceGirlSkin => GameConstants.PRICE_GIRL_SKIN;

    /// <summary>The coins a won level pays; the rewarded video pays three times as much on top.</summary>
    public static int BaseEarnGold => GameConstants.BASE_COIN_EARN;
}
