/*
 * Plays the real game without a window and checks that an advertisement card, the level's end and
 * the player's presses cannot pay or count twice when they fall close together. The constructor
 * loads a saved game and starts level 1; each test then wins or skips, opens a card and closes it
 * at a chosen frame. Results are read from three places: the key-value store for coins and levels,
 * the event list for what was logged, and the scene for what is shown. Time moves only when the
 * host runs frames, so the exact frame of a press can be repeated.
 */
using System.Numerics;
using Pinfall.Desktop.Launch;
using Pinfall.Desktop.Services;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Input;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Ui;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>
/// The window's house advertisements where they meet the end of a level and the player's presses: a
/// card closed on the very frame its countdown runs out, two presses of Next, a skip asked for while the
/// hero's win is under way. One press makes one move, nothing is counted twice and no coin is lost.
/// </summary>
[Collection(MainSceneCollection.Name)]
public sealed class HouseAdFaultTests : IDisposable
{
    private const string Next = "UI/PanelEnd/Card/Next";
    private const string X3 = "UI/PanelEnd/Card/X3";
    private const string Caption = "UI/PanelLevel/LevelCaption/Text";

    /// <summary>
    /// Shared with the game through HouseAdGame.Start, so events logged while the level starts are
    /// in here as well as those from the test itself.
    /// </summary>
    private readonly List<string> events = new();
    private readonly InMemoryKeyValueStore store = new();
    private readonly HouseAdMediation ads = new(AdsMode.House);
    private readonly GameHost host;
    private readonly GameObject scene;

    /// <summary>A returning player on level 1 with 40 coins, the level in play.</summary>
    public HouseAdFaultTests()
    {
        // The store must be filled before the host starts, so that the game finds a returning
        // player's save when it loads.
        store.SetInt(GameConstants.FIRST_PLAYER, 1);
        store.SetInt(GameConstants.GOLD, 40);
        host = HouseAdGame.Start(ads, store, events, out scene);
        // RunUntil gives false if ten seconds of game time pass first, so a scene that never loads
        // fails here and not at a later click.
        Assert.True(host.RunUntil(() => Controller.loading!.isLoaded, 10));
        Click("UI/PanelStart/Play");
        host.RunSeconds(0.5);
        Assert.NotNull(Controller.Level);
    }

    public void Dispose() => host.Dispose();

    private LevelManager Controller => host.World.FindObjectOfType<LevelManager>()!;

    /// <summary>
    /// Null while no card is up, which is how the tests tell that one has closed.
    /// </summary>
    private HouseAd? Card => host.World.FindObjectOfType<HouseAd>();

    private int Gold => store.GetInt(GameConstants.GOLD);

    private (int Pick, int Reached) Keys => (store.GetInt(GameConstants.PICK_LEVEL), store.GetInt(GameConstants.LEVEL));

    private int Logged(string name) => events.Count(e => e == name);

    /// <summary>
    /// Throws with the path in the message, so a renamed object in the scene is easy to trace.
    /// </summary>
    private GameObject Find(string path) => scene.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no '{path}'");

    private static Vector2 CentreOf(GameObject target) => target.GetComponent<RectTransform>()!.GetScreenRect().center;

    private void Click(string path) => TapAt(CentreOf(Find(path)));

    /// <summary>
    /// Press and release each take at least one frame, since the game has to see the pointer down
    /// before it can see it let go.
    /// </summary>
    private void TapAt(Vector2 screen)
    {
        host.PressScreen(screen);
        host.ReleaseScreen(screen);
    }

    /// <summary>
    /// Lists the open panels in a fixed order, joined by commas; an empty string means that none of
    /// the three is open.
    /// </summary>
    private string Shown => string.Join(",", new[] { "UI/PanelEnd", "UI/PanelReset", "UI/PanelStart" }.Where(p => Find(p).activeInHierarchy));

    /// <summary>Wins the level and waits a second for the popup's buttons.</summary>
    private void WinAndWaitForButtons()
    {
        // Ends the level directly, without playing it, for tests that only need the popup.
        Controller.EndGame();
        host.RunSeconds(1.1);
        Assert.True(Find(Next).activeInHierarchy);
    }

