namespace Pinfall.Game.Platform;

/// <summary>
/// The outside services of the world the game runs in, as the host gave them; where it gave none, the
/// game plays on without: no advertisement is ever available, no remote value is published, events go
/// nowhere, and the application is this build with no way to open an address.
/// </summary>
public static class GameServices
{
    public static IAdMediation Ads(GameWorld world) => world.Services.Get<IAdMediation>() ?? NoAds.Instance;

    public static IAnalytics Analytics(GameWorld world) => world.Services.Get<IAnalytics>() ?? NoAnalytics.Instance;

    public static IRemoteConfigService RemoteConfig(GameWorld world) => world.Services.Get<IRemoteConfigService>() ?? NoRemoteConfig.Instance;

    public static IAppInfo AppInfo(GameWorld world) => world.Services.Get<IAppInfo>() ?? BuildInfo.Instance;

    private sealed class NoAds : IAdMediation
    {
        public static readonly NoAds Instance = new();

        public bool IsInterstitialAvailable => false;

        public bool IsRewardedVideoAvailable => false;

        public void Initialize() { }

        public void ShowInterstitial(Action<string> closed) => throw new InvalidOperationException("no interstitial is available");

        public void ShowRewardedVideo(Action<bool, string> completed) => throw new InvalidOperationException("no rewarded video is available");
    }

    private sealed class NoAnalytics : IAnalytics
    {
        public static readonly NoAnalytics Instance = new();

        public void LogLogin() { }

        public void LogEvent(string name, params AnalyticsParameter[] parameters) { }
    }

    private sealed class NoRemoteConfig : IRemoteConfigService
    {
        public static readonly NoRemoteConfig Instance = new();

        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

        public void ActivateFetched() { }

        public string GetValue(string key) => "";
    }

    /// <summary>This build's version and the game's package identifier; no browser to open addresses in.</summary>
    private sealed class BuildInfo : IAppInfo
    {
        public static readonly BuildInfo Instance = new();

        public string Version => AppVersion.Current;

        public string PackageIdentifier => AppVersion.PackageIdentifier;

        public void OpenUrl(string url) => Log.Warning($"pinfall: cannot open {url}: no browser is known here");
    }
}
