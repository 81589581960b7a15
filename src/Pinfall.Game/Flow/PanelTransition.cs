using Pinfall.Engine.Tweening;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Flow;

/// <summary>
/// How the controller's popups come and go: a popup fades in while its card grows from a little under
/// its size, so it never appears as a hard cut; it hides at once, and comes back whole the next time.
/// </summary>
public static class PanelTransition
{
    /// <summary>Length of the entrance, in seconds.</summary>
    public const float OpenDuration = 0.25f;

    /// <summary>The card's scale when the entrance starts.</summary>
    public const float OpenScale = 0.85f;

    /// <summary>The name of the part of a popup that grows; a panel without one grows as a whole.</summary>
    public const string CardName = "Card";

    /// <summary>Shows <paramref name="panel"/> with the entrance; one already shown stays as it is.</summary>
    public static void Open(GameObject? panel)
    {
        if (panel == null || panel.activeSelf) return;
        CanvasGroup group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        Transform grows = panel.transform.Find(CardName) ?? panel.transform;
        Tween.Kill(group);
        grows.KillTweens();
        group.alpha = 0f;
        grows.localScale = new System.Numerics.Vector2(OpenScale);
        panel.SetActive(true);
        Tween.To(() => group.alpha, a => group.alpha = a, 1f, OpenDuration, group);
        grows.TweenScale(1f, OpenDuration).SetEase(Ease.OutBack);
    }

    /// <summary>Hides <paramref name="panel"/> at once, its entrance cut short so the next opening starts afresh.</summary>
    public static void Close(GameObject? panel)
    {
        if (panel == null) return;
        if (panel.GetComponent<CanvasGroup>() is { } group)
        {
            Tween.Kill(group);
            group.alpha = 1f;
        }
        Transform grows = panel.transform.Find(CardName) ?? panel.transform;
        grows.KillTweens();
        grows.localScale = System.Numerics.Vector2.One;
        panel.SetActive(false);
    }

    /// <summary>Opens or closes <paramref name="panel"/>.</summary>
    public static void Set(GameObject? panel, bool visible)
    {
        if (visible) Open(panel);
        else Close(panel);
    }
}
