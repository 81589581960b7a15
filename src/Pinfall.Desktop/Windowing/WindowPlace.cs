namespace Pinfall.Desktop.Windowing;

/// <summary>Where and how the window opens: its inside's size, its place (null: where the desktop puts it) and whether fullscreen.</summary>
public sealed record WindowPlace(int Width, int Height, (int X, int Y)? Position, bool Fullscreen);
