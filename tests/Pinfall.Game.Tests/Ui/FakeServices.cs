using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Ui;

/// <summary>An ad network whose rewarded video the test ends by hand, watched or closed early.</summary>
internal sealed class ScriptedAds : IAdMediation
{
    private Action<bool, string>? pending;

    public bool IsInterstitialAvailable { get; set; }

    public bool IsRewardedVideoAvailable { get; set; } = true;

    public int RewardedShown { get; private set; }

    public bool VideoOnScreen => pending is not null;

    public void Initialize() { }

    public void ShowInterstitial(Action<string> closed) => closed("fake");

    public void ShowRewardedVideo(Action<bool, string> completed)
    {
        RewardedShown++;
        pending = completed;
    }

    /// <summary>Ends the video on screen: watched to the end, or closed before.</summary>
    public void Finish(bool watched)
    {
        Action<bool, string> done = pending ?? throw new InvalidOperationException("no video is on screen");
        pending = null;
        done(watched, "fake");
    }
}

/// <summary>Keeps every event's name in order.</summary>
internal sealed class RecordedAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();

    public void LogLogin() => Events.Add("login");

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add(name);
}
