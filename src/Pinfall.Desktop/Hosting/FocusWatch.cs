namespace Pinfall.Desktop.Hosting;

/// <summary>
/// When the window's focus should pause the game: once it has had the focus and lost it, until it has
/// it again. A window that never had the focus (started behind another, or on a display without a
/// window manager) plays on: it has lost nothing.
/// </summary>
public sealed class FocusWatch
{
    private bool hadFocus;

    /// <summary>Whether the game is held for the focus now.</summary>
    public bool Holding { get; private set; }

    /// <summary>Reads this frame's focus; true when <see cref="Holding"/> changed.</summary>
    public bool Update(bool focused)
    {
        if (focused) hadFocus = true;
        bool hold = hadFocus && !focused;
        if (hold == Holding) return false;
        Holding = hold;
        return true;
    }
}
