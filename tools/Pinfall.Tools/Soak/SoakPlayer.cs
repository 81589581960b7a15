using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Input;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;

namespace Pinfall.Tools.Soak;

/// <summary>
/// One long-lived game in the real main scene, headless, played level after level as a restless player
/// would on the thread that made it: a level started as the level list starts it, its moves made in a
/// seeded random order and number through the pointer (pins, sliding-pin taps, rope swipes), taps at
/// random places of the screen between them (which may press the level's own buttons), and the result
/// popup's buttons or Escape at the end. Advertisements come and go through <see cref="SoakAds"/>.
/// </summary>
public sealed class SoakPlayer : IDisposable
{
    private const string MainScene = "Scenes/Main";
    private const double LevelAppears = 5;
    private const double OutcomeWait = 10;
    private static readonly Vector2 Screen = new(1080, 1920);

    private readonly Random random;
    private readonly SoakAds ads;
    private readonly GameObject scene;

    /// <param name="content">This thread's content library.</param>
    /// <param name="levels">The number of levels in the catalogue, all of them reached.</param>
    /// <param name="log">Where the game's warnings go.</param>
    public SoakPlayer(ContentLibrary content, int levels, int seed, DiagnosticLog log)
    {
        random = new Random(seed);
        ads = new SoakAds(new Random(seed ^ 0x5EED));
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameConstants.FIRST_PLAYER, 1);
        store.SetInt(GameConstants.LEVEL, levels);
        Host = new GameHost(new WorldOptions
        {
            Store = store,
            Content = content,
            Seed = seed,
            Log = log,
            Services = new WorldServices().Set<IAdMediation>(ads),
        });
        Host.World.Input.ScreenSize = Screen;
        scene = GameStart.LoadScene(Host.World, MainScene);
        Controller = Host.World.FindObjectOfType<LevelManager>() ?? throw new InvalidOperationException($"{MainScene} has no LevelManager");
        if (!RunUntil(() => Controller.loading == null || Controller.loading.isLoaded, 10))
            throw new InvalidOperationException("the loading screen never finished");
    }

    public GameHost Host { get; }

    public LevelManager Controller { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Plays level <paramref name="index"/> of the catalogue once, from its start to the player leaving it.</summary>
    public SoakPlay Play(int index)
    {
        Settle();
        // As the level list starts a level: the pick, then the load.
        Host.World.Store.SetInt(GameConstants.PICK_LEVEL, index);
        Controller.InitLevel();
        if (!RunUntil(() => Controller.Level != null, LevelAppears)) return new SoakPlay(index, 0, 0, SoakOutcome.NotLoaded);
        GameObject level = Controller.Level!;
        IReadOnlyList<LevelMove> moves = LevelMoves.Find(level);

        int made = 0, taps = 0;
        int count = moves.Count == 0 ? 0 : random.Next(0, moves.Count + 3);
        for (int i = 0; i < count && Playing(level); i++)
        {
            if (MoveStroke.Begin(Host.World, level, moves[random.Next(moves.Count)]) is { } stroke)
            {
                while (!stroke.Done && Playing(level))
                {
                    stroke.FeedNext(Host.World.Input);
                    Frame();
                }
                made++;
            }
            if (random.Next(4) == 0)
            {
                TapAt(new Vector2(random.NextSingle() * Screen.X, random.NextSingle() * Screen.Y));
                taps++;
            }
            RunSeconds(0.2 + random.NextDouble() * 2.3, () => !Playing(level));
        }
        RunUntil(() => !Playing(level), OutcomeWait);
        SoakOutcome outcome = Shown(Controller.panelEnd) ? SoakOutcome.Won : Shown(Controller.panelReset) ? SoakOutcome.Lost : SoakOutcome.Undecided;
        Leave(outcome);
        return new SoakPlay(index, made, taps, outcome);
    }

    /// <summary>Goes to the home screen and lets every advertisement end, so that nothing of a level is left in the world.</summary>
    public void GoHome()
    {
        Settle();
        Controller.Home();
        Settle();
        RunUntil(() => Shown(Controller.panelStart) && Controller.Level == null && Controller.Background == null, 5);
        // A few physics steps at home: the physics and the liquids let a cleared level go at their next step.
        RunSeconds(0.1);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The player's way out of a level: the result popup's buttons, Escape, or nothing (the next play loads over it).</summary>
    private void Leave(SoakOutcome outcome)
    {
        int choice = random.Next(4);
        if (outcome == SoakOutcome.Won)
        {
            RunSeconds(1.1);
            if (choice == 0) Click("UI/PanelEnd/Card/X3");
            Settle();
            if (choice <= 1) Click("UI/PanelEnd/Card/Next");
            else if (choice == 2) PressKey(Key.Escape);
        }
        else if (outcome == SoakOutcome.Lost)
        {
            RunSeconds(0.4);
            if (choice == 0) Click("UI/PanelReset/Card/Replay");
            else if (choice == 1) Click("UI/PanelReset/Card/Skip");
            else if (choice == 2) PressKey(Key.Escape);
        }
        else if (choice == 0)
        {
            PressKey(Key.Escape);
        }
        RunSeconds(0.5);
    }

    /// <summary>The play of <paramref name="level"/> is still on: it is in play and no result popup has opened.</summary>
    private bool Playing(GameObject level)
        => ReferenceEquals(Controller.Level, level) && !level.IsDestroyed && !Shown(Controller.panelEnd) && !Shown(Controller.panelReset);

    /// <summary>Runs until no advertisement is up (a few seconds at most).</summary>
    private void Settle() => RunUntil(() => !ads.Showing, 5);

    private void Click(string path)
    {
        GameObject? button = scene.transform.Find(path)?.gameObject;
        if (button == null || !button.activeInHierarchy) return;
        TapAt(button.GetComponent<RectTransform>()!.GetScreenRect().center);
    }

    private void TapAt(Vector2 screen)
    {
        Host.World.Input.PressPointer(screen);
        Frame();
        Host.World.Input.ReleasePointer(screen);
        Frame();
    }

    private void PressKey(Key key)
    {
        Host.World.Input.PressKey(key);
        Frame();
    }

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    private void Frame()
    {
        ads.Tick();
        Host.RunFrame();
        Frames++;
    }

    private void RunSeconds(double seconds, Func<bool>? stop = null)
    {
        int frames = (int)Math.Ceiling(seconds / GameHost.FrameTime);
        for (int i = 0; i < frames && stop?.Invoke() != true; i++) Frame();
    }

    /// <summary>Runs until <paramref name="condition"/> holds or <paramref name="seconds"/> of frames have run (paused ones too).</summary>
    private bool RunUntil(Func<bool> condition, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / GameHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}
