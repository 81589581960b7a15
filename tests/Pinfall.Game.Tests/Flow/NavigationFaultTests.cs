/*
 * Puts a returning player into level 3 with scripted ads and recorded events, then makes presses,
 * ad answers and level endings collide. Each test sets how the ads answer, usually wins the level,
 * and interferes before the ad closes or the next level appears. Results are read from the saved
 * keys, the coins, the logged event counts and the level objects noted by Run. Because Run notes
 * levels only while it steps frames, tests clear levelsSeen at the point from which loads should
 * count.
 */
using System.Numerics;
using Pinfall.Engine.Input;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Flow;

/// <summary>
/// Moving between levels when presses come twice, advertisements answer late or twice, and the level
/// ends under an advertisement: one press makes one move, nothing is counted or logged twice and no
/// coin is lost. The ad network is scripted and does not pause the game, so a press can reach the game
/// while an advertisement is up.
/// </summary>
public sealed class NavigationFaultTests : IDisposable
{
    private const string Next = "UI/PanelEnd/Card/Next";
    private const string X3 = "UI/PanelEnd/Card/X3";
    private const string Caption = "UI/PanelLevel/LevelCaption/Text";

    private readonly RecordingAnalytics events = new();
    /// <summary>
    /// Ads start out unavailable, so the set-up and tests that do not change this move between
    /// levels without waiting for one.
    /// </summary>
    private readonly ScriptedAds ads = new() { Interstitial = AdAnswer.Unavailable, Video = AdAnswer.Unavailable };
    private readonly GameRun run;
    /// <summary>
    /// Holds objects, not names, so a reload of the same level counts as a second entry while a
    /// level seen over many frames counts once.
    /// </summary>
    private readonly HashSet<GameObject> levelsSeen = new();

    /// <summary>A returning player in the middle of level 3 with 40 coins, well after start-up.</summary>
    public NavigationFaultTests()
    {
        // The pick is stored from 0, so a pick of 2 shows as "Level 3". Pick and reached level are
        // equal, which makes a win here move both keys to 3.
        var services = new WorldServices().Set<IAnalytics>(events).Set<IAdMediation>(ads);
        var saved = new Dictionary<string, int>
        {
            [GameConstants.FIRST_PLAYER] = 1,
            [GameConstants.PICK_LEVEL] = 2,
            [GameConstants.LEVEL] = 2,
            [GameConstants.GOLD] = 40,
        };
        run = new GameRun(saved, services: services);
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        Run(0.5);
        Assert.Equal("Level 3", run.Caption(Caption));
        // Forgets the level that set-up loaded; a later Run will note it again if it is still in
        // play.
        levelsSeen.Clear();
    }

    public void Dispose() => run.Dispose();

    private int Gold => run.Store.GetInt(GameConstants.GOLD);

