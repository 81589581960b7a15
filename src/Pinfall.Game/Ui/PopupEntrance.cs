using Pinfall.Engine.Tweening;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Ui;

/// <summary>
/// Opens a popup softly: each time it is shown its card grows from a little smaller with a slight
/// overshoot while the whole popup fades in, so a popup never appears as a hard cut. Hiding is
/// immediate, and a popup hidden half-way in opens from the start the next time.
/// </summary>
public sealed class PopupEntrance : Behaviour
{
    /// <summary>The card's scale when the entrance starts.</summary>
    public const float StartScale = 0.85f;

    /// <summary>The name of the part of a popup that grows, for popups given their entrance by code.</summary>
    public const string CardName = "Card";

    /// <summary>What grows in; the popup's own object fades.</summary>
    public Transform? card;

    /// <summary>Length of the entrance, in seconds.</summary>
    public float duration = 0.25f;

    [NotCopied] private CanvasGroup? group;

    /// <summary>
    /// The entrance of <paramref name="popup"/>: the one its template gives, else one added now that
    /// grows its child "Card" (or the whole popup) and fades it.
    /// </summary>
    public static PopupEntrance Ensure(GameObject popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.GetComponent<PopupEntrance>() is { } entrance) return entrance;
        if (popup.GetComponent<CanvasGroup>() == null) popup.AddComponent<CanvasGroup>();
        entrance = popup.AddComponent<PopupEntrance>();
        entrance.card = popup.transform.Find(CardName) ?? popup.transform;
        entrance.group = popup.GetComponent<CanvasGroup>();
        return entrance;
    }

    protected override void Awake() => group ??= GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (card != null)
        {
            card.KillTweens();
            card.localScale = new System.Numerics.Vector2(StartScale, StartScale);
            card.TweenScale(1f, duration).SetEase(Ease.OutBack);
        }
        if (group != null)
        {
            CanvasGroup fading = group;
            fading.alpha = 0f;
            Tween.To(() => fading.alpha, a => fading.alpha = a, 1f, duration * 0.8f, this);
        }
    }

    protected override void OnDisable()
    {
        Tween.Kill(this);
        card?.KillTweens();
        if (card != null) card.localScale = System.Numerics.Vector2.One;
        if (group != null) group.alpha = 1f;
    }
}
