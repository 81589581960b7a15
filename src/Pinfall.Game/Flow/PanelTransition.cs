using Pinfall.Game.Ui;

namespace Pinfall.Game.Flow;

/// <summary>
/// How the controller's popups come and go: shown with their <see cref="PopupEntrance"/> (the one the
/// scene gives them, or a plain one), hidden at once.
/// </summary>
public static class PanelTransition
{
    /// <summary>Shows <paramref name="panel"/> with its entrance; one already shown stays as it is.</summary>
    public static void Open(GameObject? panel)
    {
        if (panel == null || panel.activeSelf) return;
        PopupEntrance.Ensure(panel);
        panel.SetActive(true);
    }

    /// <summary>Hides <paramref name="panel"/> at once; its entrance resets for the next opening.</summary>
    public static void Close(GameObject? panel)
    {
        if (panel != null) panel.SetActive(false);
    }

    /// <summary>Opens or closes <paramref name="panel"/>.</summary>
    public static void Set(GameObject? panel, bool visible)
    {
        if (visible) Open(panel);
        else Close(panel);
    }
}
