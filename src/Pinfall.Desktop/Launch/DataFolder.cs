using Pinfall.Desktop.Services;

namespace Pinfall.Desktop.Launch;

/// <summary>
/// The data folder (the save, the screenshots, the analytics and crash reports): where it is when the
/// command line does not say, as each desktop keeps programs' data ($XDG_DATA_HOME/pinfall, else
/// ~/.local/share/pinfall, on Linux; %APPDATA%\Pinfall on Windows; ~/Library/Application Support/Pinfall
/// on macOS), which paths cannot be one, and making it with its parents.
/// </summary>
public static class DataFolder
{
    public const string Name = "pinfall";

    /// <summary>The folder's name on Windows and macOS, whose folders are named as the program is shown.</summary>
    public const string ShownName = "Pinfall";

    /// <summary>The default data folder of this machine's desktop, reading the environment through <paramref name="environment"/>.</summary>
    public static string Default(Func<string, string?> environment) => Default(environment, DesktopAppInfo.Current);

    /// <summary>The default data folder on <paramref name="desktop"/>, reading the environment through <paramref name="environment"/>.</summary>
    public static string Default(Func<string, string?> environment, DesktopAppInfo.DesktopKind desktop)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return desktop switch
        {
            DesktopAppInfo.DesktopKind.Windows => Windows(environment),
            DesktopAppInfo.DesktopKind.MacOS => Path.Combine(Home(environment), "Library", "Application Support", ShownName),
            _ => Linux(environment),
        };
    }

    private static string Linux(Func<string, string?> environment)
    {
        // The XDG rules ignore a relative value, so a stray "XDG_DATA_HOME=foo" does not scatter saves.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Name);
        return Path.Combine(Home(environment), ".local", "share", Name);
    }

    /// <summary>
    /// %APPDATA%\Pinfall, else the roaming folder under %USERPROFILE%, else the one Windows names. Joined
    /// with Windows' separator whatever machine asks, so the rule reads the same in tests on any desktop.
    /// </summary>
    private static string Windows(Func<string, string?> environment)
    {
        string? appData = environment("APPDATA");
        if (IsWindowsRooted(appData)) return WindowsJoin(appData!, ShownName);
        string? profile = environment("USERPROFILE");
        if (IsWindowsRooted(profile)) return WindowsJoin(profile!, "AppData", "Roaming", ShownName);
        return WindowsJoin(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ShownName);
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    /// <summary>A drive's path ("C:\Users\…") or a share's ("\\server\…"); a relative value is ignored, as for XDG.</summary>
    private static bool IsWindowsRooted(string? path)
        => path is { Length: >= 3 } && ((char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal));

    private static string WindowsJoin(string first, params string[] rest)
        => string.Join('\\', rest.Prepend(first.TrimEnd('\\', '/')));

    /// <summary>
    /// Why <paramref name="folder"/> can never be the data folder (it is a file, or lies under one, or is no
    /// path at all), or null when it can be or can be made. A folder that only cannot be written is no
    /// problem here: the game then runs without saving.
    /// </summary>
    public static string? Problem(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder '{folder}' is not a usable path: {e.Message}";
        }
        if (full.Contains('\0', StringComparison.Ordinal)) return $"the data folder '{folder}' is not a usable path";

        for (string? place = full; !string.IsNullOrEmpty(place); place = Path.GetDirectoryName(place))
        {
            if (Directory.Exists(place)) return null;
            if (File.Exists(place))
            {
                return place == full
                    ? $"the data folder '{folder}' is a file, not a folder"
                    : $"the data folder '{folder}' cannot be made: '{place}' is a file";
            }
        }
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="folder"/>, made with its parents if missing. A folder that cannot be
    /// made is still returned: the save then says, once, that the game runs without saving.
    /// </summary>
    public static string Prepare(string folder)
    {
        string full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save's warning tells the player; screenshots and analytics say so when they cannot be written.
        }
        return full;
    }
}
