using System.Numerics;

namespace Pinfall.Desktop.Layout;

/// <summary>
/// Turns the window's button state into the game's pointer events. A press counts only on the game area
/// (a click in a bar does nothing); once pressed, the pointer follows even into the bars, pulled onto the
/// area's edge, and the release is always delivered, so a drag never sticks.
/// </summary>
public sealed class PointerTracker
{
    private Vector2 last = new(float.NaN);
    private bool wasDown;

    /// <summary>Whether the game currently sees the pointer held.</summary>
    public bool Held { get; private set; }

    /// <summary>The event for this frame given the button state and the pointer's window position, and where it happened in game-area pixels.</summary>
    public (PointerAction Action, Vector2 Position) Update(bool down, Vector2 window, in Letterbox box)
    {
        Vector2 area = box.WindowToArea(window);
        bool pressed = down && !wasDown;
        wasDown = down;
        if (!Held)
        {
            // Only the moment the button goes down counts: a press begun in a bar stays out of the game.
            if (pressed && box.Contains(area))
            {
                Held = true;
                last = area;
                return (PointerAction.Press, area);
            }
            // Hovering on the area still moves the game's pointer, so hover effects follow the mouse.
            if (!down && box.Contains(area) && area != last)
            {
                last = area;
                return (PointerAction.Move, area);
            }
            return (PointerAction.None, area);
        }
        Vector2 clamped = box.Clamp(area);
        if (!down)
        {
            Held = false;
            last = clamped;
            return (PointerAction.Release, clamped);
        }
        if (clamped == last) return (PointerAction.None, clamped);
        last = clamped;
        return (PointerAction.Move, clamped);
    }
}