    /// <summary>
    /// Presses the card's close button on the frame in which its countdown runs out, less
    /// <paramref name="framesEarly"/>, and lets go on the next: the click comes on the first frame the card
    /// shows the countdown over, or that many frames before it.
    /// </summary>
    private void CloseCardOnItsLastFrame(int framesEarly)
    {
        HouseAd card = Card!;
        Vector2 close = CentreOf(card.closeButton!);
        // Runs frames until 1 + framesEarly are left, one of which the press uses up. The tiny
        // 1e-6 absorbs rounding in the summed frame times; without it the loop could run one frame
        // too many and the card would be finished before the press.
        double frame = GameHost.FrameTime;
        while (card.ShownFor + 1e-6 + (1 + framesEarly) * frame < card.Duration) host.RunFrame();
        Assert.False(card.Finished);
        host.PressScreen(close);
        // Confirms the timing before the release: with framesEarly 0 the press frame ends the
        // countdown, and with 1 there is still a frame to go.
        Assert.Equal(framesEarly == 0, card.Finished);
        host.ReleaseScreen(close);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_x3_video_closed_on_the_frame_its_countdown_runs_out_pays_once_and_one_frame_sooner_pays_nothing(int framesEarly, bool paid)
    {
        WinAndWaitForButtons();
        // 40 saved coins and 100 for the win. The x3 reward adds 300 to that, giving 440; paid
        // twice it would be 740.
        Assert.Equal(140, Gold);
        Click(X3);
        Assert.Equal(HouseAd.Kind.Rewarded, Card!.ShownKind);

        CloseCardOnItsLastFrame(framesEarly);
        host.RunSeconds(1);

        Assert.Null(Card);
        Assert.Equal(paid ? 440 : 140, Gold);
        Assert.Equal(paid ? 1 : 0, Logged("earn_x3_coin"));
        // Exactly one outcome is logged, success or cancel, so a card closed on the boundary
        // cannot report both.
        Assert.Equal(1, Logged(paid ? "success_reward_house" : "cancel_reward_house"));
        Assert.Equal("UI/PanelEnd", Shown);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_skip_video_closed_on_the_frame_its_countdown_runs_out_counts_the_level_once(int framesEarly, bool skipped)
    {
        host.RunFrame();
        Click("UI/PanelLevel/Skip");
        Assert.NotNull(Card);

        CloseCardOnItsLastFrame(framesEarly);
        host.RunSeconds(1);

        // A skip moves both keys from 0 to 1. Counting the level twice would show as a 2 here or
        // as a later level in the caption.
        Assert.Equal(skipped ? (1, 1) : (0, 0), Keys);
        Assert.Equal(skipped ? "Level 2" : "Level 1", Find(Caption).GetComponent<Text>()!.text);
        Assert.Equal(40, Gold);
    }

    [Fact]
    public void Two_next_presses_in_one_frame_show_one_card_and_load_one_level_when_it_closes()
    {
        WinAndWaitForButtons();
        Button next = Find(Next).GetComponent<Button>()!;
        // Calls the button directly, with no frame between, so both clicks come before the card
        // can cover the button.
        next.Click();
        next.Click();
        host.RunFrame();
        Assert.Single(host.World.FindObjectsOfType<HouseAd>());
        Assert.Equal(1, Logged("req_full"));
        Assert.Equal(0, Logged("limit_ad"));
        // The next level waits for the card to close, so the caption has not changed yet.
        Assert.Equal("Level 1", Find(Caption).GetComponent<Text>()!.text);

        // Escape comes only after 190 frames, when the card can be closed by it; the extra second
        // lets the level load and would let a second load show itself.
        host.RunFrames(190);
        host.PressKey(Key.Escape);
        host.RunSeconds(1);

        Assert.Null(Card);
        Assert.Equal("Level 2", Find(Caption).GetComponent<Text>()!.text);
        Assert.Equal(1, Logged("level_complete_1"));
        Assert.Equal(1, Logged("show_full_house"));
        Assert.Equal(140, Gold);
    }

    [Fact]
    public void A_press_on_next_again_while_its_card_is_up_reaches_the_card_not_the_game()
    {
        WinAndWaitForButtons();
        // Taken before the card opens, so the later taps fall on the same spot of the screen, now
        // under the card.
        Vector2 at = CentreOf(Find(Next));
        TapAt(at);
        Assert.NotNull(Card);
        TapAt(at);
        TapAt(at);

        Assert.Equal(1, Logged("req_full"));
        Assert.Equal(0, Logged("limit_ad"));
        Assert.Single(host.World.FindObjectsOfType<HouseAd>());
    }

    [Fact]
    public void A_skip_asked_for_while_the_hero_s_win_is_under_way_counts_the_level_once()
    {
        GameObject level = Controller.Level!;
        Hero hero = level.GetComponentInChildren<Hero>()!;
        IReadOnlyList<LevelMove> moves = LevelMoves.Find(level);
        // Order gives indexes into moves, in the sequence to play them, with the level's recorded
        // data as a guide.
        foreach (int index in LevelMoves.Order(moves, LevelMoves.Recorded(level)).Order)
        {
            LevelMove move = moves[index];
            MoveStroke stroke = MoveStroke.Begin(host.World, level, move)!;
            while (!stroke.Done)
            {
                // The input has to be fed before the frame runs, or that frame would not see this
                // step of the stroke.
                stroke.FeedNext(host.World.Input);
                host.RunFrame();
            }
        }
        // Stops as soon as the hero has won but before the end popup, which is the moment the skip
        // has to land in.
        Assert.True(host.RunUntil(() => hero.isWin, 15), "the recorded moves did not win level 1");

        Click("UI/PanelLevel/Skip");
        Assert.NotNull(Card);
        host.RunFrames(310);
        host.PressKey(Key.Escape);
        // Six seconds leave time for the win's own ending to run after the skip, so a second count
        // or a late popup would be caught below.
        host.RunSeconds(6);

        Assert.Equal((1, 1), Keys);
        Assert.Equal("Level 2", Find(Caption).GetComponent<Text>()!.text);
        Assert.Equal("", Shown);
        // The level counts as skipped, so the 100 coins for a win are not added.
        Assert.Equal(40, Gold);
        Assert.Equal(1, Logged("success_reward_house"));
    }
}
