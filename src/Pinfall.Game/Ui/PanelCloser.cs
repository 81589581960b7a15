namespace Pinfall.Game.Ui;

/// <summary>Hides the panel it sits on: the close button of a prompt that no game rule closes (the update prompt).</summary>
public sealed class PanelCloser : Behaviour
{
    /// <summary>Hides this panel at once.</summary>
    public void Close() => gameObject.SetActive(false);
}
