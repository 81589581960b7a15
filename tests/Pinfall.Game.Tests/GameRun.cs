using System.Numerics;
using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using Pinfall.Game.Ui;

// The managers publish themselves in class-wide fields, so two worlds must not run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Pinfall.Game.Tests;

/// <summary>
/// One run of the real game, headless: the main scene in a 1080×1920 screen over an in-memory save,
/// which can start from what an earlier run left.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const string MainScene = "Scenes/Main";

    public GameRun(IReadOnlyDictionary<string, int>? saved = null, int? startLevel = null, ContentLibrary? content = null,
        WorldServices? services = null, InMemoryKeyValueStore? store = null, IAudioBackend? audio = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        if (saved is not null)
            foreach ((string key, int value) in saved) Store.SetInt(key, value);
        Host = new GameHost(new WorldOptions { Store = Store, Content = content ?? GameContent.Library(), Services = services ?? new WorldServices(), Audio = audio });
        Host.World.Input.ScreenSize = new Vector2(1080, 1920);
        Scene = GameStart.LoadScene(Host.World, MainScene, startLevel);
    }

    /// <summary>A run whose save says the game has been started before, with these keys on top.</summary>
    public static GameRun Returning(params (string Key, int Value)[] keys) => Returning(null, keys);

    /// <summary>A returning player's run with these outside services.</summary>
    public static GameRun Returning(WorldServices? services, params (string Key, int Value)[] keys)
    {
        var saved = new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1 };
        foreach ((string key, int value) in keys) saved[key] = value;
        return new GameRun(saved, services: services);
    }

    public GameHost Host { get; }

    public InMemoryKeyValueStore Store { get; }

    public GameObject Scene { get; }

    public LevelManager Controller => Host.World.FindObjectOfType<LevelManager>()!;

    public Loading Loading => Controller.loading!;

    public SoundManager Sound => Host.World.FindObjectOfType<SoundManager>()!;

    public CoinManager Coins => Host.World.FindObjectOfType<CoinManager>()!;

    /// <summary>An object of the main scene by its path under the scene's root, shown or hidden.</summary>
    public GameObject Find(string path)
        => Scene.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"the main scene has no '{path}'");

    public bool Shown(string path) => Find(path).activeInHierarchy;

    public string Caption(string path) => Find(path).GetComponent<Text>()!.text;

    /// <summary>Runs until the loading bar has filled and its callback has run.</summary>
    public void FinishLoading()
    {
        Assert.True(Host.RunUntil(() => Loading.isLoaded, 10), "the loading bar never filled");
    }

    /// <summary>Presses and releases the middle of a button, as a player would.</summary>
    public void Click(string path)
    {
        GameObject button = Find(path);
        Assert.True(button.activeInHierarchy, $"'{path}' is not on screen");
        Vector2 centre = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        Host.PressScreen(centre);
        Host.ReleaseScreen(centre);
    }

    /// <summary>Names of the controller's children in order: the background, then the level.</summary>
    public string[] Played() => Controller.transform.Children.Select(c => c.gameObject.name).ToArray();

    public void Dispose() => Host.Dispose();
}
