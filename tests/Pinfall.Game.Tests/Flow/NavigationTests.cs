/*
 * Drives the main scene as a player would: each test scripts the ad answers in a Services object,
 * starts a run with saved progress, clicks buttons by their scene path and advances simulated
 * time. Results are read back from panel visibility, captions, the saved keys and the recorded
 * analytics events. The test keeps the same ad and analytics objects the game was given, so it can
 * close an ad or change its answer in mid-run. Saved picks count from zero while captions count
 * from one, so pick 2 is shown as "Level 3".
 */
using Pinfall.Engine.Audio;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using static Pinfall.Game.Services.SoundManager;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Flow;

/// <summary>
/// Moving between levels and screens on the real main scene with scripted outside services: the
/// interstitials that come between, the skip paid with a video, the review and update prompts and the
/// store page, the end of the game, and the analytics events each step logs.
/// </summary>
public sealed class NavigationTests
{
    /// <summary>
    /// One level name repeated a hundred times, so picks as far apart as 0 and 30 all find an entry
    /// and differ only in their number.
    /// </summary>
    private static readonly string Catalogue = string.Concat(Enumerable.Repeat("Level_001,", 100));

    private sealed class Services
    {
        public RecordingAnalytics Events { get; } = new();
        /// <summary>
        /// Both kinds of ad start out unavailable, so a test meets one only if it asks for it.
        /// </summary>
        public ScriptedAds Ads { get; } = new() { Interstitial = AdAnswer.Unavailable, Video = AdAnswer.Unavailable };
        public FakeAppInfo App { get; } = new();

        /// <summary>
        /// Each read builds a new container around the same three instances, which is why what the
        /// game logs or opens shows up in the properties above.
        /// </summary>
        public WorldServices World => new WorldServices().Set<IAnalytics>(Events).Set<IAdMediation>(Ads).Set<IAppInfo>(App);
    }

