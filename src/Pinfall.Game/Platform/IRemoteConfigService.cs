namespace Pinfall.Game.Platform;

/// <summary>
/// The remote settings service. A fetch downloads the published values in the background; activating
/// makes the last completed fetch's values current; a value is read by key as text.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Starts a fresh download; the task completes, with success or failure, later.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the values of the last completed fetch the current ones.</summary>
    void ActivateFetched();

    /// <summary>The current value of <paramref name="key"/> as text; empty when there is none.</summary>
    string GetValue(string key);
}
