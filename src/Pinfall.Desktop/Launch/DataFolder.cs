namespace Pinfall.Desktop.Launch;

/// <summary>
/// The data folder (the save, the screenshots, the analytics and crash reports): where it is when the
/// command line does not say (the XDG data folder, else ~/.local/share), which paths cannot be one, and
/// making it with its parents.
/// </summary>
public static class DataFolder
{
    public const string Name = "pinfall";

    /// <summary>The default data folder, reading the environment through <paramref name="environment"/>.</summary>
    public static string Default(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        // The XDG rules ignore a relative value, so a stray "XDG_DATA_HOME=foo" does not scatter saves.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Name);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", Name);
    }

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
