using System.Numerics;
using Pinfall.Desktop.Layout;
using Pinfall.Engine.Input;
using Raylib_cs;

namespace Pinfall.Desktop.Hosting;

/// <summary>Reads the window's mouse, touch and keys once a frame and hands them to the game in game-area pixels.</summary>
public sealed class InputPump
{
    private static readonly (KeyboardKey From, Key To)[] GameKeys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    private readonly PointerTracker pointer = new();

    /// <summary>
    /// Feeds this frame's input to <paramref name="input"/> and returns what the window should do itself;
    /// the mouse and touches only when <paramref name="pointer"/> is set (a scripted run has its own pointer).
    /// </summary>
    public HostCommands Pump(InputState input, in Letterbox box, bool pointer = true)
    {
        if (pointer)
        {
            bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
            bool touch = Raylib.GetTouchPointCount() > 0;
            Vector2 at = !mouse && touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            this.pointer.Feed(input, mouse || touch, at, box);
        }

        foreach ((KeyboardKey from, Key to) in GameKeys)
            if (Raylib.IsKeyPressed(from)) input.PressKey(to);

        HostCommands commands = HostCommands.None;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) commands |= HostCommands.ToggleFullscreen;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) commands |= HostCommands.Screenshot;
        return commands;
    }
}
