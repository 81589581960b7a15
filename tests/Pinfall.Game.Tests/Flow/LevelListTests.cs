/*
 * Checks the paging, the highlighted tile, the locks and the starting of a level from the level
 * list. ListOpen builds a catalogue of the wanted size, stores the pick and the reached level, and
 * returns with the list open; the tests then click arrows and tiles by path and read captions,
 * colours and the store. Pick and reached level count from zero while tiles and captions count
 * from one, so a stored 7 means Level 8.
 */
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Tests.Flow;

/// <summary>The level list on the home screen, played through its buttons on the real main scene.</summary>
public sealed class LevelListTests
{
    private const string Panel = "UI/PanelLevels";
    private const string Tiles = Panel + "/Card/Tiles";

    /// <summary>A returning player on the home screen with a catalogue of <paramref name="levels"/> levels, the list open.</summary>
    private static GameRun ListOpen(int levels, int pick, int reached)
    {
        GameRun run = GameRun.Returning((GameConstants.PICK_LEVEL, pick), (GameConstants.LEVEL, reached));
        // Names alternate by index, so three levels give Level_001,Level_002,Level_001, with a
        // comma after each entry. The controller must read them again before the list is opened.
        run.Controller.levelNames = string.Concat(Enumerable.Range(0, levels).Select(i => i % 2 == 0 ? "Level_001," : "Level_002,"));
        run.Controller.LoadLevelName();
        run.FinishLoading();
        run.Click("UI/PanelStart/Levels");
        run.Host.RunSeconds(0.3);
        Assert.True(run.Shown(Panel));
        return run;
    }

    /// <summary>
    /// Tiles a page does not use are filtered out by their active state. The order is that of the
    /// children, so index k is the k-th visible tile.
    /// </summary>
    private static IEnumerable<GameObject> ShownTiles(GameRun run)
        => run.Find(Tiles).transform.Children.Select(t => t.gameObject).Where(t => t.activeInHierarchy);

    private static string[] Numbers(GameRun run) => ShownTiles(run).Select(t => t.transform.Find("Number")!.gameObject.GetComponent<Text>()!.text).ToArray();

    private static Button Arrow(GameRun run, string name) => run.Find(Panel + "/Card/" + name).GetComponent<Button>()!;

    /// <summary>
    /// Both ends are included: 41 to 45 gives 45 - 41 + 1 = 5 numbers.
    /// </summary>
    private static string[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).Select(n => n.ToString()).ToArray();

    [Theory]
    [InlineData(45, new[] { 1, 21, 41 }, new[] { 20, 40, 45 })]
    [InlineData(40, new[] { 1, 21 }, new[] { 20, 40 })]
    [InlineData(20, new[] { 1 }, new[] { 20 })]
    public void The_list_shows_twenty_levels_a_page_and_the_rest_on_the_last(int levels, int[] firsts, int[] lasts)
    {
        using GameRun run = ListOpen(levels, 0, levels);
        for (int page = 0; page < firsts.Length; page++)
        {
            Assert.Equal("Page " + (page + 1), run.Caption(Panel + "/Card/Pages/Caption"));
            Assert.Equal(Range(firsts[page], lasts[page]), Numbers(run));
            // An arrow that cannot turn the page is drawn disabled.
            Assert.Equal((page > 0, page < firsts.Length - 1), (Arrow(run, "Prev").interactable, Arrow(run, "Next").interactable));
            // This also clicks on the last page, where the arrow is disabled, so the checks after
            // the loop show that the page did not move.
            run.Click(Panel + "/Card/Next");
        }
        // The next arrow on the last page stays there.
        Assert.Equal("Page " + firsts.Length, run.Caption(Panel + "/Card/Pages/Caption"));
        Assert.Equal(Range(firsts[^1], lasts[^1]), Numbers(run));

        for (int page = firsts.Length; page > 1; page--) run.Click(Panel + "/Card/Prev");
        // The loop has already reached page 1, after two clicks for 45 levels, so this extra click
        // must change nothing.
        run.Click(Panel + "/Card/Prev");
        Assert.Equal("Page 1", run.Caption(Panel + "/Card/Pages/Caption"));
        Assert.Equal(Range(1, 20), Numbers(run));
    }

