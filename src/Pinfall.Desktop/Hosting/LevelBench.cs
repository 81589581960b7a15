using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Engine.Timing;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;

namespace Pinfall.Desktop.Hosting;

/// <summary>
/// <c>--bench-frames N --level L</c>: level L of the catalogue played in the main scene on a save of its
/// own that has reached it (the player's save is left alone), started as the home screen's play button
/// starts it once the loading screen is done, then its recorded winning moves made through the pointer on
/// the replay's schedule (<see cref="MoveReplay"/>), as the level checker proves they win. Driven by game
/// time alone, so every run makes the same moves on the same frames. The frames before the level appears
/// are not the benchmark's.
/// </summary>
public sealed class LevelBench
{
    /// <summary>Longest wait in game seconds for the loading screen, and then for the level to appear.</summary>
    public const double OpenTimeout = 15;

    private readonly int index;
    private LevelManager? controller;
    private bool started;
    private double waitFrom = double.NaN;
    private Hero? hero;

    /// <param name="level">The level to play, as numbered for the player (1 is the first).</param>
    public LevelBench(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        Level = level;
        index = level - 1;
    }

    /// <summary>The level played, as numbered for the player.</summary>
    public int Level { get; }

    /// <summary>The recorded moves being replayed, once the level has appeared.</summary>
    public MoveReplay? Replay { get; private set; }

    /// <summary>The level is on screen and its moves are being replayed: the benchmark's frames.</summary>
    public bool Playing => Replay is not null;

    /// <summary>Why the bench cannot go on, as one line; null while it can.</summary>
    public string? Problem { get; private set; }

    /// <summary>How the level stands: "won", "lost" or "undecided".</summary>
    public string Outcome => hero == null ? "undecided" : hero.isWin ? "won" : hero.isLose ? "lost" : "undecided";

    /// <summary>The save the bench plays on: the game played before, level <paramref name="level"/> (1 is the first) reached and picked.</summary>
    public static InMemoryKeyValueStore Save(int level)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameConstants.FIRST_PLAYER, 1);
        store.SetInt(GameConstants.LEVEL, level - 1);
        store.SetInt(GameConstants.PICK_LEVEL, level - 1);
        return store;
    }

    /// <summary>
    /// The replay of the recorded moves of <paramref name="level"/>, level number <paramref name="number"/>
    /// named <paramref name="name"/>, which appeared at game time <paramref name="start"/>; null with the
    /// <paramref name="problem"/> when it records no moves or moves it does not have.
    /// </summary>
    public static MoveReplay? ReplayOf(GameWorld world, GameObject level, int number, string name, double start, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        IReadOnlyList<LevelMove> moves = LevelMoves.Find(level);
        RecordedOrder recorded = LevelMoves.Order(moves, LevelMoves.Recorded(level));
        if (!recorded.Playable)
        {
            problem = $"pinfall: --bench-frames --level {number}: {name} cannot be replayed: {recorded.Problem}";
            return null;
        }
        problem = null;
        return new MoveReplay(world, level, recorded.Order.Select(i => moves[i]).ToArray(), start);
    }

    /// <summary>
    /// Call before each frame of <paramref name="world"/>, in which the main scene is loaded: waits for the
    /// loading screen, presses play, waits for the level, then hands the replay its frame. False, with
    /// <see cref="Problem"/> set, when the bench cannot go on.
    /// </summary>
    public bool BeforeFrame(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Problem is not null) return false;
        if (Replay is not null)
        {
            Replay.BeforeFrame();
            return true;
        }
        double now = world.Clock.Time;
        if (double.IsNaN(waitFrom)) waitFrom = now;
        controller ??= world.FindObjectOfType<LevelManager>();
        if (controller is null) return Fail("the scene has no game controller");
        if (!started)
        {
            if (controller.loading != null && !controller.loading.isLoaded) return Waiting(now, "the loading screen never finished");
            controller.StartGame();
            started = true;
            waitFrom = now;
            return true;
        }
        if (controller.Level is not { } level) return Waiting(now, "the level never appeared");
        hero = level.GetComponentInChildren<Hero>(includeInactive: true);
        string name = index < controller.levels.Length ? controller.levels[index] : $"level {Level}";
        Replay = ReplayOf(world, level, Level, name, now, out string? problem);
        if (Replay is null) return Fail(problem!);
        Replay.BeforeFrame();
        return true;
    }

    private bool Waiting(double now, string never)
        => Elapsed.Between(waitFrom, now).Below(OpenTimeout) || Fail($"{never} within {OpenTimeout:0} s");

    private bool Fail(string problem)
    {
        Problem = problem.StartsWith("pinfall: ", StringComparison.Ordinal) ? problem : $"pinfall: --bench-frames --level {Level}: {problem}";
        return false;
    }
}