    /// <summary>A returning player in the middle of a level, well after start-up, with a catalogue of <paramref name="catalogue"/>.</summary>
    private static GameRun Playing(Services services, int pick, int reached, int reviews = 0, string? catalogue = null)
    {
        // The progress goes into the store before the game starts, and a pick of 0 plays the level
        // captioned "Level 1".
        GameRun run = GameRun.Returning(services.World, (GameConstants.PICK_LEVEL, pick), (GameConstants.LEVEL, reached), (GameConstants.REVIEWS, reviews));
        // The names must be replaced and loaded again before Play is clicked, since that click
        // starts a level from them.
        run.Controller.levelNames = catalogue ?? Catalogue;
        run.Controller.LoadLevelName();
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);
        return run;
    }

    private static (int Pick, int Reached) Keys(GameRun run) => (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL));

    /// <summary>
    /// False means that no source with the play music is muted, which also holds when no source
    /// carries that clip.
    /// </summary>
    private static bool MusicMuted(GameRun run)
        => run.Host.World.FindObjectsOfType<AudioSource>().Any(s => s.clip?.Name == nameof(SoundName.bgmusic_play) && s.mute);

    [Fact]
    public void Next_waits_for_the_interstitial_to_close_then_plays_the_next_level_and_logs_it()
    {
        var services = new Services();
        // With Later the ad stays on screen until the test closes it, so the state in between can
        // be examined.
        services.Ads.Interstitial = AdAnswer.Later;
        using GameRun run = Playing(services, 0, 0);
        run.Controller.EndGame();
        // Next comes with the base reward, a second after the popup opens.
        run.Host.RunSeconds(1.1f);
        run.Click("UI/PanelEnd/Card/Next");
        run.Host.RunSeconds(0.5);
        Assert.True(services.Ads.InterstitialShowing);
        Assert.True(run.Shown("UI/PanelEnd"));
        // The win is already counted, yet the old level and its popup stay until the ad has gone.
        Assert.Equal("Level 1", run.Caption("UI/PanelLevel/LevelCaption/Text"));

        services.Ads.CloseInterstitial();
        run.Host.RunSeconds(0.5);
        Assert.False(run.Shown("UI/PanelEnd"));
        Assert.Equal("Level 2", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        // An empty result means the event was logged without parameters; its suffix 1 is the
        // number of the level just won, not of the one starting.
        Assert.Empty(services.Events.Single("level_complete_1"));
        Assert.True(services.Events.Names.ToList().IndexOf("req_full") < services.Events.Names.ToList().IndexOf("level_complete_1"));
    }

    [Fact]
    public void Next_within_twenty_seconds_of_a_shown_interstitial_goes_on_at_once()
    {
        var services = new Services();
        services.Ads.Interstitial = AdAnswer.Later;
        using GameRun run = Playing(services, 0, 0);
        // This replay brings up the interstitial that starts the waiting period; the click on Next
        // follows about 3.6 s after it closes (2.5 + 1.1), well inside twenty seconds.
        run.Controller.Replay(false);
        services.Ads.CloseInterstitial();
        run.Host.RunSeconds(2.5);
        run.Controller.EndGame();
        // Next comes with the base reward, a second after the popup opens.
        run.Host.RunSeconds(1.1f);
        run.Click("UI/PanelEnd/Card/Next");
        // No frame runs between the click and these checks, so the next level must start within
        // the click itself.
        Assert.False(services.Ads.InterstitialShowing);
        Assert.Equal("Level 2", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        Assert.Contains("limit_ad", services.Events.Names);
    }

    [Fact]
    public void Replay_logs_the_level_reloaded()
    {
        var services = new Services();
        using GameRun run = Playing(services, 3, 3);
        run.Click("UI/PanelLevel/Replay");
        // The suffix is the pick as saved, 3, although that level is captioned "Level 4".
        Assert.Empty(services.Events.Single("refresh_level_3"));
        Assert.Contains("req_full_no", services.Events.Names);
    }

    /// <summary>
    /// The two rows cover both places that offer a skip: the level panel during play and the popup
    /// after a loss, each reporting its own position.
    /// </summary>
    [Theory]
    [InlineData("UI/PanelLevel/Skip", false, "play_screen")]
    [InlineData("UI/PanelReset/Card/Skip", true, "popup_fail")]
    public void A_watched_skip_counts_like_a_win_without_the_popup_or_coins_and_plays_the_next_level(string button, bool lost, string position)
    {
        var services = new Services();
        services.Ads.Video = AdAnswer.Later;
        using GameRun run = Playing(services, 2, 2);
        int gold = run.Store.GetInt(GameConstants.GOLD);
        // The second skip button sits on the popup that only a loss opens.
        if (lost) run.Controller.LoseGame();
        run.Host.RunFrames(2);

        run.Click(button);
        Assert.True(services.Ads.VideoShowing);
        Assert.True(MusicMuted(run));
        // The event is already there while the video still runs, so it records the request and not
        // the reward; level 3 is pick 2 plus one.
        AnalyticsParameter[] logged = services.Events.Single("skip_level");
        Assert.Equal([AnalyticsParameter.Of("level", 3), AnalyticsParameter.Of("position", position)], logged);

        services.Ads.EndVideo(watched: true);
        run.Host.RunSeconds(0.5);
        // Pick and reached level both move from 2 to 3, just as a win would move them, and pick 3
        // gives the caption "Level 4" below.
        Assert.Equal((3, 3), Keys(run));
        Assert.False(run.Shown("UI/PanelEnd"));
        Assert.False(run.Shown("UI/PanelReset"));
        Assert.Equal("Level 4", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        Assert.Equal(gold, run.Store.GetInt(GameConstants.GOLD));
        Assert.False(MusicMuted(run));
    }

    [Fact]
    public void A_skip_answered_before_the_request_returns_logs_the_level_it_was_for()
    {
        var services = new Services();
        // With Now the reward arrives inside the request, so the pick has already moved from 4 to
        // 5 when the call returns. Reading the level only then would log 6 instead of 5.
        services.Ads.Video = AdAnswer.Now;
        using GameRun run = Playing(services, 4, 4);
        run.Click("UI/PanelLevel/Skip");
        Assert.Equal(AnalyticsParameter.Of("level", 5), services.Events.Single("skip_level")[0]);
        Assert.Equal((5, 5), Keys(run));
    }

    [Fact]
    public void A_video_closed_early_changes_nothing_and_the_music_stays_muted_until_the_next_level()
    {
        var services = new Services();
        services.Ads.Video = AdAnswer.Later;
        using GameRun run = Playing(services, 2, 2);
        // Kept to prove by identity that the abandoned video did not reload the level.
        GameObject level = run.Controller.Level!;
        run.Click("UI/PanelLevel/Skip");
        services.Ads.EndVideo(watched: false);
        run.Host.RunSeconds(0.5);
        Assert.Equal((2, 2), Keys(run));
        Assert.Same(level, run.Controller.Level);
        Assert.True(MusicMuted(run));

        // Replay loads the level afresh, and that is what lifts the mute.
        run.Click("UI/PanelLevel/Replay");
        Assert.False(MusicMuted(run));
    }

    [Fact]
    public void Without_a_video_the_skip_buttons_are_drawn_disabled_and_do_nothing()
    {
        var services = new Services();
        using GameRun run = Playing(services, 2, 2);
        Button skip = run.Find("UI/PanelLevel/Skip").GetComponent<Button>()!;
        Image face = skip.gameObject.GetComponent<Image>()!;
        Assert.False(skip.interactable);
        // The dimming shows only in the effective colour; the inequality below makes sure that the
        // disabled look really differs from the normal one.
        Assert.Equal(Button.DisabledLook(face.color), face.effectiveColor);
        Assert.NotEqual(face.color, face.effectiveColor);

        run.Click("UI/PanelLevel/Skip");
        Assert.DoesNotContain("skip_level", services.Events.Names);
        Assert.Equal((2, 2), Keys(run));

        services.Ads.Video = AdAnswer.Later;
        // The button picks up the ad's new availability during a frame, so one has to run before
        // the check.
        run.Host.RunFrame();
        Assert.True(skip.interactable);
        Assert.Equal(face.color, face.effectiveColor);
    }

    [Fact]
    public void The_home_button_in_play_goes_home_after_the_interstitial_and_logs_the_level()
    {
        var services = new Services();
        services.Ads.Interstitial = AdAnswer.Later;
        using GameRun run = Playing(services, 3, 7);
        run.Click("UI/PanelLevel/Home");
        // The event carries the saved reached level, 7, neither the pick being played (3) nor a
        // number raised by one.
        Assert.Equal([AnalyticsParameter.Of("level", 7)], services.Events.Single("back_home"));
        Assert.True(run.Shown("UI/PanelLevel"));

        services.Ads.CloseInterstitial();
        run.Host.RunFrame();
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelLevel"));
        Assert.Empty(run.Played());
        Assert.Equal((true, false), (run.Shown("UI/ButtonCoin"), run.Shown("UI/ButtonCoinInGame")));
    }

    [Fact]
    public void Going_home_from_a_result_popup_closes_the_popup()
    {
        var services = new Services();
        using GameRun run = Playing(services, 1, 1);
        run.Controller.LoseGame();
        // No interstitial is available here, so going home has no ad to wait for.
        run.Controller.CloseEndGame();
        run.Host.RunFrame();
        Assert.False(run.Shown("UI/PanelReset"));
        Assert.True(run.Shown("UI/PanelStart"));
    }

    [Fact]
    public void Rating_from_the_review_prompt_remembers_it_logs_it_and_opens_the_store_page_half_a_second_later()
    {
        // Pick 29 is the thirtieth level; winning it raises the reached level to 30, which brings
        // up the prompt.
        var services = new Services();
        using GameRun run = Playing(services, 29, 29);
        run.Controller.EndGame();
        run.Host.RunSeconds(0.3);
        Assert.True(run.Shown("UI/PanelReviews"));

        run.Click("UI/PanelReviews/Card/Rate");
        Assert.False(run.Shown("UI/PanelReviews"));
        Assert.Equal(1, run.Store.GetInt(GameConstants.REVIEWS));
        Assert.Equal([AnalyticsParameter.Of("level", 30)], services.Events.Single("button_review"));
        // The two waits bracket the delay: nothing is opened after 0.4 s, and the page is open
        // after 0.55 s.
        run.Host.RunSeconds(0.4);
        Assert.Empty(services.App.Opened);
        run.Host.RunSeconds(0.15);
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + AppVersion.PackageIdentifier], services.App.Opened);
    }

    [Fact]
    public void Later_closes_the_review_prompt_over_the_popup_and_it_comes_again_at_the_next_win_of_30()
    {
        var services = new Services();
        using GameRun run = Playing(services, 29, 29);
        run.Controller.EndGame();
        run.Host.RunSeconds(0.3);
        run.Click("UI/PanelReviews/Card/Later");
        Assert.False(run.Shown("UI/PanelReviews"));
        Assert.True(run.Shown("UI/PanelEnd"));
        // Rating would have saved 1 here; the key staying 0 is what keeps the player eligible for
        // another prompt.
        Assert.Equal(0, run.Store.GetInt(GameConstants.REVIEWS));
        Assert.Empty(services.App.Opened);
    }

    /// <summary>
    /// The rows take the running version to be 1.4.0. A match with either argument keeps the prompt
    /// shut, and since the comparison is exact, a suffix or a trailing space counts as a different
    /// version.
    /// </summary>
    [Theory]
    [InlineData("1.4.0", "0.9.0", false)]   // this build is the newest
    [InlineData("1.5.0", "1.4.0", false)]   // a newer one exists, this one is still accepted
    [InlineData("1.5.0", "1.3.0", true)]
    [InlineData("1.4.0-beta", "1.4.0 ", true)]   // compared exactly
    public void The_update_prompt_opens_only_when_this_version_is_neither_published_one(string newVersion, string updateVersion, bool prompt)
    {
        var services = new Services();
        using GameRun run = GameRun.Returning(services.World);
        run.FinishLoading();
        run.Controller.OfferUpdate(newVersion, updateVersion);
        Assert.Equal(prompt, run.Shown("UI/GroupUpdateGame"));
    }

    [Fact]
    public void The_update_button_logs_and_opens_the_store_page_and_the_prompt_stays()
    {
        var services = new Services();
        using GameRun run = GameRun.Returning(services.World, (GameConstants.LEVEL, 4));
        run.FinishLoading();
        run.Controller.StartGame();
        run.Controller.OfferUpdate("2.0.0", "1.9.0");
        run.Host.RunSeconds(0.3);
        run.Click("UI/GroupUpdateGame/Card/Update");
        // Long enough to pass the half-second delay before the store page opens.
        run.Host.RunSeconds(0.6);
        Assert.Equal([AnalyticsParameter.Of("level", 4)], services.Events.Single("button_update"));
        Assert.Single(services.App.Opened);
        Assert.True(run.Shown("UI/GroupUpdateGame"));
    }

    [Fact]
    public void After_the_last_level_the_end_panel_shows_once_and_an_earlier_level_picked_from_the_list_plays_again()
    {
        var services = new Services();
        string shipped;
        // A throwaway run supplies the game's own level list and is disposed before the run under
        // test starts.
        using (GameRun probe = GameRun.Returning()) shipped = probe.Controller.levelNames;
        // Empty pieces are dropped, so a trailing comma does not add a level to the count.
        int all = shipped.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;

        using GameRun run = Playing(services, all - 1, all - 1, catalogue: shipped);
        run.Controller.EndGame();
        // The last valid pick is all - 1, so after this win the saved pick points one past the end
        // of the list.
        Assert.Equal((all, all), Keys(run));
        // Next comes with the base reward, a second after the popup opens.
        run.Host.RunSeconds(1.1f);
        run.Click("UI/PanelEnd/Card/Next");
        run.Host.RunSeconds(0.5);
        Assert.True(run.Shown("UI/PanelEndLevel"));
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.Empty(run.Played());
        run.Click("UI/PanelEndLevel/Card/Close");

        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.3);
        Assert.False(run.Shown("UI/PanelEndLevel"));
        // With the pick past the end there is no level to start, so Play leads to the level list
        // instead.
        Assert.True(run.Shown("UI/PanelLevels"));
        // The list opens on the last level's page; the first page is a turn or more back.
        for (int page = (all - 1) / LevelList.LevelsPerPage; page > 0; page--) run.Click("UI/PanelLevels/Card/Prev");
        run.Click("UI/PanelLevels/Card/Tiles/Level3");
        run.Host.RunSeconds(0.5);
        Assert.Equal("Level 3", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        Assert.Equal(2, run.Played().Length);

        run.Host.RunSeconds(2);
        run.Controller.EndGame();
        // Level 3 is pick 2, so winning it moves the pick to 3, while the reached level keeps its
        // maximum.
        Assert.Equal((3, all), Keys(run));
    }

    [Fact]
    public void Replaying_level_5_from_the_list_with_30_reached_moves_only_the_pick_and_asks_for_a_review_again()
    {
        var services = new Services();
        GameRun run = GameRun.Returning(services.World, (GameConstants.PICK_LEVEL, 30), (GameConstants.LEVEL, 30));
        using (run)
        {
            run.Controller.levelNames = Catalogue;
            run.Controller.LoadLevelName();
            run.FinishLoading();
            run.Click("UI/PanelStart/Levels");
            run.Host.RunSeconds(0.3);
            // The list opens on the page of the saved pick, so the earlier level needs one step
            // back.
            Assert.Equal("Page 2", run.Caption("UI/PanelLevels/Card/Pages/Caption"));
            run.Click("UI/PanelLevels/Card/Prev");
            run.Click("UI/PanelLevels/Card/Tiles/Level6");
            run.Host.RunSeconds(2.5);
            Assert.Equal("Level 6", run.Caption("UI/PanelLevel/LevelCaption/Text"));

            run.Controller.EndGame();
            // The tile for Level 6 is pick 5; the win moves the pick to 6 and leaves the reached
            // level at 30.
            Assert.Equal((6, 30), Keys(run));
            // The prompt follows the reached level, still 30, and not the level just won.
            Assert.True(run.Shown("UI/PanelReviews"));
        }
    }
}
