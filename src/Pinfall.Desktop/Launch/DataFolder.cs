namespace Pinfall.Desktop.Launch;

/// <summary>Where the save lives when the command line does not say: the XDG data folder, else ~/.local/share.</summary>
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
}
