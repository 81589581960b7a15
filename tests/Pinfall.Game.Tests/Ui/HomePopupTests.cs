/*
 * Plays the home screen as a returning player would, clicking the buttons of the settings and the
 * skin shop and reading the result from the screen, the store, the sound and the logged events.
 * AtHome builds the run and hands it over once loading is done, with the test's event recorder
 * registered as the analytics service. Each test owns its run and disposes of it. Most leave about
 * half a second between opening a popup and clicking inside it. One test carries a save from one
 * run into the next.
 */
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Ui;
using static Pinfall.Game.Services.SoundManager;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The home screen's settings and skin shop, played through their buttons in the real main scene.</summary>
public sealed class HomePopupTests
{
    private const string Settings = "UI/PanelStart/PanelSetting";
    private const string Shop = "UI/PanelStart/PanelSkin";
    private const string Buy = Shop + "/Card/Buy";
    private const string Switch = Shop + "/Card/Switch";

    /// <summary>
    /// One recorder serves the whole test, so events from earlier steps stay in it until it is
    /// cleared.
    /// </summary>
    private readonly RecordingAnalytics analytics = new();

    /// <summary>A returning player at the home screen, the loading bar done.</summary>
    private GameRun AtHome(InMemoryKeyValueStore? store = null, params (string Key, int Value)[] keys)
    {
        // These keys are used only when no store is given. A caller that passes its own store must
        // have put everything in it beforehand, the first-player mark included, because the keys
        // argument is then ignored.
        var saved = new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1 };
        // Keys given by the test are written last, so they win over the first-player mark set
        // above.
        foreach ((string key, int value) in keys) saved[key] = value;
        var run = new GameRun(store is null ? saved : null, services: new WorldServices().Set<IAnalytics>(analytics), store: store);
        run.FinishLoading();
        Assert.True(run.Shown("UI/PanelStart"));
        return run;
    }

    /// <summary>
    /// On and Off are two separate objects of the toggle, so checking both also catches a toggle
    /// that shows the two together or neither.
    /// </summary>
    private static bool On(GameRun run, string toggle) => run.Shown(Settings + "/Card/" + toggle + "/Toggle/On");

    private static bool Off(GameRun run, string toggle) => run.Shown(Settings + "/Card/" + toggle + "/Toggle/Off");

    private static SkeletonData Preview(GameRun run) => run.Find(Shop + "/Card/Preview").GetComponent<SkeletonGraphic>()!.skeletonData!;

    /// <summary>
    /// The price is 2000: the first row is one coin short, the second pays with the exact sum, and
    /// the third keeps 500.
    /// </summary>
    [Theory]
    [InlineData(1999, false)]
    [InlineData(2000, true)]
    [InlineData(2500, true)]
    public void The_buy_button_reacts_only_when_the_coins_cover_the_price(int gold, bool canBuy)
    {
        using GameRun run = AtHome(null, (GameConstants.GOLD, gold));
        run.Click("UI/PanelStart/Skins");
        Assert.True(run.Shown(Shop));
        Assert.Contains("click_girl_skin", analytics.Names);
        // The caption follows the price constant, while the rows and the sums below have 2000
        // written out; a new price means changing those as well.
        Assert.Equal(Economy.PriceGirlSkin.ToString(), run.Caption(Buy + "/Caption"));
        Assert.True(run.Shown(Buy));
        Assert.False(run.Shown(Switch));
        CanvasGroup group = run.Find(Buy).GetComponent<CanvasGroup>()!;
        // The button stays visible when the coins are short but is closed to input, which is why
        // the click further down changes nothing.
        Assert.Equal(canBuy, group.interactable);
        Assert.Equal(canBuy, group.blocksRaycasts);

        run.Host.RunSeconds(0.5);
        // The click is made in both cases; when it is refused, the balance, the two skin keys and
        // the buttons must stay as they were.
        run.Click(Buy);
        Assert.Equal(canBuy ? gold - 2000 : gold, run.Store.GetInt(GameConstants.GOLD));
        Assert.Equal(canBuy ? 1 : 0, run.Store.GetInt(GameConstants.BUY_GIRL_SKIN));
        Assert.Equal(canBuy ? 1 : 0, run.Store.GetInt(GameConstants.CURR_GIRL_SKIN));
        Assert.Equal(canBuy, run.Shown(Shop + "/Card/Success"));
        Assert.Equal(canBuy, run.Shown(Switch));
        Assert.Equal(!canBuy, run.Shown(Buy));
        // Counted by the start of the name, because the reached level is added at the end; the
        // next test checks that part.
        Assert.Equal(canBuy ? 1 : 0, analytics.Names.Count(e => e.StartsWith("buy_girl_skin_", StringComparison.Ordinal)));
        Assert.Equal((gold - (canBuy ? 2000 : 0)).ToString(), run.Caption("UI/ButtonCoin/Amount"));
    }

    [Fact]
    public void Buying_names_the_reached_level_and_puts_the_skin_on_at_once()
    {
        using GameRun run = AtHome(null, (GameConstants.GOLD, 2000), (GameConstants.LEVEL, 12));
        run.Click("UI/PanelStart/Skins");
        run.Host.RunSeconds(0.5);
        run.Click(Buy);
        // The 12 at the end is the level saved above.
        Assert.Contains("buy_girl_skin_12", analytics.Names);
        // Read straight after the click with no frame in between, so the preview must change
        // within the purchase itself.
        Assert.Equal("PrincessRoyal", Preview(run).Name);
    }

    [Fact]
    public void Switching_twice_after_buying_returns_to_the_bought_skin_and_logs_each_switch()
    {
        using GameRun run = AtHome(null, (GameConstants.GOLD, 2000));
        run.Click("UI/PanelStart/Skins");
        run.Host.RunSeconds(0.5);
        run.Click(Buy);
        // Clears away the events of opening the shop and buying, so the exact list at the end
        // holds only the switches.
        analytics.Clear();
        // The switch button pops in where the buy button was.
        run.Host.RunSeconds(0.4);

        // Buying has already put the new skin on, so the first switch goes back to skin 0 and the
        // second returns to skin 1.
        run.Click(Switch);
        Assert.Equal(0, run.Store.GetInt(GameConstants.CURR_GIRL_SKIN));
        Assert.Equal("Princess", Preview(run).Name);
        Assert.Equal("Princess", run.Caption(Shop + "/Card/Message"));
        run.Click(Switch);
        Assert.Equal(1, run.Store.GetInt(GameConstants.CURR_GIRL_SKIN));
        Assert.Equal("PrincessRoyal", Preview(run).Name);
        Assert.Equal("Royal Princess", run.Caption(Shop + "/Card/Message"));
        Assert.Equal(["switch_skin_0", "switch_skin_1"], analytics.Names.ToArray());
        // Switching changes only the skin worn; the purchase stays recorded.
        Assert.Equal(1, run.Store.GetInt(GameConstants.BUY_GIRL_SKIN));
    }

    [Fact]
    public void Switching_before_buying_does_nothing_and_closing_the_shop_logs_nothing()
    {
        using GameRun run = AtHome(null, (GameConstants.GOLD, 50));
        // The shop is opened directly, because its home screen button logs click_girl_skin and
        // that would break the check for skin events below.
        run.Find(Shop).SetActive(true);
        // Called on the popup itself, since the switch button is hidden until the skin has been
        // bought.
        run.Find("UI/PanelStart").GetComponent<HomePopup>()!.SwitchSkin();
        Assert.Equal(0, run.Store.GetInt(GameConstants.CURR_GIRL_SKIN));
        run.Host.RunSeconds(0.5);
        run.Click(Shop + "/Card/Close");
        Assert.False(run.Shown(Shop));
        Assert.DoesNotContain(analytics.Names, e => e.Contains("skin", StringComparison.Ordinal));
        // The close button still makes its tap sound, so the click did arrive even though nothing
        // was logged.
        Assert.True(run.Sound.IsPlaying(SoundName.sfx_tap));
    }

    [Fact]
    public void The_settings_toggles_are_stored_and_survive_a_new_world_on_the_same_save()
    {
        // Declared outside the block because the saved values have to outlive the first run, which
        // is disposed of at its end.
        IReadOnlyDictionary<string, int> saved;
        using (GameRun run = AtHome())
        {
            run.Click("UI/PanelStart/Settings");
            Assert.True(run.Shown(Settings));
            Assert.True(run.Controller.isPopup);
            // With nothing saved for them, all three settings start as on.
            Assert.True(On(run, "Music") && On(run, "Sound") && On(run, "Vibration"));
            run.Host.RunSeconds(0.5);
            run.Click(Settings + "/Card/Music");
            run.Click(Settings + "/Card/Vibration");
            Assert.True(Off(run, "Music") && !On(run, "Music"));
            Assert.True(On(run, "Sound"));
            Assert.True(Off(run, "Vibration"));
            run.Click(Settings + "/Card/Close");
            Assert.False(run.Shown(Settings));
            Assert.False(run.Controller.isPopup);
            saved = run.Store.Snapshot();
        }
        // A stored 1 means off. Sound was not touched and may have no key at all, so a missing
        // value is read as 0, which means on.
        Assert.Equal((1, 0, 1), (saved["Music"], saved.GetValueOrDefault("Sound"), saved["Virber"]));

        // A new world over what the first one saved, as the next run of the game reads its save file.
        var store = new InMemoryKeyValueStore();
        foreach ((string key, int value) in saved) store.SetInt(key, value);
        using GameRun again = AtHome(store);
        Assert.False(again.Sound.IsMusicOn);
        Assert.True(again.Sound.IsSoundOn);
        Assert.False(again.Sound.IsVibrating);
        // The home music would start after half a second, so a silent full second shows that the
        // stored setting holds it back.
        again.Host.RunSeconds(1);
        Assert.False(again.Sound.IsPlaying(SoundName.bgmusic_home));
        again.Click("UI/PanelStart/Settings");
        Assert.True(Off(again, "Music") && On(again, "Sound") && Off(again, "Vibration"));
    }

    [Fact]
    public void The_home_music_starts_half_a_second_after_the_home_screen_and_follows_the_music_toggle()
    {
        using GameRun run = AtHome();
        // Just past the half second after which the music starts.
        run.Host.RunSeconds(0.6);
        Assert.True(run.Sound.IsPlaying(SoundName.bgmusic_home));
        run.Click("UI/PanelStart/Settings");
        run.Host.RunSeconds(0.5);
        run.Click(Settings + "/Card/Music");
        // The toggle acts within the click: the music stops and, on the second click, starts again
        // without a frame or a new delay.
        Assert.False(run.Sound.IsPlaying(SoundName.bgmusic_home));
        run.Click(Settings + "/Card/Music");
        Assert.True(run.Sound.IsPlaying(SoundName.bgmusic_home));

        // Music is playing again at this point, so the silence that follows comes from starting
        // the game and not from the toggle.
        run.Controller.StartGame();
        Assert.False(run.Sound.IsPlaying(SoundName.bgmusic_home));
    }

    /// <summary>
    /// The first row supplies a version through the app info service. The second registers none,
    /// and the caption must then fall back to AppVersion.Current.
    /// </summary>
    [Theory]
    [InlineData("2.7.1")]
    [InlineData(null)]
    public void The_settings_name_the_version_being_played_under_the_close_button(string? version)
    {
        var services = new WorldServices();
        if (version is not null) services.Set<IAppInfo>(new FakeAppInfo(version));
        using GameRun run = GameRun.Returning(services);
        run.FinishLoading();

        run.Click("UI/PanelStart/Settings");

        Assert.True(run.Shown(Settings + "/Card/Version"));
        Assert.Equal("Version " + (version ?? AppVersion.Current), run.Caption(Settings + "/Card/Version"));
        // The caption under it takes no press from the close button.
        run.Host.RunSeconds(0.5);
        run.Click(Settings + "/Card/Close");
        Assert.False(run.Shown(Settings));
    }
}
