namespace Pinfall.Desktop.Windowing;

/// <summary>
/// Where the window opens: as it was left, unless its title bar would be out of reach (its monitor
/// unplugged, the desktop smaller), when it opens in the middle of the monitor it overlaps most, else of
/// the first. Never smaller than the game's least size, nor larger than that monitor.
/// </summary>
public static class WindowPlacement
{
    /// <summary>How much of the window's top edge must lie on a monitor for the player to catch it: this high, and <see cref="GripWidth"/> wide.</summary>
    public const int GripHeight = 48;

    public const int GripWidth = 96;

    /// <summary>
    /// The window's place from what was <paramref name="saved"/> (null: nothing, or nothing usable, so the
    /// default size wherever the desktop opens it), on <paramref name="monitors"/> (the first is the main
    /// one; none known: the size alone, and the desktop places it).
    /// </summary>
    public static WindowPlace Place(WindowState? saved, IReadOnlyList<ScreenRect> monitors, (int Width, int Height) least, (int Width, int Height) fallback)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        int width = Math.Max(saved?.Width ?? fallback.Width, least.Width);
        int height = Math.Max(saved?.Height ?? fallback.Height, least.Height);
        bool fullscreen = saved?.Fullscreen ?? false;
        if (saved is null || monitors.Count == 0) return new WindowPlace(width, height, null, fullscreen);

        ScreenRect wanted = new(saved.X, saved.Y, width, height);
        ScreenRect monitor = monitors.MaxBy(m => m.Overlap(wanted).Area) is { } best && best.Overlap(wanted).Area > 0 ? best : monitors[0];
        width = Math.Max(Math.Min(width, monitor.Width), least.Width);
        height = Math.Max(Math.Min(height, monitor.Height), least.Height);
        wanted = wanted with { Width = width, Height = height };
        (int X, int Y) position = Reachable(wanted, monitor)
            ? (wanted.X, wanted.Y)
            : (monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2);
        return new WindowPlace(width, height, position, fullscreen);
    }

    /// <summary>Whether the window's top edge lies on <paramref name="monitor"/> over enough of its width to be grabbed.</summary>
    private static bool Reachable(ScreenRect window, ScreenRect monitor)
    {
        ScreenRect top = new ScreenRect(window.X, window.Y, window.Width, Math.Min(window.Height, GripHeight)).Overlap(monitor);
        return window.Y >= monitor.Y && top.Height >= Math.Min(window.Height, GripHeight) && top.Width >= Math.Min(window.Width, GripWidth);
    }
}
