using System.Globalization;
using Pinfall.Engine.Content;
using Pinfall.Engine.Scene;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Bench;

/// <summary>
/// The managed memory a frame of a running level allocates once the level has settled in: the level
/// opened as a player reaches it and left to run, then the bytes allocated on the game's thread over a
/// stretch of frames in which no object is made or removed, divided by the frames.
/// </summary>
public static class SteadyAllocationBench
{
    /// <summary>The level measured: the one with the most liquid.</summary>
    public const string Level = "Level_019";

    public static BenchFigure PerFrame(string name, ContentLibrary content, IReadOnlyList<string> catalogue, int warmup, int frames)
    {
        int index = LevelPlayBench.IndexOf(catalogue, Level);
        LevelSession session;
        try
        {
            session = LevelSession.Open(content, index, Level, new TrialTiming(), settle: false);
        }
        catch (LevelLoadException e)
        {
            throw new BenchException($"{Level} cannot be played: {e.Message}");
        }
        using (session)
        {
            session.Host.RunFrames(warmup);
            int objectsBefore = CountObjects(session.Host.World);
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.RunFrames(frames);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            int objectsAfter = CountObjects(session.Host.World);
            if (objectsAfter != objectsBefore)
                throw new BenchException($"{Level} made or removed objects in the measured frames ({objectsBefore} before, {objectsAfter} after)");
            double perFrame = (double)allocated / frames;
            return BenchFigure.Of(name, perFrame, "0.#", string.Create(CultureInfo.InvariantCulture,
                $"{allocated} bytes over {frames} frames of {Level} after {warmup} frames, {objectsAfter} objects throughout"));
        }
    }

    /// <summary>Every object of the world's scene, shown or hidden.</summary>
    public static int CountObjects(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int count = 0;
        foreach (GameObject root in world.Roots) count += CountTree(root.transform);
        return count;
    }

    private static int CountTree(Transform node)
    {
        int count = 1;
        for (int i = 0; i < node.childCount; i++) count += CountTree(node.GetChild(i));
        return count;
    }
}