    [Fact]
    public void An_empty_catalogue_opens_on_page_1_with_no_tiles_and_its_arrows_do_nothing()
    {
        using GameRun run = ListOpen(0, 0, 0);
        Assert.Equal("Page 1", run.Caption(Panel + "/Card/Pages/Caption"));
        Assert.Empty(ShownTiles(run));
        run.Click(Panel + "/Card/Next");
        run.Click(Panel + "/Card/Prev");
        Assert.Equal("Page 1", run.Caption(Panel + "/Card/Pages/Caption"));
        Assert.Empty(ShownTiles(run));
    }

    [Theory]
    [InlineData(45, 19, 1, 19)]
    [InlineData(45, 20, 2, 0)]
    [InlineData(45, 44, 3, 4)]
    [InlineData(45, 45, 3, -1)]   // every level done: the last page, no tile blue
    [InlineData(40, 40, 1, -1)]   // every level done and the last page full: no page holds the pick, so the first
    public void The_list_opens_on_the_page_of_the_level_to_play_with_its_tile_in_blue(int levels, int pick, int page, int blueTile)
    {
        using GameRun run = ListOpen(levels, pick, levels);
        // The page follows from the pick at twenty a page: 20 / 20 + 1 = 2 with tile 0, and 44 /
        // 20 + 1 = 3 with tile 4.
        Assert.Equal("Page " + page, run.Caption(Panel + "/Card/Pages/Caption"));
        GameObject[] tiles = ShownTiles(run).ToArray();
        for (int k = 0; k < tiles.Length; k++)
        {
            Color face = tiles[k].GetComponent<Image>()!.color;
            // Compared for each tile, so exactly one may be blue; a blueTile of -1 matches no
            // index and demands that none is.
            Assert.Equal(k == blueTile, face == LevelList.NextLevelColor);
        }
        Assert.Equal(new Color(0f, 0.558692f, 1f, 1f), LevelList.NextLevelColor);
    }

    [Fact]
    public void Levels_past_the_reached_one_are_locked_and_pressing_one_does_nothing()
    {
        using GameRun run = ListOpen(45, 7, 7);
        LevelList list = run.Find(Panel).GetComponent<LevelList>()!;
        GameObject[] tiles = ShownTiles(run).ToArray();
        for (int k = 0; k < tiles.Length; k++)
        {
            // Reached level 7 opens Levels 1 to 8, so k = 7 is the last open tile and k = 8, Level
            // 9, the first locked one.
            bool locked = k + 1 > 8;
            Assert.Equal(locked, tiles[k].transform.Find("Lock")!.gameObject.activeSelf);
            // Tile 7 is left out because it is the level to play and wears the blue instead. Of
            // the list's colours, entry 0 is for locked tiles and entry 1 for open ones.
            if (k != 7) Assert.Equal(list.imgsBtnLevel[locked ? 0 : 1], tiles[k].GetComponent<Image>()!.color);
        }

        run.Click(Tiles + "/Level9");
        run.Host.RunSeconds(0.5);
        Assert.True(run.Shown(Panel));
        Assert.Empty(run.Played());
        Assert.Equal((7, 7), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
    }

    [Fact]
    public void A_reached_earlier_level_pressed_in_the_list_plays_and_only_the_pick_changes()
    {
        using GameRun run = ListOpen(45, 7, 7);
        run.Click(Tiles + "/Level4");
        run.Host.RunSeconds(0.5);

        Assert.False(run.Shown(Panel));
        Assert.False(run.Shown("UI/PanelStart"));
        Assert.True(run.Shown("UI/PanelLevel"));
        Assert.Equal("Level 4", run.Caption("UI/PanelLevel/LevelCaption/Text"));
        // Level 4 has index 3, which is odd, so the catalogue names Level_002 there. The level is
        // the second entry played.
        Assert.Equal("Level_002", run.Played()[1]);
        // Replaying an earlier level moves the pick from 7 to 3 and must not take back the
        // progress stored as 7.
        Assert.Equal((3, 7), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));
    }

    [Fact]
    public void The_close_button_closes_the_list_and_the_home_screen_stays()
    {
        using GameRun run = ListOpen(6, 0, 0);
        run.Click(Panel + "/Card/Close");
        Assert.False(run.Shown(Panel));
        Assert.True(run.Shown("UI/PanelStart"));
    }
}
