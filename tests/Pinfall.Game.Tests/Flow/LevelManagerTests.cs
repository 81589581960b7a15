/*
 * Drives the main scene through a GameRun, frame by frame at 60 frames a second, and checks the
 * saved keys, the visible panels and the objects under the controller. A GameRun with an empty
 * store goes straight into level 1 when loading ends, while a returning one stops at the home
 * screen and needs a press on Play or a call to InitLevel. Tests that use their own catalogue set
 * levelNames and call LoadLevelName before a level is loaded, because the controller reads the
 * parsed levels array. Played() gives the background first and the level second, so its length
 * tells how far a load has come.
 */
using Pinfall.Engine.Content;
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using static Pinfall.Game.Flow.LevelManager;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Tests.Flow;

/// <summary>Start-up, the level catalogue, loading and clearing levels and the main panels, on the real main scene.</summary>
public sealed class LevelManagerTests
{
    /// <summary>
    /// The background may be one of three, so tests check membership here and not an exact name.
    /// </summary>
    private static readonly string[] Backgrounds = ["Background1", "Background2", "Background3"];

    /// <summary>
    /// With no save, start-up writes the first-player mark and level 0, then goes past the home
    /// screen. The panels and music change only in the frame after the bar has had its 125 steps.
    /// </summary>
    [Fact]
    public void A_first_run_skips_the_home_screen_and_plays_level_1_once_the_bar_is_full()
    {
        using var run = new GameRun();
        run.Host.RunFrame();
        Assert.Equal(1, run.Store.GetInt(GameConstants.FIRST_PLAYER));
        // HasKey is checked as well because a value of 0 would not by itself show that the level
        // key had been written.
        Assert.True(run.Store.HasKey(GameConstants.LEVEL));
        Assert.Equal(0, run.Store.GetInt(GameConstants.LEVEL));
        Assert.False(run.Shown("UI/PanelStart"));

        // Counting starts at the frame in which unlock turns true. From there 125 steps of 0.008
        // fill the bar, so the loading screen must still be up after 125 frames and gone after one
        // more.
        Assert.True(run.Host.RunUntil(() => run.Loading.unlock, 1));
        run.Host.RunFrames(125);
        Assert.True(run.Shown("LoadingScreen"));
        Assert.Empty(run.Played());

        run.Host.RunFrame();
        Assert.False(run.Shown("LoadingScreen"));
        Assert.False(run.Shown("UI/PanelStart"));
        Assert.True(run.Shown("UI/PanelLevel"));
        Assert.Equal("Level 1", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        Assert.True(run.Sound.IsPlaying(SoundName.bgmusic_play));
        Assert.True(run.Shown("UI/ButtonCoinInGame"));
        Assert.False(run.Shown("UI/ButtonCoin"));
    }

    [Fact]
    public void The_background_comes_at_once_as_child_0_and_the_level_two_tenths_later_as_child_1()
    {
        using var run = new GameRun();
        run.FinishLoading();
        // The callback ran in this frame's update; the background is there already.
        Assert.Single(run.Played());
        Assert.Contains(run.Played()[0], Backgrounds);

        // Two tenths of a second is 12 frames at 60 a second: after 11 the background is still
        // alone, and the 12th brings the level.
        run.Host.RunFrames(11);
        Assert.Single(run.Played());
        run.Host.RunFrame();
        Assert.Equal(2, run.Played().Length);
        Assert.Contains(run.Played()[0], Backgrounds);
        Assert.Equal("Level_001", run.Played()[1]);
    }

    /// <summary>
    /// The second run starts from the store the first one left behind, so this also proves that the
    /// first start saves what is needed to be recognised as a returning player.
    /// </summary>
    [Fact]
    public void A_later_run_stops_at_the_home_screen_and_its_play_button_starts_the_saved_level()
    {
        IReadOnlyDictionary<string, int> saved;
        // The block disposes the first run before the second is built, so the two never live side
        // by side; only the snapshot passes between them.
        using (var first = new GameRun())
        {
            first.FinishLoading();
            saved = first.Store.Snapshot();
        }

        using var run = new GameRun(saved);
        Assert.True(run.Host.RunUntil(() => run.Loading.unlock, 1));
        run.Host.RunFrames(125);
        Assert.True(run.Shown("LoadingScreen"));
        run.Host.RunFrame();
        Assert.False(run.Shown("LoadingScreen"));
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelLevel"));
        Assert.True(run.Shown("UI/ButtonCoin"));
        // A whole second is far longer than the level's 0.2 s delay, so an empty list means that
        // no load was started, not that one is still pending.
        run.Host.RunSeconds(1);
        Assert.Empty(run.Played());
        Assert.False(run.Sound.IsPlaying(SoundName.bgmusic_play));

        run.Click("UI/PanelStart/Play");
        Assert.False(run.Shown("UI/PanelStart"));
        Assert.True(run.Shown("UI/PanelLevel"));
        Assert.True(run.Shown("UI/ButtonCoinInGame"));
        Assert.False(run.Shown("UI/ButtonCoin"));
        Assert.True(run.Sound.IsPlaying(SoundName.sfx_tap));
        Assert.True(run.Sound.IsPlaying(SoundName.bgmusic_play));
        // A quarter of a second is 15 frames, enough for the 12-frame delay before the level joins
        // the background.
        run.Host.RunSeconds(0.25);
        Assert.Equal("Level_001", run.Played()[1]);
    }

    /// <summary>
    /// Splitting is on commas alone and nothing is trimmed: " Level_001 " keeps its spaces, while
    /// the empty pieces made by leading, doubled or trailing commas vanish. An empty catalogue
    /// gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("Level_001,,Level_002,", new[] { "Level_001", "Level_002" })]
    [InlineData(",Level_001", new[] { "Level_001" })]
    [InlineData(",,", new string[0])]
    [InlineData("", new string[0])]
    [InlineData(" Level_001 ,Level_002", new[] { " Level_001 ", "Level_002" })]
    public void The_catalogue_drops_empty_names_and_keeps_the_others_as_written(string catalogue, string[] expected)
    {
        using var run = GameRun.Returning();
        run.Controller.levelNames = catalogue;
        run.Controller.LoadLevelName();
        Assert.Equal(expected, run.Controller.levels);
    }

    /// <summary>
    /// The template comes from the smaller of the two numbers but the caption from the pick plus
    /// one. With pick 6 and reached 5, index 5 gives Level_001 under the caption "Level 7"; without
    /// the cap, index 6 would give Level_002. A pick of -3 is captioned "Level -2" and still plays
    /// index 0.
    /// </summary>
    [Theory]
    // A replay plays the picked level; a pick past the reached level plays the reached one.
    [InlineData(3, 5, "Level_002", "Level 4")]
    [InlineData(6, 5, "Level_001", "Level 7")]
    [InlineData(5, 5, "Level_001", "Level 6")]
    // A save with a negative pick plays the first level rather than failing.
    [InlineData(-3, 1, "Level_001", "Level -2")]
    public void The_level_played_is_the_picked_one_but_never_past_the_reached_one(int pick, int reached, string template, string caption)
    {
        using var run = GameRun.Returning((GameConstants.PICK_LEVEL, pick), (GameConstants.LEVEL, reached));
        // Indices 3 and 6 hold the second template, every other index the first.
        run.Controller.levelNames = "Level_001,Level_001,Level_001,Level_002,Level_001,Level_001,Level_002,";
        // Setting levelNames does not by itself rebuild the levels array; this call does, and it
        // has to come before Play looks a level up.
        run.Controller.LoadLevelName();
        run.FinishLoading();

        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.25);

        Assert.Equal(template, run.Played()[1]);
        Assert.Equal(caption, run.Caption("UI/PanelLevel/LevelCaption/Text"));
        // currLevel holds the reached level, so it stays at 5 even when level index 3 is the one
        // being played.
        Assert.Equal(reached, run.Controller.currLevel);
    }

