/*
 * Follows the coins of the reward burst from ShowEffect to the coin icon, with times counted from
 * that call. The constructor opens the level-complete popup and waits for the burst it throws by
 * itself, so tests start with the coins hidden. A coin goes through three stages: active but with
 * its image off, visible at its scatter place, then in flight until it lands and is switched off.
 * The same coin objects serve one burst after another, so a restart has to cancel what is left of
 * the flight before.
 */
using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using Pinfall.Game.Ui;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The reward burst of the level-complete popup: its coins scatter, appear, fly to the coin icon and hide.</summary>
public sealed class EffectCoinTests : IDisposable
{
    private readonly GameRun run = GameRun.Returning();
    private readonly EffectCoin burst;
    private readonly List<GameObject> coins;

    public EffectCoinTests()
    {
        run.FinishLoading();
        run.Find("UI/PanelEnd").SetActive(true);
        // The popup throws its own burst as it opens; let that one land first.
        run.Host.RunSeconds(2);
        burst = run.Find("UI/PanelEnd/Card/CoinBurst").GetComponent<EffectCoin>()!;
        // The list is taken once and kept, which works because a burst reuses its child objects.
        coins = burst.transform.Children.Select(c => c.gameObject).ToList();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A coin waiting for its turn is active with its image off, so the active flag alone would not
    /// tell whether it can be seen.
    /// </summary>
    private static bool Visible(GameObject coin) => coin.activeInHierarchy && coin.GetComponent<Image>()!.enabled;

    private static Vector2 Centre(GameObject o) => o.GetComponent<RectTransform>()!.GetCanvasRect().center;

    [Fact]
    public void Coins_scatter_appear_within_a_fifth_of_a_second_then_fly_into_the_icon_and_hide()
    {
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.False(c.activeSelf));

        burst.ShowEffect();
        Assert.All(coins, c => Assert.True(c.activeSelf));
        Assert.All(coins, c => Assert.False(Visible(c)));
        Assert.All(coins, c =>
        {
            Vector2 p = c.GetComponent<RectTransform>()!.anchoredPosition;
            Assert.InRange(p.X, -50, 49);
            Assert.InRange(p.Y, -50, 49);
        });
        Dictionary<GameObject, Vector2> scattered = coins.ToDictionary(c => c, Centre);

        run.Host.RunSeconds(0.22);
        Assert.All(coins, c => Assert.True(Visible(c)));
        // After 0.22 s the last coin has appeared and the first has not yet set off, so all are
        // still at their scatter places.
        Assert.All(coins, c => Assert.Equal(scattered[c], Centre(c)));

        Vector2 icon = Centre(run.Find("UI/ButtonCoin/Icon"));
        run.Host.RunSeconds(0.9);
        // At 1.12 s the coins are on their way or landed; being nearer to the icon than at the
        // start holds for both.
        Assert.All(coins, c => Assert.True(Vector2.Distance(Centre(c), icon) < Vector2.Distance(scattered[c], icon)));

        run.Host.RunSeconds(0.3);
        Assert.All(coins, c => Assert.False(c.activeSelf));
        // By 1.42 s the coins are switched off, but they keep their last position, which shows
        // that they hid at the icon and not on the way.
        Assert.All(coins, c => Assert.True(Vector2.Distance(Centre(c), icon) < 0.5f));
        Assert.All(coins, c => Assert.False(c.GetComponent<Image>()!.enabled));
    }

    [Fact]
    public void A_new_burst_during_the_flight_restarts_every_coin_from_its_scatter_place()
    {
        burst.ShowEffect();
        // One second in, the coins are still active, so the next burst interrupts a flight instead
        // of following a finished one.
        run.Host.RunSeconds(1.0);
        Assert.All(coins, c => Assert.True(c.activeSelf));

        burst.ShowEffect();
        Assert.All(coins, c => Assert.False(Visible(c)));
        Assert.All(coins, c => Assert.InRange(c.GetComponent<RectTransform>()!.anchoredPosition.X, -50, 49));

        // The first flights would have landed by now; they must not hide the restarted coins.
        run.Host.RunSeconds(0.6);
        // This is 0.6 s into the new burst but 1.6 s after the first, whose coins would have been
        // hidden by about 1.42 s.
        Assert.All(coins, c => Assert.True(Visible(c)));

        run.Host.RunSeconds(0.9);
        Assert.All(coins, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void Every_coin_knows_its_burst_and_each_burst_gets_new_turns()
    {
        burst.ShowEffect();
        Assert.All(coins, c => Assert.Same(burst, c.GetComponent<ItemEffectCoin>()!.effectCoin));
        float[] first = coins.Select(c => c.transform.localRotation).ToArray();
        Assert.All(first, r => Assert.InRange(r, 0f, 359f));
        // The turns are whole degrees from 0 to 359.
        Assert.All(first, r => Assert.Equal(MathF.Round(r), r));
        burst.ShowEffect();
        // The turns are compared as a sequence, so a single coin with a new angle is enough to
        // pass.
        Assert.NotEqual(first, coins.Select(c => c.transform.localRotation).ToArray());
    }
}
