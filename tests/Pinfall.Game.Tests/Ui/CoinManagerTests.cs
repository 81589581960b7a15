/*
 * Checks the coin manager against the saved store and the two labels of a running main scene. The
 * balance lives in the store, and the labels are rewritten only when the manager is called. Tests
 * therefore often change the store directly, call the manager once and then compare store and
 * labels. A fresh run is made for each test, and one test swaps it for a run with a saved balance.
 */
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Ui;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The coin balance in the store and the two counters of the main scene.</summary>
public sealed class CoinManagerTests : IDisposable
{
    private const string MenuAmount = "UI/ButtonCoin/Amount";
    private const string PlayAmount = "UI/ButtonCoinInGame/Amount";

    /// <summary>
    /// Not readonly, because the saved balance test replaces it; Dispose then closes whichever run
    /// is held at the end.
    /// </summary>
    private GameRun run = GameRun.Returning();

    public void Dispose() => run.Dispose();

    private CoinManager Coins => run.Coins;

    /// <summary>
    /// Reads both captions even while one of the counters is hidden, as both are kept up to date.
    /// </summary>
    private (string Menu, string Play) Labels() => (run.Caption(MenuAmount), run.Caption(PlayAmount));

    [Fact]
    public void A_fresh_install_has_no_coins()
    {
        Assert.Equal(0, Coins.CurrentCoin);
        Assert.Equal(("0", "0"), Labels());
    }

    [Fact]
    public void A_saved_balance_shows_on_both_counters_from_the_start()
    {
        // The first run is closed before the second is made, since the field is about to lose its
        // only reference to it.
        run.Dispose();
        run = GameRun.Returning((GameConstants.GOLD, 340));
        Assert.Equal(("340", "340"), Labels());
    }

    [Fact]
    public void The_manager_is_published_and_kept_on_its_own_root_object()
    {
        Assert.Same(Coins, CoinManager.instance);
        Assert.Contains(Coins.gameObject, run.Host.World.Roots);
    }

    [Fact]
    public void Adding_coins_writes_the_store_at_once_and_refreshes_both_labels()
    {
        Coins.AddCoin(100);
        Assert.Equal(100, run.Store.GetInt(GameConstants.GOLD));
        // The store is the only copy: a balance changed elsewhere is what the next call adds to.
        run.Store.SetInt(GameConstants.GOLD, 1000);
        Coins.AddCoin(50);
        Assert.Equal(1050, run.Store.GetInt(GameConstants.GOLD));
        Assert.Equal(("1050", "1050"), Labels());
    }

    /// <summary>
    /// An int ends at 2,147,483,647, so 2,000,000,000 + 300,000,000 would wrap round to a negative
    /// number. The third row lands exactly on the limit, and the last is an ordinary sum that must
    /// not be changed.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 100, int.MaxValue)]
    [InlineData(2_000_000_000, 300_000_000, int.MaxValue)]
    [InlineData(500, 300, 800)]
    public void A_reward_too_large_for_the_balance_stops_at_the_largest_value_instead_of_going_negative(int balance, int reward, int expected)
    {
        run.Store.SetInt(GameConstants.GOLD, balance);

        Coins.AddCoin(reward);

        Assert.Equal(expected, Coins.CurrentCoin);
        Assert.Equal(expected.ToString(), run.Caption(MenuAmount));
    }

    /// <summary>
    /// A price equal to the balance is paid and leaves 0, while 1999 against 2000 is refused and
    /// takes nothing.
    /// </summary>
    [Theory]
    [InlineData(2000, 2000, true, 0)]
    [InlineData(2000, 1500, true, 500)]
    [InlineData(1999, 2000, false, 1999)]
    [InlineData(0, 1, false, 0)]
    public void Spending_needs_the_whole_price_and_refreshes_the_labels_either_way(int balance, int price, bool paid, int left)
    {
        run.Store.SetInt(GameConstants.GOLD, balance);
        // The marker text proves that the label is written again even when the purchase is refused
        // and the balance has not moved.
        run.Find(MenuAmount).GetComponent<Pinfall.Engine.UI.Text>()!.text = "stale";

        Assert.Equal(paid, Coins.MinusCoin(price));

        Assert.Equal(left, run.Store.GetInt(GameConstants.GOLD));
        Assert.Equal((left.ToString(), left.ToString()), Labels());
    }

    [Fact]
    public void In_play_only_the_play_counter_shows_and_in_the_menus_only_the_menu_counter()
    {
        // Writing to the store does not touch the labels, so the 75 read below must come from the
        // call that switches the counters.
        run.Store.SetInt(GameConstants.GOLD, 75);

        Coins.ShowHideCoin(true);
        Assert.Equal((false, true), (run.Shown("UI/ButtonCoin"), run.Shown("UI/ButtonCoinInGame")));
        Assert.Equal(("75", "75"), Labels());

        Coins.ShowHideCoin(false);
        Assert.Equal((true, false), (run.Shown("UI/ButtonCoin"), run.Shown("UI/ButtonCoinInGame")));
    }

    [Fact]
    public void A_second_manager_leaves_the_first_in_charge()
    {
        var extra = new GameObject("SecondCoins");
        CoinManager second = extra.AddComponent<CoinManager>();
        // The frame gives the second manager time to start up, which is when it might take the
        // first one's place.
        run.Host.RunFrame();

        Assert.Same(Coins, CoinManager.instance);
        Assert.NotSame(second, CoinManager.instance);
    }
}