    /// <summary>
    /// Play checks for a finished catalogue before it loads anything, so the player stays on the
    /// home screen with the list open. The next test reaches the same state through InitLevel,
    /// which answers with the last panel instead.
    /// </summary>
    [Fact]
    public void With_every_level_done_play_opens_the_level_list_instead_of_the_last_panel_and_loads_nothing()
    {
        using var run = GameRun.Returning();
        int all = run.Controller.levels.Length;
        // Level indices start at 0, so the catalogue's length is the first index with no level
        // behind it.
        run.Store.SetInt(GameConstants.LEVEL, all);
        run.Store.SetInt(GameConstants.PICK_LEVEL, all);
        run.FinishLoading();

        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);
        Assert.True(run.Shown("UI/PanelLevels"));
        Assert.False(run.Shown("UI/PanelEndLevel"));
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.Empty(run.Played());
    }

    /// <summary>
    /// A level is put into play first, so that the empty list at the end proves the old background
    /// and level were removed and not merely that nothing new was loaded.
    /// </summary>
    [Fact]
    public void Loading_a_level_past_the_catalogue_clears_the_level_shows_the_last_panel_and_goes_home()
    {
        using var run = GameRun.Returning();
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);
        Assert.Equal(2, run.Played().Length);

        // As after winning the last level: both keys one past the catalogue.
        run.Store.SetInt(GameConstants.LEVEL, run.Controller.levels.Length);
        run.Store.SetInt(GameConstants.PICK_LEVEL, run.Controller.levels.Length);
        run.Controller.InitLevel();
        run.Host.RunSeconds(0.5);

        Assert.Empty(run.Played());
        Assert.True(run.Shown("UI/PanelEndLevel"));
        Assert.True(run.Shown("UI/PanelStart"));
        Assert.False(run.Shown("UI/PanelLevel"));
    }

    [Fact]
    public void Loading_again_replaces_the_background_and_the_level()
    {
        using var run = new GameRun();
        run.FinishLoading();
        run.Host.RunSeconds(0.5);
        // These references are kept because the controller drops its own on the next load; only
        // through them can the test see that the old objects were destroyed.
        GameObject oldBackground = run.Controller.Background!, oldLevel = run.Controller.Level!;

        run.Controller.InitLevel();
        run.Host.RunFrame();
        Assert.True(oldBackground.IsDestroyed && oldLevel.IsDestroyed);
        // One frame after the call the new background is in place and the new level is still
        // waiting out its delay, so exactly one object is expected.
        Assert.Single(run.Played());
        run.Host.RunSeconds(0.25);
        Assert.Equal(2, run.Played().Length);
        Assert.Equal("Level_001", run.Played()[1]);
    }

    /// <summary>
    /// The load is interrupted after 3 of its 12 frames. Going home has to stop the pending level
    /// too, or it would appear behind the home screen; the half second afterwards gives it time to
    /// do so.
    /// </summary>
    [Fact]
    public void Leaving_for_home_before_the_level_appears_leaves_no_level_behind_the_home_screen()
    {
        using var run = new GameRun();
        run.FinishLoading();
        run.Host.RunSeconds(0.5);
        run.Controller.InitLevel();
        run.Host.RunFrames(3);
        Assert.Null(run.Controller.Level);

        run.Controller.Home();
        run.Host.RunSeconds(0.5);

        Assert.Null(run.Controller.Level);
        Assert.Equal(0, run.Controller.transform.childCount);
        Assert.True(run.Shown("UI/PanelStart"));
    }

    /// <summary>
    /// The last three flags are the lost popup, the in-game panel and, in the assertion, the home
    /// panel. Showing either popup hides the in-game panel and the other popup; hiding it brings
    /// the in-game panel back.
    /// </summary>
    [Theory]
    [InlineData(PanelShow.End, true, true, false, false)]
    [InlineData(PanelShow.End, false, false, false, true)]
    [InlineData(PanelShow.Reset, true, false, true, false)]
    [InlineData(PanelShow.Reset, false, false, false, true)]
    public void PanelSwitch_opens_one_result_popup_against_the_in_game_panel_and_hides_home(
        PanelShow panel, bool isShow, bool end, bool reset, bool level)
    {
        using var run = GameRun.Returning();
        run.FinishLoading();
        string[] panels = ["UI/PanelEnd", "UI/PanelReset", "UI/PanelLevel", "UI/PanelStart"];
        // Turning on all four panels first means that each false in the result was caused by the
        // call and was not there already.
        foreach (string path in panels) run.Find(path).SetActive(true);

        run.Controller.PanelSwitch(panel, isShow);

        Assert.Equal([end, reset, level, false], panels.Select(run.Shown));
    }

    [Fact]
    public void PanelSwitch_with_an_unknown_panel_changes_nothing()
    {
        using var run = GameRun.Returning();
        run.FinishLoading();
        string[] panels = ["UI/PanelEnd", "UI/PanelReset", "UI/PanelLevel", "UI/PanelStart"];
        // ToArray takes the values now. Select is lazy, so without it both sides would be read
        // after the call and the comparison could not fail.
        bool[] before = panels.Select(run.Shown).ToArray();

        run.Controller.PanelSwitch((PanelShow)7, true);

        Assert.Equal(before, panels.Select(run.Shown));
    }

    /// <summary>
    /// An unknown name costs only the level object: the background is still placed and the caption
    /// is still set from the pick, here 0 plus 1.
    /// </summary>
    [Fact]
    public void A_level_missing_from_the_folder_leaves_the_background_and_the_caption()
    {
        using var run = GameRun.Returning();
        run.Controller.levelNames = "No_Such_Level,";
        run.Controller.LoadLevelName();
        run.FinishLoading();

        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);

        Assert.Single(run.Played());
        Assert.Equal("Level 1", run.Caption("UI/PanelLevel/LevelCaption/Text"));
    }

    /// <summary>
    /// Works on a copy of the content in a folder with a unique name, so the broken file never
    /// reaches the content that other tests read. The run is disposed before the error output is
    /// restored and the folder is deleted.
    /// </summary>
    [Fact]
    public void A_broken_level_file_is_reported_and_play_goes_on_without_it()
    {
        string root = Path.Combine(Path.GetTempPath(), "pinfall-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Path.GetFullPath(ContentLibrary.FindDefaultRoot()), root);
            // The misspelt key is deliberate: the report must name both the file and the key it
            // could not accept.
            File.WriteAllText(Path.Combine(root, "Levels", "Broken.json"), "{ \"children\": [ { \"postion\": [0, 0] } ] }");
            var errors = new StringWriter();
            TextWriter previous = Console.Error;
            // Console.Error belongs to the whole process, so the earlier writer is put back in a
            // finally block even when an assertion fails.
            Console.SetError(errors);
            try
            {
                using var run = new GameRun(new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1 }, content: GameContent.Library(root));
                run.Controller.levelNames = "Broken,";
                run.Controller.LoadLevelName();
                run.FinishLoading();
                run.Click("UI/PanelStart/Play");
                run.Host.RunSeconds(0.5);

                Assert.Single(run.Played());
                Assert.True(run.Shown("UI/PanelLevel"));
            }
            finally
            {
                Console.SetError(previous);
            }
            Assert.Contains("Levels/Broken.json", errors.ToString());
            Assert.Contains("postion", errors.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first controller keeps the static instance. The second neither parses a catalogue nor
    /// places a child, even though it shares the same loading bar.
    /// </summary>
    [Fact]
    public void A_second_controller_leaves_the_first_in_charge_and_starts_nothing()
    {
        using var run = new GameRun();
        LevelManager first = run.Controller;
        var extra = new GameObject("SecondController");
        // The object stays inactive while the component is added and given its loading bar, so
        // that whatever runs on activation finds the field set.
        extra.SetActive(false);
        LevelManager second = extra.AddComponent<LevelManager>();
        second.loading = first.loading;
        extra.SetActive(true);
        run.FinishLoading();

        Assert.Same(first, LevelManager.instance);
        Assert.Empty(second.levels);
        Assert.Equal(0, extra.transform.childCount);
    }

    /// <summary>
    /// Subfolders are made before the files because File.Copy does not create missing folders. The
    /// root is created separately for a source that has no subfolders; creating an existing folder
    /// does nothing.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
