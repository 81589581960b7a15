/*
 * Drives the ad manager of a running main scene against a scripted ad network and reads the
 * results from three places: how many ads were shown, how often the caller's callback ran, and
 * which analytics events were logged with which level. The constructor starts the run and gives it
 * two frames, so a test can make its request straight away. Game time moves only through the run's
 * host, which lets the tests place requests exactly around the 20 second spacing. Much of what is
 * checked is order: whether the callback runs before or after an event is logged, and before or
 * after the request returns.
 */
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Services;

/// <summary>The ad pacing of the main scene over a scripted ad network and a recording analytics sink.</summary>
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// The answer set on Interstitial or Video before a request decides its course: no ad, one that
    /// ends inside the request, one that stays open until the test ends it, or one that never
    /// closes.
    /// </summary>
    private readonly ScriptedAds ads = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly GameRun run;

    public AdManagerTests()
    {
        // Level 7 is what the events are expected to carry; tests that write 8 in a callback can
        // then tell when the level was read.
        var saved = new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1, [GameConstants.LEVEL] = 7 };
        run = new GameRun(saved, services: new WorldServices().Set<IAdMediation>(ads).Set<IAnalytics>(analytics));
        // The pacing starts at the manager's first frame; a request is free from the next one on.
        run.Host.RunFrames(2);
    }

    public void Dispose() => run.Dispose();

    private static AdManager Ads => AdManager.Ins!;

    /// <summary>Asks for an interstitial and reports how often its callback has run when the call returns.</summary>
    private static Func<int> RequestInterstitial()
    {
        // The returned function shares this counter with the callback, so it gives the count at
        // the moment it is called: 0 while the ad is open, 1 once it has closed.
        int calls = 0;
        Ads.ShowInter(() => calls++);
        return () => calls;
    }

    [Fact]
    public void Its_first_activation_logs_the_login_and_starts_the_network_once()
    {
        Assert.Same(run.Host.World.FindObjectOfType<AdManager>(), AdManager.Ins);
        Assert.Equal(1, ads.Initialized);
        Assert.Equal([RecordingAnalytics.Login], analytics.Names);
        // Another second of frames shows that the network is not started again by later updates.
        run.Host.RunSeconds(1);
        Assert.Equal(1, ads.Initialized);
    }

    [Fact]
    public void The_first_interstitial_shows_whenever_it_comes_and_navigation_waits_for_its_close()
    {
        // Three seconds is well short of the 20 second spacing, which therefore cannot apply
        // before a first ad has been shown.
        run.Host.RunSeconds(3);

        Func<int> calls = RequestInterstitial();

        Assert.Equal(1, ads.InterstitialsShown);
        Assert.Equal(0, calls());
        Assert.Equal(7, analytics.IntOf("req_full", "level"));
        run.Host.RunSeconds(2);
        Assert.Equal(0, calls());

        ads.CloseInterstitial();

        Assert.Equal(1, calls());
        Assert.Equal("show_full_scripted", analytics.Names.Last());
        Assert.Equal(7, analytics.IntOf("show_full_scripted", "level"));
    }

    [Theory]
    [InlineData(10.0, false)]
    [InlineData(19.9, false)]
    [InlineData(20.5, true)]
    public void Interstitials_are_spaced_20_seconds_from_the_request_of_the_last_one_shown(double after, bool showsAgain)
    {
        RequestInterstitial();
        run.Host.RunSeconds(1);
        ads.CloseInterstitial();
        // One second has already passed before the close, so the second request comes exactly the
        // given time after the first request. With 20.5 it is only 19.5 seconds after the close
        // and still shows, which proves that the spacing counts from the request.
        run.Host.RunSeconds(after - 1);
        int mark = analytics.Count;

        Func<int> calls = RequestInterstitial();

        Assert.Equal(showsAgain ? 2 : 1, ads.InterstitialsShown);
        // A request refused by the pacing runs its callback at once, so the count is 1 without a
        // new ad; a shown ad is still open here, so its count is 0.
        Assert.Equal(showsAgain ? 0 : 1, calls());
        Assert.Equal([showsAgain ? "req_full" : "limit_ad"], analytics.Since(mark).Select(e => e.Name));
        Assert.Equal(7, analytics.IntOf(showsAgain ? "req_full" : "limit_ad", "level"));
    }

    [Fact]
    public void A_request_that_finds_no_interstitial_continues_at_once_and_leaves_the_next_one_free()
    {
        run.Host.RunSeconds(2);
        ads.Interstitial = AdAnswer.Unavailable;
        // The start value -1 would reveal a callback that never ran. The expected 1 is the login
        // event alone, so the callback runs before req_full_no is logged.
        int loggedAtCallback = -1;
        Ads.ShowInter(() => loggedAtCallback = analytics.Count);

        Assert.Equal(1, loggedAtCallback);
        Assert.Equal("req_full_no", analytics.Names.Last());
        Assert.Equal(7, analytics.IntOf("req_full_no", "level"));

        ads.Interstitial = AdAnswer.Later;
        // A single frame later the next request shows an ad, so the failed one did not start the
        // 20 seconds.
        run.Host.RunFrame();
        RequestInterstitial();

        Assert.Equal(1, ads.InterstitialsShown);
        Assert.Equal("req_full", analytics.Names.Last());
    }

    [Fact]
    public void An_interstitial_that_closes_inside_the_show_still_runs_the_callback_once_and_counts_for_the_pacing()
    {
        ads.Interstitial = AdAnswer.Now;

        Func<int> calls = RequestInterstitial();

        Assert.Equal(1, calls());
        Assert.Equal(["req_full", "show_full_scripted"], analytics.Names.TakeLast(2));
        // Ten seconds is inside the spacing, so the second callback runs at once with limit_ad
        // logged, although the first ad closed immediately.
        run.Host.RunSeconds(10);
        Func<int> second = RequestInterstitial();
        Assert.Equal(1, second());
        Assert.Equal("limit_ad", analytics.Names.Last());
    }

    [Fact]
    public void The_closed_event_carries_the_level_as_the_callback_left_it()
    {
        // The callback raises the level from 7 to 8. The close event reads the level after the
        // callback and carries 8, unlike the reward events, which keep the level from before it.
        Ads.ShowInter(() => run.Store.SetInt(GameConstants.LEVEL, 8));

        ads.CloseInterstitial();

        Assert.Equal(7, analytics.IntOf("req_full", "level"));
        Assert.Equal(8, analytics.IntOf("show_full_scripted", "level"));
    }

    [Fact]
    public void With_no_video_the_reward_callback_gets_false_before_the_request_returns_and_before_the_event()
    {
        ads.Video = AdAnswer.Unavailable;
        // Starting from null separates a callback that never ran from one that got false, since
        // Assert.False also fails on null.
        bool? watched = null;
        int loggedAtCallback = -1;

        Ads.ShowReward(w =>
        {
            watched = w;
            loggedAtCallback = analytics.Count;
        });

        Assert.False(watched);
        Assert.Equal(1, loggedAtCallback);
        Assert.Equal("req_reward_no", analytics.Names.Last());
        Assert.Equal(7, analytics.IntOf("req_reward_no", "level"));
    }

    [Theory]
    [InlineData(true, "success_reward_scripted")]
    [InlineData(false, "cancel_reward_scripted")]
    public void A_video_pays_only_when_watched_to_the_end_and_its_event_keeps_the_level_read_before_the_callback(bool watchedToEnd, string outcome)
    {
        // A list rather than a single value, so that a callback run twice would show up as two
        // answers.
        var answers = new List<bool>();
        Ads.ShowReward(w =>
        {
            answers.Add(w);
            // Changing the level here would put 8 in the outcome event if the level were read
            // after the callback; the test expects 7.
            run.Store.SetInt(GameConstants.LEVEL, 8);
        });
        Assert.Equal(1, ads.VideosShown);
        Assert.Empty(answers);
        Assert.Equal(7, analytics.IntOf("req_reward", "level"));

        ads.EndVideo(watchedToEnd);

        Assert.Equal([watchedToEnd], answers);
        Assert.Equal(outcome, analytics.Names.Last());
        Assert.Equal(7, analytics.IntOf(outcome, "level"));
    }

    [Fact]
    public void Rewarded_videos_are_not_paced_and_leave_the_interstitial_pacing_alone()
    {
        ads.Video = AdAnswer.Now;
        ads.VideoWatched = false;
        var answers = new List<bool>();

        // Two videos back to back both show, and the interstitial right after them shows too, so
        // videos neither obey nor start the spacing.
        Ads.ShowReward(answers.Add);
        Ads.ShowReward(answers.Add);
        RequestInterstitial();

        Assert.Equal([false, false], answers);
        Assert.Equal(2, ads.VideosShown);
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.Equal(2, analytics.Names.Count(n => n == "cancel_reward_scripted"));
    }

    [Fact]
    public void An_interstitial_that_never_closes_holds_its_callback_until_a_later_request_replaces_it()
    {
        ads.Interstitial = AdAnswer.Never;
        Func<int> first = RequestInterstitial();
        // Thirty seconds outlasts the 20 second spacing, so the second request is allowed while
        // the first ad is still open.
        run.Host.RunSeconds(30);
        Assert.Equal(0, first());

        ads.Interstitial = AdAnswer.Later;
        Func<int> second = RequestInterstitial();
        ads.CloseInterstitial();

        // The close reaches only the newest callback; the replaced one is dropped and stays at 0.
        Assert.Equal(0, first());
        Assert.Equal(1, second());
    }
}
