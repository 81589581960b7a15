using System.Numerics;
using Pinfall.Engine.Input;

namespace Pinfall.Desktop.Layout;

/// <summary>
/// Turns the window's button state into the game's pointer events. A press counts only on the game area
/// (a click in a bar does nothing); once pressed, the pointer follows wherever the window system reports
/// it, into the bars and past the window's edge, as game-area pixels outside the area, which the game's
/// camera carries on into world points off the visible world. So a pin near the edge follows the drag
/// along its axis, and the release is always delivered, so a drag never sticks.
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
        // A position the window system could not give (not a number) keeps the last one.
        if (!float.IsFinite(area.X) || !float.IsFinite(area.Y)) area = last;
        if (!down)
        {
            Held = false;
            last = area;
            return (PointerAction.Release, area);
        }
        if (area == last) return (PointerAction.None, area);
        last = area;
        return (PointerAction.Move, area);
    }

    /// <summary>Updates as <see cref="Update"/> does and hands the event, if any, to the game's <paramref name="input"/>.</summary>
    public void Feed(InputState input, bool down, Vector2 window, in Letterbox box)
    {
        ArgumentNullException.ThrowIfNull(input);
        (PointerAction action, Vector2 position) = Update(down, window, box);
        switch (action)
        {
            case PointerAction.Press:
                input.PressPointer(position);
                break;
            case PointerAction.Move:
                input.MovePointer(position);
                break;
            case PointerAction.Release:
                input.ReleasePointer(position);
                break;
        }
    }
}
