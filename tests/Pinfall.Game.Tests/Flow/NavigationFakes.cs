using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Flow;

/// <summary>Keeps every analytics event in order, for tests to read.</summary>
internal sealed class RecordedEvents : IAnalytics
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogLogin() => Events.Add(("login", []));

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));

    /// <summary>The parameters of the only event named <paramref name="name"/>.</summary>
    public AnalyticsParameter[] Single(string name) => Assert.Single(Events, e => e.Name == name).Parameters;
}

/// <summary>
/// An ad network the test answers by hand: interstitials and videos available as set, each show waiting
/// until the test closes it (or answered at once when <see cref="AnswerAtOnce"/> is set).
/// </summary>
internal sealed class HeldAds : IAdMediation
{
    private Action<string>? interstitialClosed;
    private Action<bool, string>? videoEnded;

    public bool IsInterstitialAvailable { get; set; }

    public bool IsRewardedVideoAvailable { get; set; }

    /// <summary>A rewarded video ends, watched to the end, before the show call returns.</summary>
    public bool AnswerAtOnce { get; set; }

    public bool InterstitialShowing => interstitialClosed is not null;

    public bool VideoShowing => videoEnded is not null;

    public void Initialize() { }

    public void ShowInterstitial(Action<string> closed) => interstitialClosed = closed;

    public void ShowRewardedVideo(Action<bool, string> completed)
    {
        if (AnswerAtOnce) completed(true, "test");
        else videoEnded = completed;
    }

    public void CloseInterstitial()
    {
        Action<string> closed = interstitialClosed ?? throw new InvalidOperationException("no interstitial is showing");
        interstitialClosed = null;
        closed("test");
    }

    public void EndVideo(bool watched)
    {
        Action<bool, string> ended = videoEnded ?? throw new InvalidOperationException("no video is showing");
        videoEnded = null;
        ended(watched, "test");
    }
}

/// <summary>The application as a test sees it: a set version, and the addresses it was asked to open.</summary>
internal sealed class RecordedApp : IAppInfo
{
    public string Version { get; set; } = "1.4.0";

    public string PackageIdentifier => AppVersion.PackageIdentifier;

    public List<string> Opened { get; } = new();

    public void OpenUrl(string url) => Opened.Add(url);
}