    private (int Pick, int Reached) Keys => (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL));

    /// <summary>How many times the events of this name were logged.</summary>
    private int Logged(string name) => events.Names.Count(n => n == name);

    /// <summary>The interstitial requests that reached the ad pacing: shown, refused by the pacing, or none to show.</summary>
    private int InterstitialRequests => Logged("req_full") + Logged("limit_ad") + Logged("req_full_no");

    /// <summary>The levels that came into play since <see cref="levelsSeen"/> was last cleared, other than <paramref name="left"/>.</summary>
    private GameObject[] LoadedBesides(GameObject? left) => levelsSeen.Where(l => l != left).ToArray();

    /// <summary>Runs game time frame by frame, noting every level that was in play.</summary>
    private void Run(double seconds)
    {
        // Rounding keeps the frame count whole when the product is not exact: 1.1 seconds gives 66
        // frames and 0.05 gives 3.
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            run.Host.RunFrame();
            if (run.Controller.Level is { } level) levelsSeen.Add(level);
        }
    }

    /// <summary>Wins the level and waits for the popup's Next button, a second later.</summary>
    private void WinAndWaitForNext()
    {
        run.Controller.EndGame();
        Run(1.1);
        Assert.True(run.Shown(Next));
    }

    private Vector2 CentreOf(string path) => run.Find(path).GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>A press and release where the button is (or was): a player tapping again on the same spot.</summary>
    private void TapAt(Vector2 screen)
    {
        // The tap goes to a position and not to a button, so a second tap meets whatever is there
        // by then, as a real finger would.
        run.Host.PressScreen(screen);
        run.Host.ReleaseScreen(screen);
    }

    /// <summary>
    /// Covers the three ad answers, each with two clicks made with no frame run between them and
    /// with two taps on the screen. Whatever the answer, there must be one load, one completion
    /// event and one ad request.
    /// </summary>
    [Theory]
    [InlineData("Unavailable", true)]
    [InlineData("Unavailable", false)]
    [InlineData("Now", true)]
    [InlineData("Now", false)]
    [InlineData("Later", true)]
    [InlineData("Later", false)]
    public void Two_next_presses_load_the_next_level_once_and_log_it_once(string answer, bool sameFrame)
    {
        AdAnswer interstitial = Enum.Parse<AdAnswer>(answer);
        ads.Interstitial = interstitial;
        WinAndWaitForNext();
        (int, int) won = Keys;
        int gold = Gold;
        GameObject? left = run.Controller.Level;
        levelsSeen.Clear();

        if (sameFrame)
        {
            Button next = run.Find(Next).GetComponent<Button>()!;
            next.Click();
            next.Click();
        }
        else
        {
            // The position is taken before the first tap, since the popup may be gone by the
            // second.
            Vector2 at = CentreOf(Next);
            TapAt(at);
            TapAt(at);
        }
        Run(0.5);
        // While the ad is up the old level must stay, so the caption has not changed yet; closing
        // the ad is what releases the move.
        if (interstitial == AdAnswer.Later)
        {
            Assert.Equal("Level 3", run.Caption(Caption));
            ads.CloseInterstitial();
        }
        Run(1);

        Assert.Equal("Level 4", run.Caption(Caption));
        // The level being left is excluded because it remains in play, and is noted again, while a
        // held ad is showing.
        Assert.Single(LoadedBesides(left));
        Assert.Equal(1, Logged("level_complete_3"));
        Assert.Equal(1, InterstitialRequests);
        Assert.Equal(interstitial == AdAnswer.Unavailable ? 0 : 1, ads.InterstitialsShown);
        // The win itself already moved the keys and paid the coins, so Next must change neither.
        Assert.Equal(won, Keys);
        Assert.Equal(gold, Gold);
    }

    /// <summary>
    /// The Next press is already committed once its ad is showing, so Escape is dropped: no home
    /// event is logged and the popup stays until the ad closes.
    /// </summary>
    [Fact]
    public void Escape_while_the_next_interstitial_is_up_does_nothing_and_the_next_level_comes_once_when_it_closes()
    {
        ads.Interstitial = AdAnswer.Later;
        WinAndWaitForNext();
        GameObject? left = run.Controller.Level;
        run.Click(Next);
        levelsSeen.Clear();

        run.Host.PressKey(Key.Escape);
        Run(0.5);
        Assert.Equal(0, Logged("back_home"));
        Assert.True(run.Shown("UI/PanelEnd"));

        ads.CloseInterstitial();
        Run(0.5);
        Assert.Equal("Level 4", run.Caption(Caption));
        Assert.Single(LoadedBesides(left));
        Assert.False(run.Shown("UI/PanelStart"));
        Assert.Equal(1, Logged("level_complete_3"));
    }

    /// <summary>
    /// Without an ad the old level is removed at once and the new one waits 0.2 s. Escape falls
    /// inside that gap and must cancel the pending level. The win stays saved, so Play then starts
    /// level 4, and completion is not logged again.
    /// </summary>
    [Fact]
    public void Escape_between_next_and_the_level_s_appearance_goes_home_and_no_level_appears_after()
    {
        WinAndWaitForNext();
        run.Click(Next);
        Assert.Null(run.Controller.Level);
        levelsSeen.Clear();

        run.Host.PressKey(Key.Escape);
        Run(1);
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.Empty(run.Played());
        Assert.Empty(levelsSeen);
        Assert.Equal(1, Logged("back_home"));

        run.Click("UI/PanelStart/Play");
        Run(1);
        Assert.Equal("Level 4", run.Caption(Caption));
        Assert.Single(levelsSeen);
        Assert.Equal(1, Logged("level_complete_3"));
    }

    /// <summary>
    /// Escape comes 3 or 30 frames after the win, before the reward has been paid, as the 40 coins
    /// show. The 100 coins must still arrive, once, although the popup that would have paid them is
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(0.05)]
    [InlineData(0.5)]
    public void Escape_while_the_won_popup_opens_goes_home_and_still_pays_the_win_once(double after)
    {
        run.Controller.EndGame();
        Run(after);
        Assert.Equal(40, Gold);

        run.Host.PressKey(Key.Escape);
        Run(2);
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelEnd"));
        Assert.Equal(140, Gold);
        Assert.Equal("140", run.Caption("UI/ButtonCoin/Amount"));
        Assert.Equal((3, 3), Keys);
    }

    /// <summary>
    /// The replay waits for its ad when the win arrives, and the win takes priority: closing the ad
    /// must not reload the level. Both refresh events are checked because the win moves the pick
    /// from 2 to 3, and either number could have been logged.
    /// </summary>
    [Fact]
    public void A_win_that_comes_while_a_replay_s_interstitial_is_up_keeps_its_popup_and_its_reward()
    {
        ads.Interstitial = AdAnswer.Later;
        run.Click("UI/PanelLevel/Replay");
        Assert.True(ads.InterstitialShowing);
        levelsSeen.Clear();

        run.Controller.EndGame();
        Run(0.5);
        ads.CloseInterstitial();
        Run(1);

        Assert.True(run.Shown("UI/PanelEnd"));
        Assert.True(run.Shown(Next));
        Assert.Equal(0, Logged("refresh_level_2") + Logged("refresh_level_3"));
        Assert.Equal((3, 3), Keys);
        Assert.Equal(140, Gold);
        // One entry means that only the level already in play was seen, so no reload took place.
        Assert.Single(levelsSeen);

        run.Click(Next);
        Run(0.5);
        Assert.Equal("Level 4", run.Caption(Caption));
        Assert.Equal(1, Logged("level_complete_3"));
    }

    /// <summary>
    /// Both the win and the watched skip would complete the level. Counted twice, the keys would
    /// reach 4 and not 3; the video's own success is still logged once.
    /// </summary>
    [Fact]
    public void A_skip_video_that_ends_after_the_level_was_won_counts_the_level_once()
    {
        ads.Video = AdAnswer.Later;
        run.Host.RunFrame();
        run.Click("UI/PanelLevel/Skip");
        Assert.True(ads.VideoShowing);

        run.Controller.EndGame();
        ads.EndVideo(watched: true);
        Run(1.5);

        Assert.Equal((3, 3), Keys);
        Assert.True(run.Shown("UI/PanelEnd"));
        Assert.Equal(140, Gold);
        Assert.Equal(1, Logged("success_reward_scripted"));
    }

    /// <summary>
    /// The skip was asked for on a level that the replay has since replaced, so its late answer
    /// must not move the keys. The single entry seen afterwards is the replayed level.
    /// </summary>
    [Fact]
    public void A_skip_video_watched_while_a_replay_is_under_way_loads_nothing_more()
    {
        ads.Video = AdAnswer.Later;
        run.Host.RunFrame();
        run.Click("UI/PanelLevel/Skip");
        run.Host.RunSeconds(1.1);
        run.Click("UI/PanelLevel/Replay");
        Run(0.5);
        levelsSeen.Clear();

        ads.EndVideo(watched: true);
        Run(0.5);

        Assert.Equal((2, 2), Keys);
        Assert.Equal("Level 3", run.Caption(Caption));
        Assert.Single(levelsSeen);
    }

    /// <summary>
    /// The x3 reward is owed even though its popup is gone: 40 at the start, 100 for the win and
    /// 300 for the video make 440. The second report calls the ad manager directly, and must not
    /// add another 300.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_x3_video_watched_to_the_end_after_the_player_moved_on_pays_once_even_if_the_network_reports_it_twice(bool reportedTwice)
    {
        ads.Video = AdAnswer.Later;
        WinAndWaitForNext();
        run.Click(X3);
        Assert.True(ads.VideoShowing);
        run.Click(Next);
        Run(0.5);
        Assert.Equal("Level 4", run.Caption(Caption));

        ads.EndVideo(watched: true);
        if (reportedTwice) AdManager.Ins!.CompleteMethod(true, ads.Network);
        Run(0.5);

        Assert.Equal(40 + 100 + 300, Gold);
        Assert.Equal(1, Logged("earn_x3_coin"));
    }

    /// <summary>
    /// The repeated report comes 6 frames after the first, while the next level is still waiting
    /// out its 12-frame delay, so a second load would show up as another level object or another
    /// completion event.
    /// </summary>
    [Fact]
    public void A_network_that_reports_an_interstitial_closed_twice_loads_the_next_level_once()
    {
        ads.Interstitial = AdAnswer.Later;
        WinAndWaitForNext();
        GameObject? left = run.Controller.Level;
        run.Click(Next);
        levelsSeen.Clear();

        ads.CloseInterstitial();
        Run(0.1);
        AdManager.Ins!.InterstitialClosed(ads.Network);
        Run(1);

        Assert.Equal("Level 4", run.Caption(Caption));
        Assert.Single(LoadedBesides(left));
        Assert.Equal(1, Logged("level_complete_3"));
    }

    /// <summary>
    /// A lost close report must not block Next for good. A tap 10 seconds after the first is still
    /// swallowed without a new ad request, while one about 21 seconds after it goes through, with
    /// ads now unavailable so that nothing holds it.
    /// </summary>
    [Fact]
    public void An_interstitial_that_never_closes_holds_next_only_until_the_pacing_would_allow_another()
    {
        ads.Interstitial = AdAnswer.Never;
        WinAndWaitForNext();
        Vector2 at = CentreOf(Next);
        TapAt(at);
        Run(10);
        TapAt(at);
        Assert.Equal(1, InterstitialRequests);
        Assert.Equal("Level 3", run.Caption(Caption));

        ads.Interstitial = AdAnswer.Unavailable;
        Run(11);
        TapAt(at);
        Run(0.5);
        Assert.Equal("Level 4", run.Caption(Caption));
        Assert.Equal(1, Logged("level_complete_3"));
    }

    /// <summary>
    /// No frame runs between the three calls, so the win and the loss reach a controller that has
    /// just left the level. Neither may open a popup, move the keys or pay coins.
    /// </summary>
    [Fact]
    public void A_win_or_a_loss_reported_in_the_frame_the_level_is_left_opens_no_popup_over_the_home_screen()
    {
        run.Controller.Home();
        run.Controller.EndGame();
        run.Controller.LoseGame();
        Run(0.5);

        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelEnd"));
        Assert.False(run.Shown("UI/PanelReset"));
        Assert.Equal((2, 2), Keys);
        Assert.Equal(40, Gold);
    }
}
