using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Fakes;

/// <summary>How the scripted ad network answers a show.</summary>
internal enum AdAnswer
{
    /// <summary>Nothing to show: the network reports no advertisement available.</summary>
    Unavailable,

    /// <summary>The advertisement ends inside the show call, before it returns.</summary>
    Now,

    /// <summary>The advertisement stays up until the test ends it with <see cref="ScriptedAds.CloseInterstitial"/> or <see cref="ScriptedAds.EndVideo"/>.</summary>
    Later,

    /// <summary>The advertisement shows and its handler is never called.</summary>
    Never,
}

/// <summary>
/// An ad network whose answers a test sets: each kind is available or not and ends now, later or
/// never. It counts the shows and keeps the handler of the one still up.
/// </summary>
internal sealed class ScriptedAds : IAdMediation
{
    private Action<string>? openInterstitial;
    private Action<bool, string>? openVideo;

    public string Network { get; set; } = "scripted";

    public AdAnswer Interstitial { get; set; } = AdAnswer.Later;

    public AdAnswer Video { get; set; } = AdAnswer.Later;

    /// <summary>What a video that ends now reports: watched to the end or not.</summary>
    public bool VideoWatched { get; set; } = true;

    public int Initialized { get; private set; }

    public int InterstitialsShown { get; private set; }

    public int VideosShown { get; private set; }

    /// <summary>An interstitial is up, waiting for <see cref="CloseInterstitial"/>.</summary>
    public bool InterstitialShowing => openInterstitial is not null;

    /// <summary>A video is up, waiting for <see cref="EndVideo"/>.</summary>
    public bool VideoShowing => openVideo is not null;

    public bool IsInterstitialAvailable => Interstitial != AdAnswer.Unavailable;

    public bool IsRewardedVideoAvailable => Video != AdAnswer.Unavailable;

    public void Initialize() => Initialized++;

    public void ShowInterstitial(Action<string> closed)
    {
        if (!IsInterstitialAvailable) throw new InvalidOperationException("shown while unavailable");
        InterstitialsShown++;
        if (Interstitial == AdAnswer.Now) closed(Network);
        else if (Interstitial == AdAnswer.Later) openInterstitial = closed;
    }

    public void ShowRewardedVideo(Action<bool, string> completed)
    {
        if (!IsRewardedVideoAvailable) throw new InvalidOperationException("shown while unavailable");
        VideosShown++;
        if (Video == AdAnswer.Now) completed(VideoWatched, Network);
        else if (Video == AdAnswer.Later) openVideo = completed;
    }

    /// <summary>The player closes the interstitial that is up.</summary>
    public void CloseInterstitial()
    {
        Action<string> closed = openInterstitial ?? throw new InvalidOperationException("no interstitial is up");
        openInterstitial = null;
        closed(Network);
    }

    /// <summary>The video that is up ends, watched to the end or closed early.</summary>
    public void EndVideo(bool watched)
    {
        Action<bool, string> completed = openVideo ?? throw new InvalidOperationException("no video is up");
        openVideo = null;
        completed(watched, Network);
    }
}
