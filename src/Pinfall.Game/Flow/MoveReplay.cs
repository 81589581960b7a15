using Pinfall.Engine.Timing;
using Pinfall.Game.Characters;

namespace Pinfall.Game.Flow;

/// <summary>
/// Makes a level's moves in order through the world's pointer, on a schedule of game time from the level's
/// appearance: the first move at <see cref="FirstMove"/>, then one every <see cref="Interval"/>, time enough
/// for a pin to slide out and what it held to land. The schedule depends on game time alone, so a replay
/// plays the same on every run. Once the hero has won, lost or reached his goal no further move begins: the
/// popups that follow are not the level's. The level checker proves that a level's recorded winning moves
/// win when replayed so; the benchmark replays them in the window.
/// </summary>
public sealed class MoveReplay
{
    /// <summary>When the first move begins, in game seconds after the level appeared.</summary>
    public const double FirstMove = 1.0;

    /// <summary>Game seconds from one move's beginning to the next: a pin's 2 s slide-out and a moment to settle.</summary>
    public const double Interval = 2.5;

    private readonly GameWorld world;
    private readonly GameObject level;
    private readonly double start;
    private readonly Hero? hero;
    private readonly List<string> made = new();
    private MoveStroke? stroke;
    private int begun;

    /// <param name="world">The world the level plays in, whose pointer makes the moves.</param>
    /// <param name="level">The level's root.</param>
    /// <param name="order">The moves in the order they are made (as <see cref="LevelMoves.Find"/> lists them).</param>
    /// <param name="start">The game time at which the level appeared.</param>
    public MoveReplay(GameWorld world, GameObject level, IReadOnlyList<LevelMove> order, double start)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(order);
        this.world = world;
        this.level = level;
        this.start = start;
        Order = order;
        hero = level.GetComponentInChildren<Hero>(includeInactive: true);
    }

    public IReadOnlyList<LevelMove> Order { get; }

    /// <summary>The names of the moves made so far; a move with nothing of it left on screen when its time came is not among them.</summary>
    public IReadOnlyList<string> Made => made;

    /// <summary>No move is under way and none will begin.</summary>
    public bool Finished => stroke is null && (begun >= Order.Count || Decided);

    /// <summary>The game seconds after the level's appearance at which move <paramref name="index"/> (0 is the first) begins.</summary>
    public static double DueAt(int index) => FirstMove + Interval * index;

    /// <summary>
    /// Call before each frame: begins the next move once its time has come and hands the move under way its
    /// next pointer event, which the coming frame sees.
    /// </summary>
    public void BeforeFrame()
    {
        if (stroke is null && begun < Order.Count && !Decided && Elapsed.Between(start, world.Clock.Time).AtLeast(DueAt(begun)))
        {
            LevelMove move = Order[begun++];
            stroke = MoveStroke.Begin(world, level, move);
            if (stroke is not null) made.Add(move.Name);
        }
        if (stroke is null) return;
        stroke.FeedNext(world.Input);
        if (stroke.Done) stroke = null;
    }

    private bool Decided => level == null || (hero != null && (hero.isWin || hero.isLose || hero.isTreasure));
}
