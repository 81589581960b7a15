/*
 * Starts whole game runs with and without a start level and checks which level opens and what is
 * saved. The start level counts from 1 while the stored progress counts from 0, so each expected
 * store value is one less than the level on screen.
 */
using Pinfall.Game.Flow;

namespace Pinfall.Game.Tests.Platform;

/// <summary>What the host hands the game when it starts.</summary>
public sealed class GameStartTests
{
    [Fact]
    public void A_start_level_from_the_command_line_is_what_the_play_button_opens_and_saves()
    {
        // FIRST_PLAYER stored as 1 brings up the start panel, so Play has to be clicked; the run
        // without it below goes straight into the level.
        using var run = new GameRun(new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1 }, startLevel: 2);
        run.FinishLoading();
        Assert.True(run.Shown("UI/PanelStart"));

        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.25);

        Assert.Equal("Level_002", run.Played()[1]);
        Assert.Equal("Level 2", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        // Start level 2 is saved as 1 under both keys.
        Assert.Equal((1, 1), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
    }

    [Fact]
    public void On_a_first_run_a_start_level_is_where_play_begins()
    {
        using var run = new GameRun(startLevel: 4);
        run.FinishLoading();
        run.Host.RunSeconds(0.25);

        Assert.False(run.Shown("UI/PanelStart"));
        Assert.Equal("Level_004", run.Played()[1]);
        Assert.Equal("Level 4", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        Assert.Equal((3, 3), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
    }

    [Fact]
    public void Without_a_start_level_the_saved_progress_is_left_alone()
    {
        using var run = GameRun.Returning((GameConstants.PICK_LEVEL, 1), (GameConstants.LEVEL, 1));
        // With no start level given, setLevel is -1, and the saved 1 must survive the click on
        // Play.
        Assert.Equal(-1, run.Controller.setLevel);
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        Assert.Equal((1, 1), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
    }
}
