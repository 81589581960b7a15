using System.Reflection;

namespace Pinfall.Game.Platform;

/// <summary>The game's version as players see it, and its package identifier.</summary>
public static class AppVersion
{
    /// <summary>The identifier the store page is built from.</summary>
    public const string PackageIdentifier = "io.pinfall.game";

    /// <summary>
    /// The assembly's informational version without build metadata: "1.2.0+4f1c2e" reads "1.2.0", as the
    /// published versions compared against it are written.
    /// </summary>
    public static string Current { get; } = Strip(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>A version string without its "+metadata" part; "0.0.0" when there is none.</summary>
    public static string Strip(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
