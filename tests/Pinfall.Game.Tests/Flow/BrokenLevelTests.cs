/*
 * Plays a three-level catalogue whose middle file is damaged and checks that each way out of it
 * still works. The test captures Console.Error to read the warning, then drives the main scene
 * through its buttons: play, replay, home, skip and the level list. AssertBrokenLevelShown is
 * repeated after each return to the damaged level.
 */
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Flow;

/// <summary>
/// A level of the catalogue whose file is damaged (Fixtures/content/Levels/Broken): the background and
/// the caption show, no level appears, a warning names the file, and every way on still works: home,
/// replay, a skip to the next level, the level list.
/// </summary>
public sealed class BrokenLevelTests
{
    private const string Caption = "UI/PanelLevel/LevelCaption/Text";

    [Theory]
    [InlineData("CutShort", "not valid JSON")]
    [InlineData("NotJson", "not valid JSON")]
    [InlineData("TooDeep", "maximum configured depth")]
    [InlineData("UnknownAnimation", "has no animation 'no_such_animation'")]
    public void A_broken_level_shows_its_background_and_caption_and_the_game_goes_on(string file, string reason)
    {
        // With no interstitial available and a video that ends at once as watched, the test never
        // has to close an advertisement by hand.
        var ads = new ScriptedAds { Interstitial = AdAnswer.Unavailable, Video = AdAnswer.Now, VideoWatched = true };
        var errors = new StringWriter();
        // Console.Error belongs to the whole process, so the previous writer is kept and put back
        // in the finally block even when an assertion fails.
        TextWriter previous = Console.Error;
        Console.SetError(errors);
        try
        {
            using GameRun run = GameRun.Returning(new WorldServices().Set<IAdMediation>(ads), (GameConstants.PICK_LEVEL, 1), (GameConstants.LEVEL, 1));
            // The stored pick of 1 counts from zero and so selects the broken entry, captioned
            // Level 2. LoadLevelName must run again for the new names to count.
            run.Controller.levelNames = $"Level_001,Broken/{file},Level_002,";
            run.Controller.LoadLevelName();
            run.FinishLoading();

            run.Click("UI/PanelStart/Play");
            run.Host.RunSeconds(0.5);
            AssertBrokenLevelShown(run);
            Assert.Contains($"Levels/Broken/{file}", errors.ToString());
            Assert.Contains(reason, errors.ToString());

            run.Click("UI/PanelLevel/Replay");
            run.Host.RunSeconds(0.5);
            AssertBrokenLevelShown(run);

            run.Click("UI/PanelLevel/Home");
            run.Host.RunFrame();
            Assert.True(run.Shown("UI/PanelStart"));
            Assert.Empty(run.Played());

            run.Click("UI/PanelStart/Play");
            run.Host.RunSeconds(0.5);
            AssertBrokenLevelShown(run);
            run.Click("UI/PanelLevel/Skip");
            run.Host.RunSeconds(0.5);
            Assert.Equal("Level 3", run.Caption(Caption));
            // A sound level adds two entries, a broken one only a single entry.
            Assert.Equal(2, run.Played().Length);
            // Skipping moves both the pick and the reached level from 1 to 2.
            Assert.Equal((2, 2), (run.Store.GetInt(GameConstants.PICK_LEVEL), run.Store.GetInt(GameConstants.LEVEL)));

            run.Click("UI/PanelLevel/Home");
            run.Host.RunFrame();
            run.Click("UI/PanelStart/Levels");
            run.Host.RunSeconds(0.3);
            run.Click("UI/PanelLevels/Card/Tiles/Level1");
            run.Host.RunSeconds(0.5);
            Assert.Equal("Level 1", run.Caption(Caption));
            Assert.Equal(2, run.Played().Length);
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    private static void AssertBrokenLevelShown(GameRun run)
    {
        // The one entry goes with the background; Level stays null because nothing could be built
        // from the file.
        Assert.Single(run.Played());
        Assert.NotNull(run.Controller.Background);
        Assert.Null(run.Controller.Level);
        Assert.True(run.Shown("UI/PanelLevel"));
        Assert.Equal("Level 2", run.Caption(Caption));
    }
}
