using Pinfall.Engine.Diagnostics;
using Raylib_cs;

namespace Pinfall.Desktop.Windowing;

/// <summary>
/// The window's icon, from the pictures in content/Icons (drawn by the tools' <c>icons</c> step): every
/// size up to 256 px, for the desktop to pick from. macOS takes a program's icon from its bundle instead.
/// </summary>
public static class WindowIcon
{
    /// <summary>The sizes offered to the window; larger ones only weigh on every window list.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The picture of <paramref name="size"/> px under <paramref name="contentRoot"/>.</summary>
    public static string File(string contentRoot, int size) => Path.Combine(contentRoot, "Icons", $"pinfall-{size}.png");

    /// <summary>Gives the open window the icon; a missing or unreadable picture is left out with a warning.</summary>
    public static unsafe void Set(string contentRoot, DiagnosticLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (OperatingSystem.IsMacOS()) return;
        var images = new List<Image>();
        try
        {
            foreach (int size in Sizes)
            {
                string file = File(contentRoot, size);
                Image image = System.IO.File.Exists(file) ? Raylib.LoadImage(file) : default;
                if (!Raylib.IsImageValid(image) || image.Format != PixelFormat.UncompressedR8G8B8A8)
                {
                    if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
                    log.Warning($"pinfall: the window icon '{file}' is missing or not an RGBA PNG; the window goes without that size");
                    continue;
                }
                images.Add(image);
            }
            if (images.Count == 0) return;
            Image[] all = images.ToArray();
            fixed (Image* first = all) Raylib.SetWindowIcons(first, all.Length);
        }
        finally
        {
            // The desktop keeps its own copy of the pictures.
            foreach (Image image in images) Raylib.UnloadImage(image);
        }
    }
}
