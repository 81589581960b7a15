using Pinfall.Engine.Storage;
using Pinfall.Engine.Timing;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Services;

/// <summary>
/// Stands between the game and the ad network: interstitials at least <see cref="timeLimit"/> seconds
/// apart, rewarded videos on request, and the caller's callback always run, at once when nothing is
/// shown or when the advertisement ends. Every request and outcome is an analytics event carrying the
/// stored "Level".
/// </summary>
public sealed class AdManager : Behaviour
{
    // One per world: each world runs on its own thread, so the level checker can play many at once.
    [ThreadStatic]
    public static AdManager? Ins;

    /// <summary>An interstitial may be shown only when the game time is later than this.</summary>
    public double timeShowInterAd;

    /// <summary>Least spacing of interstitials, in seconds, counted from the request of the last one shown.</summary>
    public float timeLimit = 20f;

    /// <summary>The current rewarded request's callback: true when the video was watched to the end.</summary>
    public Action<bool>? callbackReward;

    /// <summary>The current interstitial request's callback.</summary>
    public Action? callbackFull;

    private IAdMediation Ads => GameServices.Ads(gameObject.World);

    private IAnalytics Analytics => GameServices.Analytics(gameObject.World);

    private IKeyValueStore Store => gameObject.World.Store;

    protected override void Start()
    {
        if (Ins != null) return;
        Ins = this;
        DontDestroyOnLoad(gameObject);
        Analytics.LogLogin();
        Ads.Initialize();
        timeShowInterAd = Time.timeAsDouble;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>The pacing test: the spacing since the last shown interstitial has passed.</summary>
    public bool CanShowInterAd() => Time.Since(timeShowInterAd).Over(0);

    /// <summary>Asks for an interstitial; <paramref name="callback"/> runs once, now or when it closes.</summary>
    public void ShowInter(Action? callback)
    {
        callbackFull = callback;
        int level = Store.GetInt(GameConstants.LEVEL);
        if (!CanShowInterAd())
        {
            callback?.Invoke();
            Log("limit_ad", level);
            return;
        }
        if (Ads.IsInterstitialAvailable)
        {
            Log("req_full", level);
            timeShowInterAd = Time.timeAsDouble + timeLimit;
            Ads.ShowInterstitial(InterstitialClosed);
            return;
        }
        callback?.Invoke();
        Log("req_full_no", level);
    }

    /// <summary>Asks for a rewarded video; <paramref name="callback"/> gets true only when it was watched to the end.</summary>
    public void ShowReward(Action<bool>? callback)
    {
        callbackReward = callback;
        int level = Store.GetInt(GameConstants.LEVEL);
        if (Ads.IsRewardedVideoAvailable)
        {
            Log("req_reward", level);
            Ads.ShowRewardedVideo(CompleteMethod);
            return;
        }
        callbackReward?.Invoke(false);
        Log("req_reward_no", level);
    }

    /// <summary>The network's word that a shown interstitial has closed.</summary>
    public void InterstitialClosed(string advertiser)
    {
        callbackFull?.Invoke();
        Log("show_full_" + advertiser, Store.GetInt(GameConstants.LEVEL));
    }

    /// <summary>The network's word that a rewarded video has ended, watched to the end or not.</summary>
    public void CompleteMethod(bool completed, string advertiser)
    {
        // Read before the callback, which may raise it.
        int level = Store.GetInt(GameConstants.LEVEL);
        callbackReward?.Invoke(completed);
        Log((completed ? "success_reward_" : "cancel_reward_") + advertiser, level);
    }

    private void Log(string name, int level) => Analytics.LogEvent(name, AnalyticsParameter.Of("level", level));
}
