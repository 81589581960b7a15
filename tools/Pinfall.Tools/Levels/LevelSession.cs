using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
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

    /// <summary>How far to each side of a rope a swipe across it starts and ends, in world units.</summary>
    public const float SwipeHalfLength = 0.6f;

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

    /// <summary>Plays up to the loaded level <paramref name="index"/>; a level that cannot load throws <see cref="LevelLoadException"/>.</summary>
    public static LevelSession Open(ContentLibrary content, int index, string name, TrialTiming timing)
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
            session.Settle(timing.StartSettle);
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
    /// Taps the handle of <paramref name="pin"/>, as a player taps a pin out, or the sliding pin it names,
    /// or swipes across the rope it names; false when there is nothing of it on screen any more.
    /// </summary>
    public bool Pull(LevelPin pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        if (pin.IsRope) return Swipe(pin);
        Transform? group = LevelPins.Resolve(Level.transform, pin.ChildPath);
        Transform? handle = group is null ? null : pin.IsSlide ? group : LevelPins.HandleOf(group);
        if (handle is null || !handle.gameObject.activeInHierarchy) return false;
        Host.Tap(PressPoint(handle));
        return true;
    }

    /// <summary>
    /// Swipes across the middle segment of <paramref name="rope"/> as a player would: pressed to one side
    /// of it, dragged straight across it in several steps and let go on the other side; false when the
    /// rope's middle segment is already gone.
    /// </summary>
    public bool Swipe(LevelPin rope)
    {
        ArgumentNullException.ThrowIfNull(rope);
        Transform? group = LevelPins.Resolve(Level.transform, rope.ChildPath);
        IReadOnlyList<Transform> segments = group is null ? [] : LevelPins.SegmentsOf(group);
        if (segments.Count == 0) return false;
        Transform middle = segments[segments.Count / 2];
        if (!middle.gameObject.activeInHierarchy) return false;
        Collider2D? collider = middle.gameObject.GetComponent<Collider2D>();
        Vector2 centre = collider is null ? middle.position : collider.bounds.center;
        // Across the segment's length: a rope hanging down is swiped from side to side.
        Vector2 along = Vector2.Normalize(middle.up);
        Vector2 across = new(along.Y, -along.X);
        Host.Press(centre - across * SwipeHalfLength);
        Host.DragTo(centre + across * SwipeHalfLength, DragFrames);
        Host.Release(centre + across * SwipeHalfLength);
        return true;
    }

    /// <summary>
    /// Drags the handle of <paramref name="pin"/> outwards along its axis (the pin group's −x) as a player
    /// on a phone would: pressed, held past a tap, then pulled to a point that stays inside the visible
    /// world by <see cref="ScreenMargin"/>, at most <see cref="DragReach"/> away, held there a moment and
    /// let go. Null when the handle is hidden or not one a player drags (the game's <see cref="Pin"/>).
    /// </summary>
    public PinDrag? DragOut(LevelPin pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        Transform? group = LevelPins.Resolve(Level.transform, pin.ChildPath);
        Transform? handle = group is null ? null : LevelPins.HandleOf(group);
        if (handle is null || !handle.gameObject.activeInHierarchy || handle.gameObject.GetComponent<Pin>() is null) return null;

        Vector2 start = PressPoint(handle);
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

    /// <summary>A point of the handle's (or sliding pin's) collider that a press reaches: its middle when nothing lies over it.</summary>
    private Vector2 PressPoint(Transform handle)
    {
        Collider2D collider = handle.gameObject.GetComponent<Collider2D>()!;
        Bounds2D box = collider.bounds;
        Vector2 centre = box.center;
        if (Reaches(centre, handle.gameObject)) return centre;
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                Vector2 p = box.min + box.size * new Vector2(0.1f + 0.2f * i, 0.1f + 0.2f * j);
                if (Reaches(p, handle.gameObject)) return p;
            }
        }
        return centre;
    }

    private bool Reaches(Vector2 world, GameObject handle)
    {
        Vector2 screen = Host.WorldToScreen(world);
        GameWorld w = Host.World;
        return w.UiHitTester?.HitTest(screen, world) is null && ReferenceEquals(w.WorldHitTester?.HitTest(screen, world), handle);
    }

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;
}
