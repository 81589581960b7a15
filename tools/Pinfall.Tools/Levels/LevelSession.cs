using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Pins;
using Pinfall.Game.Platform;

namespace Pinfall.Tools.Levels;

/// <summary>
/// One level played headless in the real main scene, as a returning player would reach it: the save
/// says the game has been played and points "Level" and "PickLevel" at the level, the loading screen
/// runs, then the play button starts it. The session lives on the thread that opened it.
/// </summary>
public sealed class LevelSession : IDisposable
{
    public const string MainScene = "Scenes/Main";

    /// <summary>The content path of the level named <paramref name="name"/> in the catalogue.</summary>
    public static string LevelPath(string name) => GameConstants.LEVELS_FOLDER + "/" + name;

    private static readonly Vector2 Screen = new(1080, 1920);

    /// <summary>How far inside the screen's edge a drag on screen ends at the most, in world units (about 19 pixels of 1080).</summary>
    public const float ScreenMargin = 0.1f;

    /// <summary>The longest drag out: past the 0.7 units from rest at which the game lets a pin go.</summary>
    public const float DragReach = 1.2f;

    /// <summary>A press held this long before the drag is no tap when it lets go (a tap is shorter than 0.5 s).</summary>
    private const double HoldBeforeDrag = 0.6;

    private const int DragFrames = 12;

    private readonly TrialTiming timing;
    private readonly double levelStart;

    private LevelSession(GameHost host, LevelManager controller, GameObject level, TrialTiming timing)
    {
        Host = host;
        Controller = controller;
        Level = level;
        this.timing = timing;
        levelStart = host.Time;
        Hero = level.GetComponentInChildren<Hero>(includeInactive: true)
            ?? throw new LevelLoadException("the level has no hero (no Hero)");
    }

    public GameHost Host { get; }

    public LevelManager Controller { get; }

    /// <summary>The level instance the controller created.</summary>
    public GameObject Level { get; }

    public Hero Hero { get; }

    /// <summary>Game seconds since the level appeared.</summary>
    public double Elapsed => Host.Time - levelStart;

