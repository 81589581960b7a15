using System.Collections;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Storage;
using Pinfall.Engine.Timing;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;

namespace Pinfall.Game.Ui;

/// <summary>
/// The popup of a won level. Each showing opens the reward box and throws a burst of coins at 0.2 s, pays
/// the base reward and reveals the next and ×3 buttons at 1 s. The ×3 button asks for a rewarded video
/// and, when it was watched to the end, pays three times the base reward on top and replays the box and
/// the burst; it can pay once per showing, after which it stays on screen but is drawn disabled, as it is
/// whenever no video is available. Coins a player has earned are not lost to leaving early: a video
/// watched to the end pays even if the popup has gone meanwhile, and going home within the first second
/// pays the base reward on the way (<see cref="PayBaseReward"/>).
/// </summary>
public sealed class LevelCompletePopup : Behaviour
{
    private const float PayDelay = 1f;
    private const float BoxDelay = 0.2f;
    private const string BoxAnimation = "animation";
    private const int AdMultiplier = 3;

    public GameObject? nextButton;

    /// <summary>The ×3 button; it keeps the name the popup's layout gives it.</summary>
    public GameObject? coinX2Button;

    public EffectCoin? effectCoin;

    /// <summary>The light behind the coins, shown with each burst.</summary>
    public GameObject? effectCoinX;

    public Text? textLevel;

    public SkeletonGraphic? sgBoxEndGame;

    /// <summary>The coins this showing has paid, as "+100"; counts up when the ×3 reward lands.</summary>
    public Text? textReward;

    /// <summary>The ×3 reward of this showing has been paid.</summary>
    [NotCopied] private bool paidX3;

    /// <summary>The base reward of this showing has been paid.</summary>
    [NotCopied] private bool paidBase;

    /// <summary>Counts the showings, so that a video's answer knows whether its showing is still up.</summary>
    [NotCopied] private int showing;

    /// <summary>A rewarded video asked for by this showing is still on screen.</summary>
    [NotCopied] private bool waitingForVideo;

    private IKeyValueStore Store => gameObject.World.Store;

    protected override void OnEnable()
    {
        showing++;
        paidX3 = false;
        paidBase = false;
        waitingForVideo = false;
        Show(nextButton, false);
        Show(coinX2Button, false);
        Show(effectCoinX, false);
        StartCoroutine(DelayShowButtonNext());
        StartCoroutine(DelayShowEffect());
        if (textLevel != null) textLevel.text = "Level " + Store.GetInt(GameConstants.PICK_LEVEL);
        ShowPaid(Economy.BaseEarnGold);
    }

    protected override void Update() => RefreshX3();

    /// <summary>The ×3 button: a rewarded video for three times the base reward on top.</summary>
    public void EarnX2Coin()
    {
        if (!CanOfferX3()) return;
        Show(effectCoinX, false);
        AdManager? ads = AdManager.Ins;
        if (ads == null) return;
        waitingForVideo = true;
        int asked = showing;
        bool answered = false;
        ads.ShowReward(watched =>
        {
            // One answer per request: the ad pacing keeps one callback, which a later request may run again.
            if (answered) return;
            answered = true;
            bool current = asked == showing && gameObject.activeInHierarchy;
            if (current) waitingForVideo = false;
            if (!watched || (current && paidX3))
            {
                RefreshX3();
                return;
            }
            // A video watched to the end pays, even when its popup has gone meanwhile; the box and the
            // burst replay only on the popup that asked for it.
            long reward = (long)Economy.BaseEarnGold * AdMultiplier;
            CoinManager.instance?.AddCoin(reward);
            GameServices.Analytics(gameObject.World).LogEvent("earn_x3_coin");
            if (!current) return;
            paidX3 = true;
            ShowPaid((long)Economy.BaseEarnGold * (AdMultiplier + 1));
            RefreshX3();
            StartCoroutine(DelayShowEffect());
        });
        RefreshX3();
    }

    /// <summary>
    /// Pays this showing's base reward now if it has not come yet: a won level left for the home screen
    /// within the popup's first second keeps its coins.
    /// </summary>
    public void PayBaseReward()
    {
        if (paidBase || !gameObject.activeInHierarchy) return;
        paidBase = true;
        CoinManager.instance?.AddCoin(Economy.BaseEarnGold);
    }

    /// <summary>Whether ×3 can act now: not paid yet this showing, no video pending, and one available.</summary>
    public bool CanOfferX3() => !paidX3 && !waitingForVideo && GameServices.Ads(gameObject.World).IsRewardedVideoAvailable;

    private IEnumerator DelayShowButtonNext()
    {
        yield return Wait.Seconds(PayDelay);
        PayBaseReward();
        CoinManager.instance?.ShowHideCoin(false);
        Show(nextButton, true);
        Show(coinX2Button, true);
        RefreshX3();
    }

    private IEnumerator DelayShowEffect()
    {
        SkeletonGraphic? box = sgBoxEndGame;
        if (box != null && box.IsValid) box.state.SetEmptyAnimation(0, 0f);
        yield return Wait.Seconds(BoxDelay);
        if (box != null && box.IsValid) box.Play(BoxAnimation, false);
        effectCoin?.ShowEffect();
        Show(effectCoinX, true);
    }

    /// <summary>Draws ×3 disabled (faded, not clickable) whenever it cannot act.</summary>
    private void RefreshX3()
    {
        if (coinX2Button == null || !coinX2Button.activeSelf) return;
        bool usable = CanOfferX3();
        if (coinX2Button.GetComponent<Button>() is { } button) button.interactable = usable;
        if (coinX2Button.GetComponent<CanvasGroup>() is { } group) group.alpha = usable ? 1f : DisabledAlpha;
    }

    private void ShowPaid(long coins)
    {
        if (textReward != null) textReward.text = "+" + coins;
    }

    /// <summary>How a button that cannot act now is drawn.</summary>
    public const float DisabledAlpha = 0.45f;

    private static void Show(GameObject? target, bool visible)
    {
        if (target != null) target.SetActive(visible);
    }
}
