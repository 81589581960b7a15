using Pinfall.Engine.Tweening;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Ui;

/// <summary>
/// Opens a popup softly: each time it is shown its card grows from a little smaller with a slight
/// overshoot while the whole popup fades in. Hiding is immediate.
/// </summary>
public sealed class PopupEntrance : Behaviour
{
    private const float StartScale = 0.8f;

    /// <summary>What grows in; the popup's own object fades.</summary>
    public Transform? card;

    public float duration = 0.25f;

    [NotCopied] private CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>();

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
