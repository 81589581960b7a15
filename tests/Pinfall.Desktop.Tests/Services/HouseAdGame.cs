using System.Numerics;
using Pinfall.Desktop.Services;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>
/// The real main scene on a phone-sized screen with the window's house advertisements as its ad
/// network and the names of the events it logs kept in a list.
/// </summary>
internal static class HouseAdGame
{
    /// <summary>A game on <paramref name="store"/> with <paramref name="ads"/>, its main scene loaded; the scene's root.</summary>
    public static GameHost Start(HouseAdMediation ads, InMemoryKeyValueStore store, List<string> events, out GameObject scene)
    {
        var host = new GameHost(new WorldOptions
        {
            Store = store,
            Content = GameContent.Library(),
            Services = new WorldServices().Set<IAdMediation>(ads).Set<IAnalytics>(new Events(events)),
        });
        host.World.Input.ScreenSize = new Vector2(1080, 1920);
        scene = GameStart.LoadScene(host.World, "Scenes/Main");
        return host;
    }

    private sealed class Events(List<string> names) : IAnalytics
    {
        public void LogLogin() => names.Add("login");

        public void LogEvent(string name, params AnalyticsParameter[] parameters) => names.Add(name);
    }
}
