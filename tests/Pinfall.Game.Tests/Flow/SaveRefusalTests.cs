/*
 * Plays the real game over a chain of stores: the game writes to a ResilientKeyValueStore, which
 * writes to a RefusingStore, which passes accepted writes to an in-memory disk. The constructor
 * seeds the disk and brings the game into its first level. The test then switches refusal on and
 * off and compares what the screen shows with what reached the disk.
 */
using System.Numerics;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Flow;

/// <summary>The real game over a save whose disk fills up mid-play: nothing saved is lost and play goes on.</summary>
public sealed class SaveRefusalTests : IDisposable
{
    private readonly InMemoryKeyValueStore disk = new();
    private readonly RefusingStore refusing;
    private readonly StringWriter warnings = new();
    private readonly GameHost host;
    private readonly GameObject scene;

    public SaveRefusalTests()
    {
        disk.SetInt(GameConstants.FIRST_PLAYER, 1);
        disk.SetInt(GameConstants.GOLD, 40);
        // Sits beneath the resilient store so its exceptions surface there, while the test can
        // still read the disk directly.
        refusing = new RefusingStore(disk);
        var ads = new ScriptedAds { Interstitial = AdAnswer.Unavailable, Video = AdAnswer.Unavailable };
        host = new GameHost(new WorldOptions
        {
            Store = new ResilientKeyValueStore(refusing, new DiagnosticLog(warnings)),
            Content = GameContent.Library(),
            Services = new WorldServices().Set<IAdMediation>(ads),
        });
        // Set before any click, because clicks are aimed at positions on the screen.
        host.World.Input.ScreenSize = new Vector2(1080, 1920);
        scene = GameStart.LoadScene(host.World, GameRun.MainScene);
        LevelManager controller = Controller;
        Assert.True(host.RunUntil(() => controller.loading!.isLoaded, 10), "the loading bar never filled");
        Click("UI/PanelStart/Play");
        host.RunSeconds(0.5);
    }

    public void Dispose() => host.Dispose();

    private LevelManager Controller => host.World.FindObjectOfType<LevelManager>()!;

    private GameObject Find(string path) => scene.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no '{path}'");

    private string Caption(string path) => Find(path).GetComponent<Text>()!.text;

    /// <summary>
    /// Goes through screen input rather than calling the handler, so the button must be active and
    /// is pressed and released at its centre.
    /// </summary>
    private void Click(string path)
    {
        GameObject button = Find(path);
        Assert.True(button.activeInHierarchy, $"'{path}' is not on screen");
        Vector2 centre = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.PressScreen(centre);
        host.ReleaseScreen(centre);
    }

    private string[] Warnings => warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_level_won_on_a_full_disk_pays_and_goes_on_while_the_save_keeps_what_it_had()
    {
        refusing.Refusing = true;

        Controller.EndGame();
        host.RunSeconds(1.1);
        // The 40 seeded coins plus 100 for the win, held by the running game although the disk
        // refuses them.
        Assert.Equal("140", Caption("UI/ButtonCoin/Amount"));
        Click("UI/PanelEnd/Card/Next");
        host.RunSeconds(1);

        Assert.False(Find("UI/PanelEnd").activeInHierarchy);
        Assert.Equal("Level 2", Caption("UI/PanelLevel/LevelCaption/Text"));
        Assert.Equal(40, disk.GetInt(GameConstants.GOLD));
        Assert.Equal(0, disk.GetInt(GameConstants.LEVEL));
        // Coins and progress both failed to save, yet only a single warning is written.
        Assert.Contains("the game goes on", Assert.Single(Warnings));

        // Room on the disk again: the next change brings the save up to date.
        refusing.Refusing = false;
        Controller.EndGame();
        host.RunSeconds(1.1);
        // Both wins arrive together: 40 + 100 + 100 coins and two levels, including the win that
        // was refused earlier.
        Assert.Equal(240, disk.GetInt(GameConstants.GOLD));
        Assert.Equal(2, disk.GetInt(GameConstants.LEVEL));
        Assert.Contains("can be written again", Warnings[^1]);
    }

    /// <summary>A save on a disk that can be made to refuse every write, as a full one does.</summary>
    private sealed class RefusingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public bool Refusing { get; set; }

        /// <summary>
        /// Reads keep working during refusal; only changes to the save fail.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public bool HasKey(string key) => inner.HasKey(key);

        public void SetInt(string key, int value)
        {
            // Refusing before the inner call leaves the stored value untouched.
            Refuse();
            inner.SetInt(key, value);
        }

        public void DeleteKey(string key)
        {
            Refuse();
            inner.DeleteKey(key);
        }

        public void DeleteAll()
        {
            Refuse();
            inner.DeleteAll();
        }

        public void Dispose() => inner.Dispose();

        private void Refuse()
        {
            if (Refusing) throw new IOException("No space left on device");
        }
    }
}
