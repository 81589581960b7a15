using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Tests.Flow;

/// <summary>What the controller does when the hero's end routine reports a win or a loss, and the popups' buttons.</summary>
public sealed class LevelOutcomeTests
{
    private static readonly string Catalogue = string.Concat(Enumerable.Repeat("Level_001,", 100));

    /// <summary>A returning player in the middle of a level, well after start-up.</summary>
    private static GameRun Playing(int pick, int reached, int reviews = 0)
    {
        GameRun run = GameRun.Returning((GameConstants.PICK_LEVEL, pick), (GameConstants.LEVEL, reached), (GameConstants.REVIEWS, reviews));
        run.Controller.levelNames = Catalogue;
        run.Controller.LoadLevelName();
        run.FinishLoading();
        run.Controller.StartGame();
        run.Host.RunSeconds(0.5f);
        return run;
    }

    [Theory]
    [InlineData(3, 3, 4, 4)]   // the newest level: both keys move on
    [InlineData(1, 5, 2, 5)]   // a replay of an earlier level: only the pick moves
    [InlineData(29, 29, 30, 30)]
    public void A_win_moves_the_pick_on_and_the_reached_level_only_from_the_newest(int pick, int reached, int newPick, int newReached)
    {
        using GameRun run = Playing(pick, reached);
        run.Controller.EndGame();

        Assert.Equal((newPick, newReached), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
        Assert.Equal(newReached, run.Controller.currLevel);
        Assert.True(run.Shown("UI/PanelEnd"));
        Assert.False(run.Shown("UI/PanelLevel"));
        Assert.True(run.Controller.isPopup);
        Assert.True(run.Sound.IsPlaying(SoundName.win_game));
    }

    [Fact]
    public void A_second_win_within_two_seconds_counts_once_and_one_after_counts_again()
    {
        using GameRun run = Playing(4, 4);
        run.Controller.EndGame();
        run.Host.RunSeconds(1.9f);
        run.Controller.EndGame();
        Assert.Equal(5, run.Store.GetInt(GameConstants.LEVEL));

        run.Host.RunSeconds(0.2f);
        run.Controller.EndGame();
        Assert.Equal(6, run.Store.GetInt(GameConstants.LEVEL));
    }

    // From frames 403, 436 and 842 the float frame times made 120 frames come out short of 2 s, so a win
    // exactly two seconds after the last was taken for the same one; 600 is an ordinary start.
    [Theory]
    [InlineData(403)]
    [InlineData(436)]
    [InlineData(842)]
    [InlineData(600)]
    public void A_win_exactly_two_seconds_after_the_last_counts_again_and_one_a_frame_sooner_does_not(int startFrame)
    {
        using GameRun run = Playing(4, 4);
        Assert.True(run.Host.FrameCount < startFrame, $"the level is up only at frame {run.Host.FrameCount}");
        run.Host.RunFrames(startFrame - (int)run.Host.FrameCount);
        run.Controller.EndGame();

        run.Host.RunFrames(119);
        run.Controller.EndGame();
        Assert.Equal(5, run.Store.GetInt(GameConstants.LEVEL));

        run.Host.RunFrame();
        run.Controller.EndGame();
        Assert.Equal(6, run.Store.GetInt(GameConstants.LEVEL));
    }

    [Fact]
    public void A_win_right_after_start_up_is_ignored()
    {
        using GameRun run = GameRun.Returning((GameConstants.PICK_LEVEL, 0), (GameConstants.LEVEL, 0));
        run.Host.RunSeconds(1f);
        run.Controller.EndGame();
        Assert.Equal(0, run.Store.GetInt(GameConstants.LEVEL));
        Assert.False(run.Shown("UI/PanelEnd"));
    }

    [Theory]
    [InlineData(29, 29, 0, true)]    // reaching level 30
    [InlineData(30, 30, 0, false)]   // reaching 31
    [InlineData(5, 30, 0, true)]     // an earlier level replayed while 30 is reached
    [InlineData(29, 29, 1, false)]   // the player has reviewed already
    public void The_review_prompt_comes_on_top_of_the_popup_at_levels_30_60_and_90(int pick, int reached, int reviews, bool shown)
    {
        using GameRun run = Playing(pick, reached, reviews);
        run.Controller.EndGame();
        Assert.Equal(shown, run.Shown("UI/PanelReviews"));
        Assert.True(run.Shown("UI/PanelEnd"));
    }

    [Fact]
    public void A_loss_opens_the_lost_popup_with_the_menu_coin_counter_and_keeps_the_progress()
    {
        using GameRun run = Playing(2, 2);
        run.Controller.LoseGame();

        Assert.True(run.Shown("UI/PanelReset"));
        Assert.False(run.Shown("UI/PanelEnd"));
        Assert.False(run.Shown("UI/PanelLevel"));
        Assert.Equal((true, false), (run.Shown("UI/ButtonCoin"), run.Shown("UI/ButtonCoinInGame")));
        Assert.True(run.Controller.isPopup);
        Assert.True(run.Sound.IsPlaying(SoundName.lose_game));
        Assert.Equal((2, 2), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
    }

    [Fact]
    public void Next_on_the_complete_popup_plays_the_next_level()
    {
        using GameRun run = Playing(0, 0);
        run.Controller.EndGame();
        // The next button comes with the base reward, a second after the popup opens.
        run.Host.RunSeconds(1.1f);
        run.Click("UI/PanelEnd/Card/Next");
        run.Host.RunSeconds(0.3f);

        Assert.False(run.Shown("UI/PanelEnd"));
        Assert.True(run.Shown("UI/PanelLevel"));
        Assert.False(run.Controller.isPopup);
        Assert.Equal("Level 2", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        Assert.Equal(2, run.Played().Length);
    }

    [Fact]
    public void Retry_on_the_lost_popup_reloads_the_level_and_a_second_retry_within_a_second_is_ignored()
    {
        using GameRun run = Playing(3, 3);
        run.Controller.LoseGame();
        // The popup's buttons pop in over 0.35 s; a press lands once they have grown.
        run.Host.RunSeconds(0.4f);
        run.Click("UI/PanelReset/Card/Replay");
        run.Host.RunSeconds(0.3f);
        Assert.False(run.Shown("UI/PanelReset"));
        Assert.Equal("Level 4", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        GameObject level = run.Controller.Level!;

        run.Click("UI/PanelLevel/Replay");
        run.Host.RunSeconds(0.3f);
        Assert.Same(level, run.Controller.Level);

        run.Host.RunSeconds(0.5f);
        run.Click("UI/PanelLevel/Replay");
        run.Host.RunSeconds(0.3f);
        Assert.NotSame(level, run.Controller.Level);
        Assert.Equal((3, 3), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
    }
}
