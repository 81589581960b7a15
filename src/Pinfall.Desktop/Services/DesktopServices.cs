using Pinfall.Desktop.Launch;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Services;

/// <summary>
/// The outside services of the game in a window, as the launch options ask: house ads (or none, or
/// failing ones), remote settings from <c>--remote-config</c>, analytics in the data folder and the
/// desktop's browser for the store page. Disposing closes the analytics file and the settings client.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    private readonly AnalyticsLog analytics;
    private readonly RemoteConfigSource remote;

    public DesktopServices(LaunchOptions options, string dataDirectory, DiagnosticLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        Ads = new HouseAdMediation(options.Ads);
        analytics = new AnalyticsLog(dataDirectory, log);
        remote = new RemoteConfigSource(options.RemoteConfig, log);
        App = new DesktopAppInfo(log);
        World = new WorldServices()
            .Set<IAdMediation>(Ads)
            .Set<IAnalytics>(analytics)
            .Set<IRemoteConfigService>(remote)
            .Set<IAppInfo>(App);
    }

    /// <summary>What the world is given.</summary>
    public WorldServices World { get; }

    public HouseAdMediation Ads { get; }

    public DesktopAppInfo App { get; }

    public void Dispose()
    {
        analytics.Dispose();
        remote.Dispose();
    }
}
