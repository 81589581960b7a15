using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Hazards;
using Pinfall.Game.Pins;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Finds a level's moves: pin groups are the objects with a child named "LockDrag" that carries a
/// collider, the handle a player presses; sliding pins are the objects with a <see cref="PinSlide"/>,
/// each listed <see cref="TapsPerSlide"/> times, so that an order taps it at most that often; ropes are the
/// objects with a direct child that carries a <see cref="CutRope"/> (a rope's segments hang under one parent).
/// </summary>
public static class LevelPins
{
    public const string Handle = PinParts.Handle;

    /// <summary>An order taps a sliding pin at most twice: there and back.</summary>
    public const int TapsPerSlide = 2;

    /// <summary>
    /// The pin groups under <paramref name="level"/> in tree order, then the taps of its sliding pins in
    /// tree order (each <see cref="TapsPerSlide"/> times in a row), then its ropes in tree order, named by
    /// their own name, or by their path under the level when another of their kind has the same name.
    /// </summary>
    public static IReadOnlyList<LevelPin> Find(GameObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var groups = new List<(Transform Group, int[] Path)>();
        Collect(level.transform, [], groups, static t => HandleOf(t) is not null);
        var slides = new List<(Transform Group, int[] Path)>();
        Collect(level.transform, [], slides, static t => t.gameObject.GetComponent<PinSlide>() is not null);
        var ropes = new List<(Transform Group, int[] Path)>();
        Collect(level.transform, [], ropes, IsRope);
        var moves = Named(groups, level.transform).Select(g => new LevelPin(g.Name, g.Path)).ToList();
        foreach ((string name, int[] path) in Named(slides, level.transform))
            for (int tap = 0; tap < TapsPerSlide; tap++) moves.Add(new LevelPin(name, path, IsSlide: true));
        moves.AddRange(Named(ropes, level.transform).Select(r => new LevelPin(r.Name, r.Path, IsRope: true)));
        return moves;
    }

    private static IEnumerable<(string Name, int[] Path)> Named(List<(Transform Group, int[] Path)> found, Transform level)
    {
        var counts = found.GroupBy(g => g.Group.gameObject.name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        return found.Select(g => (counts[g.Group.gameObject.name] == 1 ? g.Group.gameObject.name : PathOf(g.Group, level), g.Path));
    }

    /// <summary>The segments of a rope: the direct children of <paramref name="rope"/> that carry a <see cref="CutRope"/>, in order.</summary>
    public static IReadOnlyList<Transform> SegmentsOf(Transform rope)
        => rope.Children.Where(c => c.gameObject.GetComponent<CutRope>() is not null).ToList();

    private static bool IsRope(Transform node) => SegmentsOf(node).Count > 0;

    /// <summary>The handle of a pin group: its "LockDrag" child with a collider, or null.</summary>
    public static Transform? HandleOf(Transform group)
    {
        foreach (Transform child in group.Children)
            if (child.gameObject.name == Handle && child.gameObject.GetComponent<Collider2D>() is not null) return child;
        return null;
    }

    /// <summary>The object at <paramref name="path"/> (child indices) under <paramref name="root"/>, or null.</summary>
    public static Transform? Resolve(Transform root, IReadOnlyList<int> path)
    {
        Transform node = root;
        foreach (int index in path)
        {
            if (index >= node.childCount) return null;
            node = node.GetChild(index);
        }
        return node;
    }

    private static void Collect(Transform node, List<int> path, List<(Transform, int[])> groups, Func<Transform, bool> wanted)
    {
        if (path.Count > 0 && wanted(node)) groups.Add((node, path.ToArray()));
        for (int i = 0; i < node.childCount; i++)
        {
            path.Add(i);
            Collect(node.GetChild(i), path, groups, wanted);
            path.RemoveAt(path.Count - 1);
        }
    }

    private static string PathOf(Transform node, Transform root)
    {
        var names = new List<string>();
        for (Transform? t = node; t is not null && t != root; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
