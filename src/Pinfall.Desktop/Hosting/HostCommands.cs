namespace Pinfall.Desktop.Hosting;

/// <summary>Keys the window itself answers rather than the game.</summary>
[Flags]
public enum HostCommands
{
    None = 0,
    ToggleFullscreen = 1,
    Screenshot = 2,
}
