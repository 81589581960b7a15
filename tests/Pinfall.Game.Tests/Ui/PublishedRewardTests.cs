/*
 * Publishes a base reward of a billion through a scripted remote config, wins a level and takes
 * the ×3 video, to check that the stored balance stops at the largest int. The order matters: the
 * published values must have reached the world's dispatcher before loading finishes and play
 * starts.
 */
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The level-complete popup's payments with a published base reward as large as the settings allow.</summary>
public sealed class PublishedRewardTests
{
    [Fact]
    public void A_published_reward_of_a_billion_pays_the_x3_video_without_the_balance_wrapping_round()
    {
        var remote = new ScriptedRemoteConfig();
        // With the video answering Now and already marked as watched, the click on X3 leads
        // straight to the payment, with no separate call to end the video.
        var ads = new ScriptedAds { Interstitial = AdAnswer.Unavailable, Video = AdAnswer.Now, VideoWatched = true };
        var services = new WorldServices().Set<IRemoteConfigService>(remote).Set<IAdMediation>(ads);
        using var run = new GameRun(new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1, [GameConstants.GOLD] = 40 }, services: services);
        run.Host.RunFrame();
        remote.Publish((RemoteConfig.KEY_BASE_EARN_GOLD, "1000000000"), (RemoteConfig.KEY_PRICE_GIRL_SKIN, "2000"));
        // Publishing may hand its values over from another thread, so the test waits for queued
        // work and fails after ten seconds without any.
        Assert.True(SpinWait.SpinUntil(() => run.Host.World.Dispatcher.HasPending, TimeSpan.FromSeconds(10)));
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(3);

        run.Controller.EndGame();
        run.Host.RunSeconds(1.1);
        Assert.Equal(1_000_000_040, run.Store.GetInt(GameConstants.GOLD));
        run.Click("UI/PanelEnd/Card/X3");

        // The sum would be 1,000,000,040 + 3,000,000,000 = 4,000,000,040, above the int limit of
        // 2,147,483,647, so the balance is held there. The caption still shows the full four
        // billion, which does not fit an int.
        Assert.Equal(int.MaxValue, run.Store.GetInt(GameConstants.GOLD));
        Assert.Equal("+4000000000", run.Caption("UI/PanelEnd/Card/Reward/Amount"));
    }
}
