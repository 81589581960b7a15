using System.Numerics;

namespace Pinfall.Engine.Input;

/// <summary>
/// The pointer and keys as the game sees them this frame. The host (a window or a test) feeds events at
/// any time; they are applied at the start of a frame, at most one press or release a frame, so a tap
/// that went down and up between two frames still gives one frame held and the release the next.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerEvent> pending = new();
    private readonly HashSet<Key> keysPending = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly Func<Vector2, Vector2> screenToWorld;

    internal InputState(Func<Vector2, Vector2> screenToWorld) => this.screenToWorld = screenToWorld;

    /// <summary>Size of the screen in pixels that pointer positions refer to.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080f, 1920f);

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerScreen { get; private set; }

    /// <summary>Pointer position in world units, through the current camera.</summary>
    public Vector2 PointerWorld => screenToWorld(PointerScreen);

    /// <summary>The primary button is held this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary button was released this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    // ---- fed by the host ----

    public void MovePointer(Vector2 screen) => pending.Enqueue(new PointerEvent(PointerEventKind.Move, screen));

    public void PressPointer(Vector2 screen) => pending.Enqueue(new PointerEvent(PointerEventKind.Press, screen));

    public void ReleasePointer(Vector2 screen) => pending.Enqueue(new PointerEvent(PointerEventKind.Release, screen));

    public void PressKey(Key key) => keysPending.Add(key);

    internal void BeginFrame()
    {
        while (pending.Count > 0)
        {
            PointerEvent e = pending.Peek();
            if (e.Kind == PointerEventKind.Move)
            {
                PointerScreen = e.Screen;
                pending.Dequeue();
                continue;
            }
            bool press = e.Kind == PointerEventKind.Press;
            if (press == PointerHeld)
            {
                // A second press while held (or a release while up) changes nothing but the position.
                PointerScreen = e.Screen;
                pending.Dequeue();
                continue;
            }
            if (PointerDown || PointerUp) break;
            PointerScreen = e.Screen;
            PointerHeld = press;
            PointerDown = press;
            PointerUp = !press;
            pending.Dequeue();
        }
        keysDown.UnionWith(keysPending);
        keysPending.Clear();
    }

    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        keysDown.Clear();
    }

    private enum PointerEventKind { Move, Press, Release }

    private readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Screen);
}
