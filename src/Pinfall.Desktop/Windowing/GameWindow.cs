using System.Numerics;
using Pinfall.Desktop.Launch;
using Pinfall.Engine.Diagnostics;
using Raylib_cs;

namespace Pinfall.Desktop.Windowing;

/// <summary>
/// The window as the player left it: opened at the size, place and fullscreen state of the last run
/// (kept in the data folder's window.json), and that state written back when the game closes. A
/// benchmark opens at the default size every time and leaves the file alone. Sizes are in the desktop's
/// window units, which the window is sized in: pixels on Windows and X11 (there a HiDPI window opens at
/// its default size times the monitor's scale, so a kept size is set after opening, not at it), points
/// on macOS.
/// </summary>
public sealed class GameWindow
{
    public const string Title = "Pinfall";

    private readonly string? file;
    private readonly DiagnosticLog log;
    private readonly WindowState? saved;
    private readonly bool startFullscreen;

    /// <summary>The windowed place while fullscreen, taken just before going fullscreen, for the next run to open at.</summary>
    private ScreenRect? windowed;

    private GameWindow(string? file, WindowState? saved, bool startFullscreen, (int Width, int Height) fallback, DiagnosticLog log)
    {
        this.file = file;
        this.saved = saved;
        this.startFullscreen = startFullscreen;
        this.log = log;
        Fallback = fallback;
    }

    /// <summary>
    /// The flags the window opens with: hidden until it has its icon and, when there is a place to
    /// restore, its place, so it never shows without an icon or in the middle of the screen and then jumps.
    /// </summary>
    public ConfigFlags OpeningFlags => ConfigFlags.HiddenWindow;

    /// <summary>The size the last run left, in window units; null on a first run, after a damaged file and for a benchmark.</summary>
    public (int Width, int Height)? KeptSize => file is null || saved is null ? null : (saved.Width, saved.Height);

    /// <summary>The size a first run's window opens at, before the desktop's scale.</summary>
    public (int Width, int Height) Fallback { get; }

    /// <summary>Reads what the last run left (before the window opens); a file it cannot use is one warning and the default window.</summary>
    public static GameWindow Prepare(LaunchOptions options, string dataDirectory, (int Width, int Height) fallback, DiagnosticLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        if (options.BenchFrames is not null) return new GameWindow(null, null, options.Fullscreen, fallback, log);
        string file = Path.Combine(dataDirectory, WindowState.FileName);
        WindowState? saved = WindowState.Load(file, out string? problem);
        if (problem is not null) log.Warning($"pinfall: the window's place in '{file}' cannot be used ({problem}); the window opens at its default size");
        return new GameWindow(file, saved, options.Fullscreen, fallback, log);
    }

    /// <summary>
    /// Once raylib's hidden window is open (and its least size set): the icon, the remembered place kept on a
    /// monitor, then shown, then fullscreen when the last run ended so or the command line asks.
    /// </summary>
    public void Opened(string contentRoot, (int Width, int Height) least)
    {
        WindowIcon.Set(contentRoot, log);
        bool fullscreen = false;
        if (KeptSize is not null)
        {
            WindowPlace place = WindowPlacement.Place(saved, Monitors(), least, Fallback);
            ScreenRect now = Current();
            if ((place.Width, place.Height) != (now.Width, now.Height)) Raylib.SetWindowSize(place.Width, place.Height);
            if (place.Position is (int x, int y)) Raylib.SetWindowPosition(x, y);
            fullscreen = place.Fullscreen;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen && !startFullscreen) ToggleFullscreen();
        if (startFullscreen) ToggleFullscreen();
    }

    /// <summary>Into or out of fullscreen (a borderless window over the monitor), remembering the windowed place on the way in.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = Current();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Writes the window's state for the next run, before the window closes; a folder that cannot be written is one warning.</summary>
    public void Remember()
    {
        // A minimised window's place is the desktop's, not the player's.
        if (file is null || Raylib.IsWindowMinimized()) return;
        bool fullscreen = IsFullscreen;
        ScreenRect rect = fullscreen ? windowed ?? Current() : Current();
        try
        {
            new WindowState(rect.X, rect.Y, rect.Width, rect.Height, fullscreen).Save(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"pinfall: cannot keep the window's place in '{file}': {e.Message}");
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// The window's inside in window units. On Windows and X11 that is the drawn size in pixels: raylib's
    /// screen size of a HiDPI window reads its size before the monitor's scale until the first resize.
    /// </summary>
    private static ScreenRect Current()
    {
        Vector2 at = Raylib.GetWindowPosition();
        (int width, int height) = OperatingSystem.IsMacOS()
            ? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
            : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return new ScreenRect((int)at.X, (int)at.Y, width, height);
    }

    private static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            int width = Raylib.GetMonitorWidth(i), height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0) monitors.Add(new ScreenRect((int)at.X, (int)at.Y, width, height));
        }
        return monitors;
    }
}
