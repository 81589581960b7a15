using System.Diagnostics;
using System.Globalization;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Storage;
using Pinfall.Game.Flow;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Bench;

/// <summary>
/// What bringing a level on screen costs: in one running game, every level of the catalogue loaded in turn
/// as the replay button loads it, and timed over the two frames that make it live, the one that
/// instantiates its template (its objects' Awake and OnEnable) and the next (their Start, the pools
/// filling, the first physics step with its bodies). The 0.2 s the game waits before the level appears
/// is not the level's cost and is not counted. Warm: each level has been loaded once before it is timed.
/// </summary>
public static class LevelLoadBench
{
    public static BenchFigure Median(string name, ContentLibrary content, IReadOnlyList<string> catalogue, int levels, int passes)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        int count = Math.Min(levels, catalogue.Count);
        if (count == 0) throw new BenchException("the catalogue has no levels");
        LevelSession session;
        try
        {
            session = LevelSession.Open(content, 0, catalogue[0], new TrialTiming(), settle: false);
        }
        catch (LevelLoadException e)
        {
            throw new BenchException($"{catalogue[0]} cannot be played: {e.Message}");
        }
        using (session)
        {
            var best = new double[count];
            Array.Fill(best, double.MaxValue);
            // The first pass warms every level up; each later one keeps a level's quickest load.
            for (int pass = 0; pass <= Math.Max(1, passes); pass++)
            {
                for (int i = 0; i < count; i++)
                {
                    double ms = Load(session, i, catalogue[i]);
                    if (pass > 0) best[i] = Math.Min(best[i], ms);
                }
            }
            var all = new StepTimes();
            int slowest = 0;
            for (int i = 0; i < count; i++)
            {
                all.Add(best[i]);
                if (best[i] > best[slowest]) slowest = i;
            }
            return BenchFigure.Of(name, all.Median(), "0.00", string.Create(CultureInfo.InvariantCulture,
                $"median over {count} levels, each its quickest of {Math.Max(1, passes)} warm loads; the slowest {catalogue[slowest]} {best[slowest]:0.00} ms"));
        }
    }

    /// <summary>Loads level <paramref name="index"/> as the replay button does; the milliseconds of its two live-making frames.</summary>
    private static double Load(LevelSession session, int index, string level)
    {
        GameHost host = session.Host;
        IKeyValueStore store = host.World.Store;
        store.SetInt(GameConstants.LEVEL, index);
        store.SetInt(GameConstants.PICK_LEVEL, index);
        session.Controller.InitLevel();
        double limit = host.Time + new TrialTiming().LoadTimeout;
        while (session.Controller.Level == null)
        {
            if (host.Time > limit) throw new BenchException($"{level} never appeared");
            double appearing = TimedFrame(host);
            if (session.Controller.Level != null) return appearing + TimedFrame(host);
        }
        throw new BenchException($"{level} appeared before it was loaded");
    }

    private static double TimedFrame(GameHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
