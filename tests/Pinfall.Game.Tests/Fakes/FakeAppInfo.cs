using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Fakes;

/// <summary>An application of a chosen version that keeps the addresses it was asked to open.</summary>
internal sealed class FakeAppInfo(string version = "1.4.0") : IAppInfo
{
    public string Version { get; set; } = version;

    public string PackageIdentifier => AppVersion.PackageIdentifier;

    public List<string> Opened { get; } = new();

    public void OpenUrl(string url) => Opened.Add(url);
}
