namespace Pinfall.Desktop.Layout;

/// <summary>What the pointer did since the last frame, as the game is told.</summary>
public enum PointerAction
{
    None,
    Move,
    Press,
    Release,
}
