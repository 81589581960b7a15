using System.Collections;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Storage;
using Pinfall.Engine.Timing;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Ui;

/// <summary>
/// The home screen's own panels: the settings (music, sound effects, vibration) and the skin shop, where
/// the one extra princess skin is bought with coins and then worn or taken off. Shown, it swaps the play
/// music for the home music half a second later and shows the menu coin counter; hidden, it stops the
/// home music.
/// </summary>
public sealed class HomePopup : Behaviour
{
    private const float HomeMusicDelay = 0.5f;
    private const string PreviewAnimation = "idle";

    public GameObject? popSetting;

    public GameObject? popNewGirl;

    /// <summary>The message shown once the skin has been bought.</summary>
    public GameObject? textBuySkinSuccess;

    public ButtonSetting? btnMusic;

    public ButtonSetting? btnSound;

    public ButtonSetting? btnViber;

    /// <summary>The princess in the shop.</summary>
    public SkeletonGraphic? skeletonGraphic;

    /// <summary>[0] the default princess, [1] the extra skin.</summary>
    public SkeletonData[] skins = [];

    /// <summary>[0] the buy button (with a canvas group), [1] the switch button.</summary>
    public GameObject[] buttonsNewGirl = [];

    public Text? textPrice;

    /// <summary>The name of the skin the preview shows, from <see cref="skinNames"/> (one per entry of <see cref="skins"/>).</summary>
    public Text? textSkinName;

    public string[] skinNames = [];

    private IKeyValueStore Store => gameObject.World.Store;

    private IAnalytics Analytics => GameServices.Analytics(gameObject.World);

    private static SoundManager? Sound => SoundManager.instance;

    protected override void OnEnable()
    {
        StartCoroutine(DelayPlaySound());
        CoinManager.instance?.ShowHideCoin(false);
    }

    protected override void OnDisable() => Sound?.StopSound(SoundName.bgmusic_home);

    private static IEnumerator DelayPlaySound()
    {
        Sound?.StopSound(SoundName.bgmusic_play);
        yield return Wait.Seconds(HomeMusicDelay);
        // Shown again within half a second, the home music must not start twice.
        if (Sound is { } sound && !sound.IsPlaying(SoundName.bgmusic_home)) sound.PlayMusic(SoundName.bgmusic_home);
    }

    /// <summary>Opens or closes the settings; the pins ignore the pointer while it is open.</summary>
    public void ButtonSetting(bool isOpen)
    {
        if (LevelManager.instance is { } controller) controller.isPopup = isOpen;
        if (popSetting != null) popSetting.SetActive(isOpen);
        SoundManager? sound = Sound;
        if (sound != null)
        {
            btnMusic?.ChangeButton(sound.IsMusicOn, true);
            btnSound?.ChangeButton(sound.IsSoundOn, true);
            btnViber?.ChangeButton(sound.IsVibrating, true);
        }
        sound?.PlaySound(SoundName.sfx_tap, false);
    }

    /// <summary>Music on or off; the home music follows at once.</summary>
    public void ButtonMusic()
    {
        if (Sound is not { } sound) return;
        btnMusic?.ChangeButton(!sound.IsMusicOn, false);
        sound.Togle(SoundManager.Type.Music);
        if (sound.IsMusicOn) sound.PlayMusic(SoundName.bgmusic_home);
        else sound.StopSound(SoundName.bgmusic_home);
        sound.PlaySound(SoundName.sfx_tap, false);
    }

    /// <summary>Sound effects on or off: the tap after the switch is heard only when they come on.</summary>
    public void ButtonSound()
    {
        if (Sound is not { } sound) return;
        btnSound?.ChangeButton(!sound.IsSoundOn, false);
        sound.Togle(SoundManager.Type.Sound);
        sound.PlaySound(SoundName.sfx_tap, false);
    }

