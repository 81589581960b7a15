using Pinfall.Engine.Mathematics;

namespace Pinfall.Game.Ui;

/// <summary>
/// A reward burst: its children are the coin images, which scatter around this object and then fly
/// into <see cref="iconCoinShop"/>. Starting a burst restarts every coin, even one still in flight.
/// </summary>
public sealed class EffectCoin : Behaviour
{
    /// <summary>Where the coins fly to; only its place on screen is used.</summary>
    public GameObject? iconCoinShop;

    public void ShowEffect()
    {
        foreach (Transform coin in transform.Children) coin.gameObject.SetActive(false);
        foreach (Transform coin in transform.Children)
        {
            coin.localRotation = GameRandom.Range(0, 360);
            coin.gameObject.SetActive(true);
        }
    }
}
