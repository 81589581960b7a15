using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Hazards;
using Pinfall.Game.Pins;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Finds a level's moves: its pins, the objects with a child named "LockDrag" that carries a collider
/// (the handle a player presses), then its ropes, the objects with a direct child that carries a
/// <see cref="CutRope"/> (a rope's segments hang under one parent).
/// </summary>
public static class LevelPins
{
    public const string Handle = PinParts.Handle;

    /// <summary>
    /// The pin groups under <paramref name="level"/> in tree order, then its ropes in tree order, each
    /// named by its own name, or by its path under the level when another move has the same name.
    /// </summary>
    public static IReadOnlyList<LevelPin> Find(GameObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var groups = new List<(Transform Group, int[] Path)>();
        var ropes = new List<(Transform Group, int[] Path)>();
        Collect(level.transform, [], groups, IsPinGroup);
        Collect(level.transform, [], ropes, IsRope);
        var moves = groups.Select(g => (g.Group, g.Path, Rope: false)).Concat(ropes.Select(r => (r.Group, r.Path, Rope: true))).ToList();
        var counts = moves.GroupBy(g => g.Group.gameObject.name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        return moves.Select(g => new LevelPin(
            counts[g.Group.gameObject.name] == 1 ? g.Group.gameObject.name : PathOf(g.Group, level.transform),
            g.Path, g.Rope)).ToList();
    }

    /// <summary>The segments of a rope: the direct children of <paramref name="rope"/> that carry a <see cref="CutRope"/>, in order.</summary>
    public static IReadOnlyList<Transform> SegmentsOf(Transform rope)
        => rope.Children.Where(c => c.gameObject.GetComponent<CutRope>() is not null).ToList();

    private static bool IsPinGroup(Transform node) => HandleOf(node) is not null;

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

    private static void Collect(Transform node, List<int> path, List<(Transform, int[])> groups, Func<Transform, bool> isMove)
    {
        if (path.Count > 0 && isMove(node)) groups.Add((node, path.ToArray()));
        for (int i = 0; i < node.childCount; i++)
        {
            path.Add(i);
            Collect(node.GetChild(i), path, groups, isMove);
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
