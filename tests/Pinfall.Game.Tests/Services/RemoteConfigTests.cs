/*
 * Follows the remote settings from the fetch that starts in the first frame, through the values
 * read from it, to the places that use them: the update prompt, the level reward and the shop
 * price. A fetch may end on any thread, but its continuation is posted to the world's dispatcher
 * and runs at the start of a later frame, so tests publish, wait for a pending post and then run a
 * frame. Versions are read before the price and the price before the reward, and ready is raised
 * only after all of them were read. Until then, and for empty versions or a zero number, the
 * values fall back to this build's own.
 */
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using Pinfall.Game.Tests.Fakes;
using static Pinfall.Game.Services.RemoteConfig;

namespace Pinfall.Game.Tests.Services;

/// <summary>The published values of the main scene over a scripted settings service, in a build of version 1.4.0.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    private readonly ScriptedRemoteConfig service = new();
    private readonly GameRun run;
    /// <summary>
    /// Gets one entry for each time ready is raised, so its length counts the raises and its
    /// content tells on which thread they ran.
    /// </summary>
    private readonly List<int> readyOnThreads = new();

    public RemoteConfigTests()
    {
        var saved = new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1 };
        var services = new WorldServices().Set<IRemoteConfigService>(service).Set<IAppInfo>(new FakeAppInfo("1.4.0"));
        run = new GameRun(saved, services: services);
        // Subscribed before the first frame, which starts the fetch, so that no raise can be
        // missed.
        RemoteConfig.ready += OnReady;
        run.Host.RunFrame();
    }

    public void Dispose() => run.Dispose();

    private void OnReady() => readyOnThreads.Add(Environment.CurrentManagedThreadId);

    private static RemoteConfig Config => RemoteConfig.instance!;

    /// <summary>
    /// By default every value is valid and the update version equals this build's, so a test
    /// changes only what it is about and the update prompt stays closed.
    /// </summary>
    private static (string, string)[] Values(string price = "2500", string reward = "80", string newVersion = "1.5.0", string updateVersion = "1.4.0")
        => [(KEY_PRICE_GIRL_SKIN, price), (KEY_BASE_EARN_GOLD, reward), (KEY_NEW_VERSION, newVersion), (KEY_UPDATE_VERSION, updateVersion)];

    /// <summary>Ends the fetch and runs the frame whose start runs its continuation.</summary>
    private void Arrive(params (string, string)[] values)
    {
        service.Publish(values);
        // The continuation may be posted from another thread, so this waits in real time, up to 10
        // seconds. Running the frame before the post had arrived would find nothing to run, and
        // the checks after it would fail at random.
        Assert.True(SpinWait.SpinUntil(() => run.Host.World.Dispatcher.HasPending, TimeSpan.FromSeconds(10)), "the continuation was never posted");
        run.Host.RunFrame();
    }

    [Fact]
    public void One_fetch_starts_at_the_first_frame_and_until_it_ends_the_values_fall_back_to_this_build()
    {
        Assert.Same(run.Host.World.FindObjectOfType<RemoteConfig>(), RemoteConfig.instance);
        Assert.Equal(1, service.Fetches);
        run.Host.RunSeconds(2);

        Assert.Equal(1, service.Fetches);
        Assert.Equal(0, service.Activations);
        Assert.Equal(("1.4.0", "1.4.0", 2000, 100), (Config.NewVersion, Config.UpdateVersion, Config.PriceGirlSkin, Config.BaseEarnGold));
        Assert.Empty(readyOnThreads);
    }

    [Fact]
    public void Values_that_arrive_frames_later_from_another_thread_are_read_on_the_main_thread_and_raise_ready_once()
    {
        int main = Environment.CurrentManagedThreadId;
        run.Host.RunFrames(30);

        var network = new Thread(() => service.Publish(Values()));
        network.Start();
        network.Join();
        // The network thread has finished, yet the price is still 2000: published values do not
        // reach the game until a frame runs on the main thread.
        Assert.Equal(2000, Config.PriceGirlSkin);
        Assert.True(SpinWait.SpinUntil(() => run.Host.World.Dispatcher.HasPending, TimeSpan.FromSeconds(10)));
        Assert.Empty(readyOnThreads);
        run.Host.RunFrame();

        // One entry holding the main thread's id proves both the thread and the single raise.
        Assert.Equal([main], readyOnThreads);
        Assert.Equal(("1.5.0", "1.4.0", 2500, 80), (Config.NewVersion, Config.UpdateVersion, Config.PriceGirlSkin, Config.BaseEarnGold));
        run.Host.RunSeconds(1);
        Assert.Single(readyOnThreads);
    }

    /// <summary>
    /// A zero gives the game's own 2000 and 100. Surrounding white space and a leading plus sign
    /// are accepted, so " +1500 " reads as 1500.
    /// </summary>
    [Theory]
    [InlineData("1500", "50", 1500, 50)]
    [InlineData("0", "0", 2000, 100)]
    [InlineData(" +1500 ", "\t50\n", 1500, 50)]
    public void A_remote_price_or_reward_is_a_whole_number_where_0_means_the_game_s_own(string price, string reward, int expectedPrice, int expectedReward)
    {
        Arrive(Values(price, reward));

        Assert.Equal(expectedPrice, Config.PriceGirlSkin);
        Assert.Equal(expectedReward, Config.BaseEarnGold);
        Assert.Single(readyOnThreads);
    }

    /// <summary>
    /// Reading stops at the first bad number. With price "abc" the valid reward "50" is never
    /// reached and stays 100, while a bad reward leaves the price already read at 1500.
    /// "99999999999" fails because it exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("abc", "50", 2000, 100)]
    [InlineData("", "50", 2000, 100)]
    [InlineData("1500", "fifty", 1500, 100)]
    [InlineData("1500", "5 0", 1500, 100)]
    [InlineData("1500", "99999999999", 1500, 100)]
    [InlineData("1500", "50.0", 1500, 100)]
    public void A_value_that_is_not_a_whole_number_stops_the_reading_there_and_ready_is_never_raised(string price, string reward, int expectedPrice, int expectedReward)
    {
        Arrive(Values(price, reward, newVersion: "2.0.0", updateVersion: "1.9.0"));

        Assert.Equal(expectedPrice, Config.PriceGirlSkin);
        Assert.Equal(expectedReward, Config.BaseEarnGold);
        // Both versions arrive even when a number fails, because they are read first.
        Assert.Equal(("2.0.0", "1.9.0"), (Config.NewVersion, Config.UpdateVersion));
        run.Host.RunSeconds(1);
        Assert.Empty(readyOnThreads);
    }

    /// <summary>
    /// This build is 1.4.0. Versions 1.5.0 and 1.3.0 both differ from it and open the prompt; a
    /// match with either one keeps it closed, and empty versions count as 1.4.0, so they match.
    /// </summary>
    [Theory]
    [InlineData("1.5.0", "1.3.0", true)]
    [InlineData("1.4.0", "1.3.0", false)]
    [InlineData("1.5.0", "1.4.0", false)]
    [InlineData("", "", false)]
    public void The_update_prompt_opens_on_the_home_screen_only_when_this_build_is_neither_published_version(string newVersion, string updateVersion, bool prompt)
    {
        Arrive(Values(newVersion: newVersion, updateVersion: updateVersion));

        Assert.Equal(prompt, run.Shown("UI/GroupUpdateGame"));
    }

    [Fact]
    public void The_update_prompt_closes_with_its_later_button()
    {
        Arrive(Values(newVersion: "1.5.0", updateVersion: "1.3.0"));
        run.FinishLoading();
        run.Host.RunSeconds(0.5);

        run.Click("UI/GroupUpdateGame/Card/Later");

        Assert.False(run.Shown("UI/GroupUpdateGame"));
        Assert.True(run.Shown("UI/PanelStart"));
    }

    [Fact]
    public void A_reward_that_is_not_a_number_never_opens_the_update_prompt()
    {
        // Neither version is this build's, so the prompt would open if the reading finished; the
        // bad reward stops it before ready is raised.
        Arrive(Values(reward: "lots", newVersion: "2.0.0", updateVersion: "1.9.0"));
        run.Host.RunSeconds(1);

        Assert.False(run.Shown("UI/GroupUpdateGame"));
    }

    [Theory]
    [InlineData("50", 50)]
    [InlineData("0", 100)]
    public void A_won_level_pays_the_published_base_reward_and_the_shop_charges_the_published_price(string reward, int paid)
    {
        Arrive(Values(price: "1500", reward: reward));
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);
        // The gold is read once play has begun, so the difference measured below is what ending
        // the level pays: 50 as published, or 100 for a published 0.
        int before = run.Store.GetInt(GameConstants.GOLD);

        run.Controller.EndGame();
        run.Host.RunSeconds(1.5);

        Assert.Equal(before + paid, run.Store.GetInt(GameConstants.GOLD));
        Assert.Equal(1500, Pinfall.Game.Ui.Economy.PriceGirlSkin);
    }

    [Fact]
    public void Empty_published_versions_read_as_this_build_s()
    {
        Arrive(Values(newVersion: "", updateVersion: ""));

        Assert.Equal(("1.4.0", "1.4.0"), (Config.NewVersion, Config.UpdateVersion));
        // The fields keep the empty text as published; only the properties put this build's
        // version in its place.
        Assert.Equal(("", ""), (Config.newVersion, Config.updateVersion));
        Assert.Single(readyOnThreads);
    }

    [Fact]
    public void A_failed_fetch_still_reads_what_an_earlier_fetch_left_active()
    {
        service.SetActive(Values(price: "1800"));

        service.Fail();
        Assert.True(SpinWait.SpinUntil(() => run.Host.World.Dispatcher.HasPending, TimeSpan.FromSeconds(10)));
        run.Host.RunFrame();

        // The active values are read even though the fetch failed, so the price is the earlier
        // 1800 and ready is still raised.
        Assert.Equal(1, service.Activations);
        Assert.Equal(1800, Config.PriceGirlSkin);
        Assert.Single(readyOnThreads);
    }

    [Fact]
    public void Ready_s_subscribers_end_with_their_world_and_a_fetch_that_ends_after_it_reads_nothing()
    {
        // The class disposes the run again after the test, so disposing a run twice has to be
        // harmless.
        run.Dispose();
        Assert.Null(RemoteConfig.instance);

        var later = new ScriptedRemoteConfig();
        using var next = new GameRun(services: new WorldServices().Set<IRemoteConfigService>(later));
        next.Host.RunFrame();
        // The first service ends its fetch after its world is gone: nothing is activated. The
        // second world then reads its own 1700, and the old subscriber hears nothing of it.
        service.Publish(Values());
        later.Publish(Values(price: "1700"));
        Assert.True(SpinWait.SpinUntil(() => next.Host.World.Dispatcher.HasPending, TimeSpan.FromSeconds(10)));
        next.Host.RunFrame();

        Assert.Empty(readyOnThreads);
        Assert.Equal(0, service.Activations);
        Assert.Equal(1700, RemoteConfig.instance!.PriceGirlSkin);
    }
}
