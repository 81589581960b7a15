using Pinfall.Game.Flow;
using Pinfall.Game.Services;

namespace Pinfall.Game.Ui;

/// <summary>
/// The two amounts the menus pay and charge, read afresh at every use: the published values of the
/// remote settings, or the game's own figures until they arrive or where they are not set.
/// </summary>
public static class Economy
{
    /// <summary>What the extra princess skin costs in coins.</summary>
    public static int PriceGirlSkin => RemoteConfig.instance?.PriceGirlSkin ?? GameConstants.PRICE_GIRL_SKIN;

    /// <summary>The coins a won level pays; the rewarded video pays three times as much on top.</summary>
    public static int BaseEarnGold => RemoteConfig.instance?.BaseEarnGold ?? GameConstants.BASE_COIN_EARN;
}
