/*
 * Plays a level to its win in a headless game run and checks what the level-complete popup does as
 * game time passes. xUnit builds the class anew for each test, so the constructor gives each one
 * its own run, taken through loading and three seconds of play with 40 gold in the store. A test
 * then calls Win, advances the clock by fixed amounts and reads gold, captions and the box's
 * skeleton. The scripted ads and recording analytics stand in for the platform services, so a test
 * decides when and how a video ends.
 */
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Ui;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The popup of a won level in the real main scene: its timing, its payments and the ×3 video.</summary>
public sealed class LevelCompletePopupTests : IDisposable
{
    private const string Popup = "UI/PanelEnd";
    private const string Next = "UI/PanelEnd/Card/Next";
    private const string X3 = "UI/PanelEnd/Card/X3";

    private readonly ScriptedAds ads = new() { Interstitial = AdAnswer.Unavailable };
    private readonly RecordingAnalytics analytics = new();
    private readonly GameRun run;

    public LevelCompletePopupTests()
    {
        // The fakes must be in the services before the run is built, because the run receives them
        // through its constructor. The tests keep the same ads and analytics objects to steer and
        // read them later.
        var services = new WorldServices().Set<IAdMediation>(ads).Set<IAnalytics>(analytics);
        run = new GameRun(new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1, [GameConstants.GOLD] = 40 }, services: services);
        run.FinishLoading();
        run.Controller.StartGame();
        run.Host.RunSeconds(3);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Reads the stored balance rather than a caption, so a payment is checked where it is saved,
    /// apart from how it is drawn.
    /// </summary>
    private int Gold => run.Store.GetInt(GameConstants.GOLD);

    private SkeletonGraphic Box => run.Find("UI/PanelEnd/Card/Box").GetComponent<SkeletonGraphic>()!;

    private bool X3Usable => run.Find(X3).GetComponent<Button>()!.IsInteractable();

    /// <summary>
    /// Ends the level and requires the popup to be up at once. Time zero of the delays in each test
    /// is this call, since no frame runs between it and the return.
    /// </summary>
    private void Win()
    {
        run.Controller.EndGame();
        Assert.True(run.Shown(Popup));
    }

    [Fact]
    public void The_box_opens_at_a_fifth_of_a_second_and_the_base_reward_and_buttons_come_at_one_second()
    {
        Win();
        Assert.Equal("Level 1", run.Caption("UI/PanelEnd/Card/Message"));
        Assert.False(run.Shown(Next));
        Assert.False(run.Shown(X3));

        // The two checks bracket the opening: at 0.15 s the box has not started, at 0.25 s it has,
        // so a start at 0.2 s passes with a margin of 0.05 s on either side.
        run.Host.RunSeconds(0.15);
        Assert.NotEqual("animation", Box.state.GetCurrent(0)?.AnimationName);
        run.Host.RunSeconds(0.1);
        Assert.Equal("animation", Box.state.GetCurrent(0)?.AnimationName);
        Assert.True(run.Shown("UI/PanelEnd/Card/Glow"));
        Assert.Contains(run.Find("UI/PanelEnd/Card/CoinBurst").transform.Children, c => c.gameObject.activeSelf);

        // The clock now stands at 0.95 s and moves to 1.05 s after the next run, which brackets
        // the one-second payment in the same way.
        run.Host.RunSeconds(0.7);
        Assert.Equal(40, Gold);
        Assert.False(run.Shown(Next));
        run.Host.RunSeconds(0.1);
        Assert.Equal(40 + Economy.BaseEarnGold, Gold);
        Assert.True(run.Shown(Next));
        Assert.True(run.Shown(X3));
        Assert.Equal("+100", run.Caption("UI/PanelEnd/Card/Reward/Amount"));
        // The menu counter shows the new balance; the play counter has gone.
        Assert.True(run.Shown("UI/ButtonCoin"));
        Assert.False(run.Shown("UI/ButtonCoinInGame"));
        Assert.Equal("140", run.Caption("UI/ButtonCoin/Amount"));
    }

