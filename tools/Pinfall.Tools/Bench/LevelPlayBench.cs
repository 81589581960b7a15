using System.Diagnostics;
using System.Globalization;
using Pinfall.Engine.Content;
using Pinfall.Game.Flow;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Bench;

/// <summary>
/// How much faster than real time the game plays headless: named levels of the catalogue, each opened as a
/// returning player reaches it and played with its recorded winning moves on the replay's schedule until it
/// is won, one after another on this thread. Game seconds and wall seconds are counted from each level's
/// appearance to its win.
/// </summary>
public static class LevelPlayBench
{
    /// <summary>The levels played: the first room, boulders, a bomb, a trap, saws, a sliding pin, monsters, a rope and the water over lava.</summary>
    public static readonly IReadOnlyList<string> Levels =
    [
        "Level_001", "Level_003", "Level_006", "Level_009", "Level_011",
        "Level_012", "Level_013", "Level_014", "Level_016", "Level_019",
    ];

    public static BenchFigure RealtimeFactor(string name, ContentLibrary content, IReadOnlyList<string> catalogue, IReadOnlyList<string> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0) throw new BenchException("no levels to play");
        // An untimed round first, so that the timed one runs the code each level needs compiled and optimised.
        foreach (string level in levels) Play(content, catalogue, level);
        double game = 0, wall = 0, slowest = double.MaxValue;
        string slowestLevel = levels[0];
        foreach (string level in levels)
        {
            (double g, double w) = Play(content, catalogue, level);
            game += g;
            wall += w;
            if (g / w < slowest)
            {
                slowest = g / w;
                slowestLevel = level;
            }
        }
        return BenchFigure.Of(name, game / wall, "0.0", string.Create(CultureInfo.InvariantCulture,
            $"{game:0.0} game s in {wall:0.00} wall s over {levels.Count} levels won with their recorded moves ({string.Join(", ", levels)}), after an untimed round; the slowest {slowestLevel} at {slowest:0.0}"));
    }

    /// <summary>Plays <paramref name="level"/> to its win; the game and wall seconds from its appearance.</summary>
    private static (double Game, double Wall) Play(ContentLibrary content, IReadOnlyList<string> catalogue, string level)
    {
        int index = IndexOf(catalogue, level);
        LevelSession session;
        try
        {
            session = LevelSession.Open(content, index, level, new TrialTiming(), settle: false);
        }
        catch (LevelLoadException e)
        {
            throw new BenchException($"{level} cannot be played: {e.Message}");
        }
        using (session)
        {
            IReadOnlyList<LevelMove> moves = LevelMoves.Find(session.Level);
            RecordedOrder recorded = LevelMoves.Order(moves, LevelMoves.Recorded(session.Level));
            if (!recorded.Playable) throw new BenchException($"{level} cannot be replayed: {recorded.Problem}");
            LevelMove[] order = [.. recorded.Order.Select(i => moves[i])];
            long start = Stopwatch.GetTimestamp();
            (_, TrialOutcome outcome) = session.Replay(order);
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (outcome != TrialOutcome.Win) throw new BenchException($"{level} replayed its recorded moves to {outcome}, not a win");
            return (session.Elapsed, wall);
        }
    }

    internal static int IndexOf(IReadOnlyList<string> catalogue, string level)
    {
        for (int i = 0; i < catalogue.Count; i++)
            if (catalogue[i] == level) return i;
        throw new BenchException($"no level {level} in the catalogue");
    }
}
