/*
 * Runs the main scene with the house advertisements as its ad network and checks what a show does
 * to the game: when its card may be closed, what the caller is answered, which event is logged and
 * whether play stops. A test calls Start with a mode first, because the host and the ads are null
 * until then; it asks Pacing for a show and moves time on by running frames. The names of logged
 * events gather in one list, which the tests read from its end.
 */
using System.Numerics;
using Pinfall.Desktop.Launch;
using Pinfall.Desktop.Services;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Input;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Services;
using Pinfall.Game.Ui;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>The house advertisements of the window, shown through the game's ad pacing in the real main scene.</summary>
[Collection(MainSceneCollection.Name)]
public sealed class HouseAdMediationTests : IDisposable
{
    private readonly List<string> events = new();
    private GameHost host = null!;
    private HouseAdMediation ads = null!;

    /// <summary>
    /// FIRST_PLAYER goes into the store before the scene loads, so the game finds it there from its
    /// first frame.
    /// </summary>
    private void Start(AdsMode mode)
    {
        ads = new HouseAdMediation(mode);
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameConstants.FIRST_PLAYER, 1);
        host = HouseAdGame.Start(ads, store, events, out _);
        host.RunFrames(2);
    }

    public void Dispose() => host?.Dispose();

    private static AdManager Pacing => AdManager.Ins!;

    private HouseAd? Card => host.World.FindObjectOfType<HouseAd>();

    /// <summary>
    /// Also false when no card is up, since a null chain does not equal true; a false here does not
    /// prove that a card exists.
    /// </summary>
    private bool CloseShown => Card?.closeButton?.activeInHierarchy == true;

    private void ClickClose()
    {
        Vector2 centre = Card!.closeButton!.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.PressScreen(centre);
        host.ReleaseScreen(centre);
    }

    private float Bar => host.World.FindObjectOfType<Loading>()!.valProgress;

    [Fact]
    public void An_interstitial_card_pauses_the_game_and_closes_only_after_its_3_second_countdown()
    {
        Start(AdsMode.House);
        // Into the loading bar's filling, which advances a step each frame of play.
        host.RunFrames(45);
        int continued = 0;
        Pacing.ShowInter(() => continued++);
        host.RunFrame();
        // Sampled with the card already up, so finding the same values 180 frames later shows that
        // play stood still.
        double time = host.Time;
        float bar = Bar;

        host.RunFrames(60);
        Assert.Equal("2", Card!.countdownText!.text);
        Assert.False(CloseShown);
        host.PressKey(Key.Escape);
        host.RunFrames(100);
        Assert.False(CloseShown);
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsInterstitialAvailable);

        // So far 1 + 60 + 100 = 161 frames have been run, short of the 180 that make 3 seconds at
        // 60 a second; these 20 bring the count to 181.
        host.RunFrames(20);
        Assert.True(CloseShown);
        Assert.Equal((time, bar), (host.Time, Bar));
        Assert.Equal(0, continued);

        ClickClose();

        Assert.Equal(1, continued);
        Assert.Equal("show_full_house", events[^1]);
        Assert.False(host.World.IsPaused);
        host.RunFrame();
        Assert.Null(Card);
        Assert.True(host.Time > time && Bar > bar);
    }

    [Theory]
    [InlineData(2.0, false, "cancel_reward_house")]
    [InlineData(5.1, true, "success_reward_house")]
    public void A_rewarded_card_may_be_closed_at_any_time_and_pays_only_after_its_5_second_countdown(double closeAfter, bool paid, string outcome)
    {
        Start(AdsMode.House);
        var answers = new List<bool>();
        Pacing.ShowReward(answers.Add);
        host.RunFrame();
        Assert.True(CloseShown);

        // At 60 frames a second, 2.0 gives 120 frames, well short of the 300 in the countdown, and
        // 5.1 gives 306, just past it.
        host.RunFrames((int)(closeAfter * 60));
        Assert.Equal(paid ? "Reward earned! Close to collect" : "Watch to the end for your reward", Card!.status!.text);
        ClickClose();

        Assert.Equal([paid], answers);
        Assert.Equal(outcome, events[^1]);
        Assert.False(host.World.IsPaused);
    }

    [Fact]
    public void Escape_closes_a_card_that_may_be_closed()
    {
        Start(AdsMode.House);
        var answers = new List<bool>();
        Pacing.ShowReward(answers.Add);
        host.RunFrames(10);

        host.PressKey(Key.Escape);

        Assert.Equal([false], answers);
    }

    [Fact]
    public void With_no_ads_nothing_is_ever_available_and_the_game_goes_on_at_once()
    {
        Start(AdsMode.None);
        int continued = 0;
        var answers = new List<bool>();

        Pacing.ShowInter(() => continued++);
        Pacing.ShowReward(answers.Add);

        // The test has run no frame since the two calls, so both answers came without waiting for
        // one; Single also fails on a second answer.
        Assert.Equal((1, false), (continued, answers.Single()));
        Assert.Equal(["req_full_no", "req_reward_no"], events.TakeLast(2));
        Assert.Null(Card);
    }

    [Fact]
    public void Failing_ads_end_every_show_at_once_closed_or_not_watched()
    {
        Start(AdsMode.Fail);
        int continued = 0;
        var answers = new List<bool>();

        Pacing.ShowInter(() => continued++);
        Pacing.ShowReward(answers.Add);

        Assert.Equal((1, false), (continued, answers.Single()));
        // A failed interstitial logs the same event as a card that was shown and closed; a failed
        // reward logs the cancel event.
        Assert.Equal(["req_full", "show_full_house", "req_reward", "cancel_reward_house"], events.TakeLast(4));
        Assert.Null(Card);
        Assert.False(host.World.IsPaused);
    }
}
