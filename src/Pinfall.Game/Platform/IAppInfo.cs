namespace Pinfall.Game.Platform;

/// <summary>What the game knows of the application it runs in.</summary>
public interface IAppInfo
{
    /// <summary>The version string players see, without build metadata.</summary>
    string Version { get; }

    /// <summary>The application's package identifier, from which its store page is built.</summary>
    string PackageIdentifier { get; }

    /// <summary>Opens an http(s) address in the desktop's browser; anything else is refused.</summary>
    void OpenUrl(string url);
}