    /// <summary>Vibration on or off; the setting is kept and shown (a desktop has nothing to vibrate).</summary>
    public void ButtonViber()
    {
        if (Sound is not { } sound) return;
        btnViber?.ChangeButton(!sound.IsVibrating, false);
        sound.Togle(SoundManager.Type.Virber);
        sound.PlaySound(SoundName.sfx_tap, false);
    }

    /// <summary>Opens or closes the skin shop; opening it is an analytics event.</summary>
    public void ButtonSkin(bool isOpen)
    {
        if (popNewGirl != null) popNewGirl.SetActive(isOpen);
        if (isOpen)
        {
            if (textBuySkinSuccess != null) textBuySkinSuccess.SetActive(false);
            InitSkin();
            Analytics.LogEvent("click_girl_skin");
        }
        Sound?.PlaySound(SoundName.sfx_tap, false);
    }

    /// <summary>Shows the price, buy (drawn disabled without enough coins) or switch, and the skin in use.</summary>
    public void InitSkin()
    {
        int current = Store.GetInt(GameConstants.CURR_GIRL_SKIN);
        if (textPrice != null) textPrice.text = Economy.PriceGirlSkin.ToString();
        bool canBuy = IsCanBuy();
        if (buttonsNewGirl.Length > 0 && buttonsNewGirl[0] != null && buttonsNewGirl[0].GetComponent<CanvasGroup>() is { } group)
        {
            group.interactable = canBuy;
            group.blocksRaycasts = canBuy;
            group.alpha = canBuy ? 1f : LevelCompletePopup.DisabledAlpha;
        }
        bool owned = Store.GetInt(GameConstants.BUY_GIRL_SKIN) != 0;
        if (buttonsNewGirl.Length > 0 && buttonsNewGirl[0] != null) buttonsNewGirl[0].SetActive(!owned);
        if (buttonsNewGirl.Length > 1 && buttonsNewGirl[1] != null) buttonsNewGirl[1].SetActive(owned);
        int shown = owned && current == 0 ? 0 : 1;
        if (textSkinName != null && shown < skinNames.Length) textSkinName.text = skinNames[shown];
        // Until it is bought, the preview shows the skin on sale, as the scene set it.
        if (!owned || skeletonGraphic == null || skins.Length < 2) return;
        skeletonGraphic.skeletonData = skins[current == 0 ? 0 : 1];
        skeletonGraphic.Initialize(true);
        skeletonGraphic.Play(PreviewAnimation, true);
    }

    public bool IsCanBuy() => CoinManager.instance is { } coins && coins.CurrentCoin >= Economy.PriceGirlSkin;

    /// <summary>Buys the extra skin with coins and puts it on at once.</summary>
    public void BuyGirlSkin()
    {
        if (!IsCanBuy()) return;
        CoinManager.instance!.MinusCoin(Economy.PriceGirlSkin);
        Store.SetInt(GameConstants.BUY_GIRL_SKIN, 1);
        Store.SetInt(GameConstants.CURR_GIRL_SKIN, 1);
        InitSkin();
        if (textBuySkinSuccess != null) textBuySkinSuccess.SetActive(true);
        Analytics.LogEvent("buy_girl_skin_" + Store.GetInt(GameConstants.LEVEL));
        Sound?.PlaySound(SoundName.sfx_tap, false);
    }

    /// <summary>Swaps between the default princess and the bought skin; does nothing before buying.</summary>
    public void SwitchSkin()
    {
        if (Store.GetInt(GameConstants.BUY_GIRL_SKIN) == 0) return;
        int current = Store.GetInt(GameConstants.CURR_GIRL_SKIN);
        if (current == 1) Store.SetInt(GameConstants.CURR_GIRL_SKIN, 0);
        else if (current == 0) Store.SetInt(GameConstants.CURR_GIRL_SKIN, 1);
        InitSkin();
        Analytics.LogEvent("switch_skin_" + Store.GetInt(GameConstants.CURR_GIRL_SKIN));
        Sound?.PlaySound(SoundName.sfx_tap, false);
    }
}
