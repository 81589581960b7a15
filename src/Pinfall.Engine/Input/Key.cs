namespace Pinfall.Engine.Input;

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    Escape,
    Space,
    Enter,
    Backspace,
    F11,
    Left,
    Right,
    Up,
    Down,
}
