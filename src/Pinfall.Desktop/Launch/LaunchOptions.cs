namespace Pinfall.Desktop.Launch;

/// <summary>What the player (or a script) asked for on the command line; the game controller reads it at start.</summary>
public sealed record LaunchOptions
{
    /// <summary>Folder of the save and the screenshots.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Level to start on, as numbered for the player (1 is the first); null for the saved progress.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Clear the save before the game starts.</summary>
    public bool ResetProgress { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Start with the sound off.</summary>
    public bool Mute { get; init; }

    /// <summary>Which ads to show: the game's own house cards (the default), none, or ones that end at once.</summary>
    public AdsMode Ads { get; init; } = AdsMode.House;

    /// <summary>File or http(s) address of the remote settings (a JSON object of values); null for none.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>Seed of the world's random numbers; null keeps the engine's default.</summary>
    public int? Seed { get; init; }

    /// <summary>Extra diagnostics on standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Run this many frames, then exit (automation).</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file the last of <see cref="Frames"/> is saved to.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Print how long the process took to present its first frame (<c>startup ms: N</c>).</summary>
    public bool ReportStartup { get; init; }

    /// <summary>Run this many frames and print frame timings instead of playing.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Content path of a scene to play instead of the game's main scene (previews of art and levels).</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Automation, hidden from <c>--help</c>: no window, this many rounds of writing the coins and the level
    /// reached through the save, each value reported on standard output once it is committed.
    /// </summary>
    public int? StressStoreRounds { get; init; }
}