    [Fact]
    public void A_watched_video_pays_three_times_the_base_on_top_once_and_replays_the_box()
    {
        Win();
        run.Host.RunSeconds(1.5);
        Assert.True(X3Usable);

        run.Click(X3);
        Assert.True(ads.VideoShowing);
        Assert.False(X3Usable);
        ads.EndVideo(watched: true);
        // The base of 100 was paid at one second and the video adds 3 × 100, so the balance is 40
        // + 100 + 300 = 440. The caption shows the whole reward, 400, not the 300 just added.
        Assert.Equal(40 + 4 * Economy.BaseEarnGold, Gold);
        Assert.Equal("+400", run.Caption("UI/PanelEnd/Card/Reward/Amount"));
        Assert.Single(analytics.Names, "earn_x3_coin");
        // The box has left its opening as soon as the video ends, and starts it again within 0.25
        // s, as on the first showing.
        Assert.NotEqual("animation", Box.state.GetCurrent(0)?.AnimationName);
        run.Host.RunSeconds(0.25);
        Assert.Equal("animation", Box.state.GetCurrent(0)?.AnimationName);

        // Paid once per showing: the button stays, drawn disabled, and a press asks for nothing.
        Assert.True(run.Shown(X3));
        Assert.False(X3Usable);
        run.Click(X3);
        Assert.Equal(1, ads.VideosShown);
        Assert.Equal(40 + 4 * Economy.BaseEarnGold, Gold);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_logs_nothing_and_leaves_the_offer_open()
    {
        Win();
        run.Host.RunSeconds(1.5);
        run.Click(X3);
        ads.EndVideo(watched: false);
        // The base reward paid at one second stays; closing the video early takes nothing back.
        Assert.Equal(40 + Economy.BaseEarnGold, Gold);
        Assert.DoesNotContain("earn_x3_coin", analytics.Names);
        Assert.False(run.Shown("UI/PanelEnd/Card/Glow"));
        Assert.True(X3Usable);
    }

    [Fact]
    public void Without_a_video_to_show_the_x3_button_is_drawn_disabled()
    {
        ads.Video = AdAnswer.Unavailable;
        Win();
        run.Host.RunSeconds(1.5);
        Assert.True(run.Shown(X3));
        Assert.False(X3Usable);
        Assert.Equal(LevelCompletePopup.DisabledAlpha, run.Find(X3).GetComponent<CanvasGroup>()!.alpha);
        run.Click(X3);
        Assert.Equal(0, ads.VideosShown);

        // One frame with the popup already open is enough to enable the button, so the ad answer
        // has to be read again while the popup shows, not just when it opens.
        ads.Video = AdAnswer.Later;
        run.Host.RunFrame();
        Assert.True(X3Usable);
    }

    [Fact]
    public void Hiding_the_popup_within_its_first_second_cancels_that_showings_reward()
    {
        Win();
        run.Host.RunSeconds(0.5);
        run.Controller.PanelSwitch(LevelManager.PanelShow.End, false);
        // The clock ends at 2.5 s, well past the payment's moment, so a reward that was merely
        // delayed by hiding would show up here.
        run.Host.RunSeconds(2);
        Assert.Equal(40, Gold);
    }

    [Fact]
    public void The_box_rests_shut_then_shakes_and_stands_open_on_its_glow_and_gold()
    {
        Win();
        run.Host.RunFrame();
        // The same skeleton object is read through the whole test, while the lid's height is
        // copied now, at rest, to compare with the open pose later.
        Skeleton box = Box.skeleton;
        float shutLid = box.FindBone("lid")!.WorldPosition.Y;
        Assert.Null(box.FindSlot("glow")!.AttachmentName);
        Assert.Null(box.FindSlot("coins")!.AttachmentName);

        run.Host.RunSeconds(0.35);   // 0.15 s into the opening: shaking, still shut
        Assert.NotEqual(0f, box.FindBone("chest")!.Rotation);
        Assert.Null(box.FindSlot("glow")!.AttachmentName);

        // About 2.15 s after the win, or 1.95 s into the opening. The chest's rotation is compared
        // to three decimals because the shake should have settled back to zero.
        run.Host.RunSeconds(1.8);    // the opening is over; its last pose holds
        Assert.True(box.FindBone("lid")!.WorldPosition.Y > shutLid + 0.3f, "the lid should stand up off the chest");
        Assert.Equal(0f, box.FindBone("chest")!.Rotation, 3);
        Assert.Equal("glow", box.FindSlot("glow")!.AttachmentName);
        Assert.Equal("pile", box.FindSlot("coins")!.AttachmentName);
        Assert.True(box.FindSlot("glow")!.color.a > 0.9f);
    }
}
