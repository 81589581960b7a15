namespace Pinfall.Game.Platform;

/// <summary>
/// The ad network the game shows interstitials and rewarded videos through. Every handler runs on the
/// main thread, at most once per show, after the show call has returned or before (a network that fails
/// at once may answer at once).
/// </summary>
public interface IAdMediation
{
    /// <summary>Called once, before any request.</summary>
    void Initialize();

    /// <summary>An interstitial can be shown now.</summary>
    bool IsInterstitialAvailable { get; }

    /// <summary>Shows an interstitial; <paramref name="closed"/> gets the serving network's name when it closes.</summary>
    void ShowInterstitial(Action<string> closed);

    /// <summary>A rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>
    /// Shows a rewarded video; <paramref name="completed"/> gets true only when it was watched to the end,
    /// and the serving network's name.
    /// </summary>
    void ShowRewardedVideo(Action<bool, string> completed);
}
