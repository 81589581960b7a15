using System.Collections;
using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Ui;

/// <summary>
/// One coin of a reward burst. Shown, it jumps to a random spot near the burst's centre, stays
/// invisible for up to 0.2 s, shows for 0.4 s, then flies into the coin icon in 0.8 s and hides.
/// Positions are in the popup's canvas units.
/// </summary>
public sealed class ItemEffectCoin : Behaviour
{
    private const int ScatterRange = 50;
    private const float MaxAppearDelay = 0.2f;
    private const float HoldTime = 0.4f;
    private const float FlightTime = 0.8f;

    public EffectCoin? effectCoin;

    private Image? image;
    private RectTransform? rect;

    protected override void Awake()
    {
        effectCoin = transform.parent?.gameObject.GetComponent<EffectCoin>();
        image = GetComponent<Image>();
        rect = GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        var scatter = new Vector2(GameRandom.Range(-ScatterRange, ScatterRange), GameRandom.Range(-ScatterRange, ScatterRange));
        if (rect != null) rect.anchoredPosition = scatter;
        StartCoroutine(DelayShowImage(GameRandom.Range(0f, MaxAppearDelay)));
    }

    protected override void OnDisable()
    {
        if (image != null) image.enabled = false;
        // A flight cut short by a new burst must not land and hide the restarted coin.
        Tween.Kill(this);
    }

    private IEnumerator DelayShowImage(float time)
    {
        yield return Wait.Seconds(time);
        if (image != null) image.enabled = true;
        yield return Wait.Seconds(HoldTime);
        FlyToIcon();
    }

    private void FlyToIcon()
    {
        GameObject? icon = effectCoin != null ? effectCoin.iconCoinShop : null;
        RectTransform? iconRect = icon != null ? icon.GetComponent<RectTransform>() : null;
        if (rect == null || iconRect == null) return;
        RectTransform coin = rect;
        Vector2 from = coin.anchoredPosition;
        // The icon's place is taken now; the coin flies there even if the icon moves meanwhile.
        Vector2 to = from + iconRect.GetCanvasRect().center - coin.GetCanvasRect().center;
        float progress = 0f;
        Tween.To(() => progress, t =>
            {
                progress = t;
                coin.anchoredPosition = Vector2.Lerp(from, to, t);
            }, 1f, FlightTime, this)
            .OnComplete(() => gameObject.SetActive(false));
    }
}
