using System.Numerics;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Hosting;

/// <summary>
/// The headless host: the same world and frame as the window, with frames of exactly 1/60 s, seeded
/// random numbers, an in-memory store and silent audio. Tests, the level checker and benchmarks drive
/// the game through it.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    public GameHost(WorldOptions? options = null)
    {
        World = new GameWorld(options);
        World.MakeCurrent();
    }

    public GameWorld World { get; }

    /// <summary>Game time in seconds.</summary>
    public double Time => World.Clock.Time;

    public long FrameCount => World.Clock.FrameCount;

    /// <summary>Creates the template as a root object of the scene.</summary>
    public GameObject Load(Template template)
    {
        World.MakeCurrent();
        return World.Instantiate(template);
    }

    /// <summary>Loads a template by content path and creates it as a root object.</summary>
    public GameObject Load(string templatePath) => Load(World.Content.Load<Template>(templatePath));

    public void RunFrame()
    {
        World.Step(FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Time + seconds - 1e-9;
        while (Time < end) RunFrame();
    }

    /// <summary>Runs frames until the condition holds (true) or the timeout in game seconds passes (false).</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        World.MakeCurrent();
        double end = Time + timeoutSeconds;
        while (!condition())
        {
            if (Time >= end - 1e-9) return false;
            RunFrame();
        }
        return true;
    }

    // ---- pointer scripting, in world units or screen pixels ----

    public Vector2 WorldToScreen(Vector2 world) => World.View.WorldToScreen(world, World.Input.ScreenSize);

    /// <summary>Presses at a world point and runs the frame that sees the press.</summary>
    public void Press(Vector2 world) => PressScreen(WorldToScreen(world));

    /// <summary>Moves the held pointer to a world point and runs a frame.</summary>
    public void DragTo(Vector2 world) => DragToScreen(WorldToScreen(world));

    /// <summary>Releases at a world point and runs the frame that sees the release.</summary>
    public void Release(Vector2 world) => ReleaseScreen(WorldToScreen(world));

    /// <summary>Drags from the current pointer position to a world point over <paramref name="frames"/> frames.</summary>
    public void DragTo(Vector2 world, int frames)
    {
        Vector2 from = World.Input.PointerScreen;
        Vector2 to = WorldToScreen(world);
        for (int i = 1; i <= frames; i++) DragToScreen(Vector2.Lerp(from, to, (float)i / frames));
    }

    /// <summary>Press and release at one point, a frame apart.</summary>
    public void Tap(Vector2 world)
    {
        Press(world);
        Release(world);
    }

    public void PressScreen(Vector2 screen)
    {
        World.Input.PressPointer(screen);
        RunFrame();
    }

    public void DragToScreen(Vector2 screen)
    {
        World.Input.MovePointer(screen);
        RunFrame();
    }

    public void ReleaseScreen(Vector2 screen)
    {
        World.Input.ReleasePointer(screen);
        RunFrame();
    }

    public void PressKey(Input.Key key)
    {
        World.Input.PressKey(key);
        RunFrame();
    }

    public void Dispose() => World.Dispose();
}
