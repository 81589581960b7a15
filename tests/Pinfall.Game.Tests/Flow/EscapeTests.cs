/*
 * Checks what one press of Escape does on each screen: it closes the topmost popup, leaves a level
 * for home, or asks on the home screen whether to quit. AtHome starts a returning player and
 * finishes loading, and InPlay goes on from there into the level. Each test then presses the key
 * through the host and reads which panels are shown. A test that needs the logged events passes
 * its own RecordingAnalytics, which has to be in the services before the run starts.
 */
using Pinfall.Engine.Input;
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Flow;

/// <summary>The Escape key on every screen, pressed through the engine's input as the window passes it.</summary>
public sealed class EscapeTests
{
    /// <summary>
    /// Pick and reached level are both 2, counted from zero, so Play opens the third level. Without
    /// events the run gets no services of its own.
    /// </summary>
    private static GameRun AtHome(RecordingAnalytics? events = null)
    {
        GameRun run = GameRun.Returning(events is null ? null : new WorldServices().Set<IAnalytics>(events), (GameConstants.PICK_LEVEL, 2), (GameConstants.LEVEL, 2));
        run.FinishLoading();
        return run;
    }

    private static GameRun InPlay(RecordingAnalytics? events = null)
    {
        GameRun run = AtHome(events);
        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);
        return run;
    }

    private static void Escape(GameRun run) => run.Host.PressKey(Key.Escape);

    [Fact]
    public void During_the_loading_screen_escape_does_nothing()
    {
        using var run = GameRun.Returning();
        // One second is not enough to finish loading, so the key is pressed while the loading
        // screen is still up.
        run.Host.RunSeconds(1);
        Escape(run);
        Assert.True(run.Shown("LoadingScreen"));
        Assert.False(run.Shown("UI/PanelQuit"));
        run.FinishLoading();
        Assert.True(run.Shown("UI/PanelStart"));
    }

    [Fact]
    public void On_the_home_screen_escape_asks_whether_to_quit_a_second_escape_says_no_and_yes_quits()
    {
        using GameRun run = AtHome();
        Escape(run);
        Assert.True(run.Shown("UI/PanelQuit"));
        Assert.Equal("Quit Pinfall?", run.Caption("UI/PanelQuit/Card/Ribbon/Title"));
        Escape(run);
        Assert.False(run.Shown("UI/PanelQuit"));
        Assert.True(run.Shown("UI/PanelStart"));
        // The second Escape only dismisses the question; a quit is requested by the Yes button
        // alone.
        Assert.False(run.Host.World.QuitRequested);

        Escape(run);
        run.Host.RunSeconds(0.3);
        run.Click("UI/PanelQuit/Card/No");
        Assert.False(run.Shown("UI/PanelQuit"));
        Assert.False(run.Host.World.QuitRequested);

        Escape(run);
        run.Host.RunSeconds(0.3);
        run.Click("UI/PanelQuit/Card/Yes");
        Assert.True(run.Host.World.QuitRequested);
    }

    [Fact]
    public void In_a_level_escape_goes_home_the_way_the_home_button_does()
    {
        var events = new RecordingAnalytics();
        using GameRun run = InPlay(events);
        Escape(run);
        run.Host.RunFrame();
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelLevel"));
        Assert.Empty(run.Played());
        // The event carries the stored pick, 2, and not the caption's number, 3. Single also fails
        // on a second back_home, so leaving must be logged exactly once.
        Assert.Equal([AnalyticsParameter.Of("level", 2)], events.Single("back_home"));
        Assert.False(run.Shown("UI/PanelQuit"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_result_popup_without_a_close_button_escape_leaves_the_level_for_home(bool won)
    {
        using GameRun run = InPlay();
        // The result is forced through the controller instead of being played out, and the frame
        // after it lets the popup appear before the key is pressed.
        if (won) run.Controller.EndGame();
        else run.Controller.LoseGame();
        run.Host.RunFrame();
        Escape(run);
        run.Host.RunFrame();
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown(won ? "UI/PanelEnd" : "UI/PanelReset"));
        Assert.Empty(run.Played());
    }

    [Fact]
    public void Over_the_complete_popup_escape_closes_the_review_prompt_first()
    {
        using GameRun run = GameRun.Returning((GameConstants.PICK_LEVEL, 29), (GameConstants.LEVEL, 29));
        // The pick of 29 is the thirtieth level, so the catalogue is stretched to 40 entries to
        // contain it and levels after it.
        run.Controller.levelNames = string.Concat(Enumerable.Repeat("Level_001,", 40));
        run.Controller.LoadLevelName();
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);
        run.Controller.EndGame();
        run.Host.RunFrame();
        Assert.True(run.Shown("UI/PanelReviews"));

        Escape(run);
        Assert.False(run.Shown("UI/PanelReviews"));
        Assert.True(run.Shown("UI/PanelEnd"));
        // Closing the prompt with Escape leaves the stored review value at 0.
        Assert.Equal(0, run.Store.GetInt(GameConstants.REVIEWS));
    }

    [Fact]
    public void On_the_level_list_escape_closes_the_list_and_the_home_screen_stays()
    {
        using GameRun run = AtHome();
        run.Click("UI/PanelStart/Levels");
        Escape(run);
        Assert.False(run.Shown("UI/PanelLevels"));
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelQuit"));
    }

    [Theory]
    [InlineData("UI/PanelStart/Settings", "UI/PanelStart/PanelSetting")]
    [InlineData("UI/PanelStart/Skins", "UI/PanelStart/PanelSkin")]
    public void On_the_settings_or_the_skin_shop_escape_closes_it_and_the_home_screen_stays(string opener, string panel)
    {
        using GameRun run = AtHome();
        run.Click(opener);
        run.Host.RunSeconds(0.5);
        // Makes sure the panel really opened; otherwise the check after Escape would pass without
        // testing anything.
        Assert.True(run.Shown(panel));

        Escape(run);

        Assert.False(run.Shown(panel));
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelQuit"));
    }

    [Fact]
    public void On_the_last_panel_escape_closes_it()
    {
        using GameRun run = AtHome();
        // The panel is switched on directly over the home screen, with no level played.
        run.Controller.panelEndLevel!.SetActive(true);
        Escape(run);
        Assert.False(run.Shown("UI/PanelEndLevel"));
        Assert.True(run.Shown("UI/PanelStart"));
    }

    [Fact]
    public void A_close_button_that_cannot_act_now_keeps_its_popup_open()
    {
        using GameRun run = AtHome();
        run.Click("UI/PanelStart/Levels");
        // Escape acts through the popup's close button, so disabling the button blocks the key
        // too. The press must not fall through to the quit question of the home screen underneath.
        run.Find("UI/PanelLevels/Card/Close").GetComponent<Pinfall.Engine.UI.Button>()!.interactable = false;
        Escape(run);
        Assert.True(run.Shown("UI/PanelLevels"));
        Assert.False(run.Shown("UI/PanelQuit"));
    }
}