    /// <summary>
    /// Plays up to the loaded level <paramref name="index"/>, then lets it settle for the start settle unless
    /// <paramref name="settle"/> is false (a replay keeps its own time from the level's appearance); a level
    /// that cannot load throws <see cref="LevelLoadException"/>.
    /// </summary>
    public static LevelSession Open(ContentLibrary content, int index, string name, TrialTiming timing, bool settle = true)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameConstants.FIRST_PLAYER, 1);
        store.SetInt(GameConstants.LEVEL, index);
        store.SetInt(GameConstants.PICK_LEVEL, index);
        var host = new GameHost(new WorldOptions { Store = store, Content = content });
        try
        {
            host.World.Input.ScreenSize = Screen;
            // A broken template says what is wrong with it here, where the game would only skip it. The
            // world is made first: its physics names the layers that templates refer to.
            try
            {
                if (content.TryLoad<Template>(LevelPath(name)) is null)
                    throw new LevelLoadException($"no template {LevelPath(name)} under {content.Root}");
            }
            catch (ContentException e)
            {
                throw new LevelLoadException(e.Message);
            }
            GameStart.LoadScene(host.World, MainScene);
            LevelManager controller = host.World.FindObjectOfType<LevelManager>()
                ?? throw new LevelLoadException($"{MainScene} has no LevelManager");
            if (!host.RunUntil(() => controller.loading == null || controller.loading.isLoaded, timing.LoadTimeout))
                throw new LevelLoadException("the loading screen never finished");
            controller.StartGame();
            if (!host.RunUntil(() => controller.Level != null, timing.LoadTimeout))
                throw new LevelLoadException("the level never appeared under the controller");
            var session = new LevelSession(host, controller, controller.Level!, timing);
            if (settle) session.Settle(timing.StartSettle);
            return session;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The outcome once decided: won (or the level-complete popup is up), lost, or null.</summary>
    public TrialOutcome? Decided
    {
        get
        {
            if (Hero.isWin || Shown(Controller.panelEnd)) return TrialOutcome.Win;
            if (Hero.isLose || Shown(Controller.panelReset)) return TrialOutcome.Loss;
            return null;
        }
    }

    /// <summary>The hero has reached his goal and the win is under way, or the outcome is decided.</summary>
    public bool DecidedOrPending => Decided is not null || Hero.isTreasure;

    /// <summary>
    /// Makes <paramref name="move"/> through the pointer as a player does (<see cref="MoveStroke"/>): taps a
    /// pin group's handle or a sliding pin, or swipes across a rope, running a frame for each pointer event;
    /// false when there is nothing of it on screen any more.
    /// </summary>
    public bool Pull(LevelMove move)
    {
        ArgumentNullException.ThrowIfNull(move);
        MoveStroke? stroke = MoveStroke.Begin(Host.World, Level, move);
        if (stroke is null) return false;
        while (!stroke.Done)
        {
            stroke.FeedNext(Host.World.Input);
            Host.RunFrame();
        }
        return true;
    }

    /// <summary>
    /// Replays <paramref name="order"/> on the schedule of <see cref="MoveReplay"/>, counted from the
    /// level's appearance, then runs until the outcome is decided or the time-out passes; returns the moves
    /// made and the outcome.
    /// </summary>
    public (IReadOnlyList<string> Made, TrialOutcome Outcome) Replay(IReadOnlyList<LevelMove> order)
    {
        ArgumentNullException.ThrowIfNull(order);
        var replay = new MoveReplay(Host.World, Level, order, levelStart);
        while (!replay.Finished && Decided is null)
        {
            replay.BeforeFrame();
            Host.RunFrame();
        }
        return (replay.Made, RunToOutcome());
    }

    /// <summary>
    /// Drags the handle of <paramref name="pin"/> outwards along its axis (the pin group's −x) as a player
    /// on a phone would: pressed, held past a tap, then pulled to a point that stays inside the visible
    /// world by <see cref="ScreenMargin"/>, at most <see cref="DragReach"/> away, held there a moment and
    /// let go. Null when the handle is hidden or not one a player drags (the game's <see cref="Pin"/>).
    /// </summary>
    public PinDrag? DragOut(LevelMove pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        Transform? group = LevelMoves.Resolve(Level.transform, pin.ChildPath);
        Transform? handle = group is null ? null : LevelMoves.HandleOf(group);
        if (handle is null || !handle.gameObject.activeInHierarchy || handle.gameObject.GetComponent<Pin>() is null) return null;

        Vector2 start = MoveStroke.PressPoint(Host.World, handle);
        Vector2 outwards = Vector2.Normalize(handle.left);
        float room = RoomOnScreen(start, outwards);
        Vector2 end = start + outwards * MathF.Min(room, DragReach);
        Host.Press(start);
        Host.RunSeconds(HoldBeforeDrag);
        Host.DragTo(end, DragFrames);
        Host.RunFrames(2);
        Host.Release(end);
        return new PinDrag(pin.Name, CameOut: !handle.gameObject.activeSelf, room);
    }

    /// <summary>How far from <paramref name="from"/> along <paramref name="direction"/> the visible world, less its margin, reaches.</summary>
    public float RoomOnScreen(Vector2 from, Vector2 direction)
    {
        Vector2 size = Host.World.Input.ScreenSize;
        Vector2 a = Host.World.View.ScreenToWorld(Vector2.Zero, size);
        Vector2 b = Host.World.View.ScreenToWorld(size, size);
        Vector2 min = Vector2.Min(a, b) + new Vector2(ScreenMargin);
        Vector2 max = Vector2.Max(a, b) - new Vector2(ScreenMargin);
        if (from.X < min.X || from.Y < min.Y || from.X > max.X || from.Y > max.Y) return 0f;
        return MathF.Min(Reach(from.X, direction.X, min.X, max.X), Reach(from.Y, direction.Y, min.Y, max.Y));
    }

    private static float Reach(float from, float direction, float min, float max)
        => direction > 0f ? (max - from) / direction : direction < 0f ? (min - from) / direction : float.PositiveInfinity;

    /// <summary>
    /// Runs at least <paramref name="least"/> seconds, then until the hero has stood still for a while,
    /// at most the settle limit; stops early once the outcome is decided or pending.
    /// </summary>
    public void Settle(double least)
    {
        double start = Host.Time;
        double still = 0;
        Vector2 last = Hero.transform.position;
        while (!DecidedOrPending)
        {
            double waited = Host.Time - start;
            if (waited >= timing.SettleLimit - 1e-9 || (waited >= least - 1e-9 && still >= timing.HeroStill - 1e-9)) return;
            Host.RunFrame();
            Vector2 now = Hero == null ? last : Hero.transform.position;
            still = Vector2.Distance(now, last) < timing.StillDistance ? still + GameHost.FrameTime : 0;
            last = now;
        }
    }

    /// <summary>Runs until the outcome is decided or the time-out passes.</summary>
    public TrialOutcome RunToOutcome()
    {
        Host.RunUntil(() => Decided is not null, timing.OutcomeTimeout);
        return Decided ?? TrialOutcome.TimeOut;
    }

    public void Dispose() => Host.Dispose();

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;
}
