using System.Numerics;

namespace Pinfall.Engine.Input;

/// <summary>The running world's pointer and keys, for game code.</summary>
public static class Input
{
    private static InputState State => GameWorld.RequireCurrent().Input;

    /// <summary>The primary button (0) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDown;

    /// <summary>The primary button (0) is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    /// <summary>The primary button (0) was released this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUp;

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public static Vector2 mousePosition => State.PointerScreen;

    /// <summary>Pointer position in world units.</summary>
    public static Vector2 mouseWorldPosition => State.PointerWorld;

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
}
