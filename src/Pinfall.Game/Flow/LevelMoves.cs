using System.Globalization;
using Pinfall.Engine.Physics;
using Pinfall.Game.Hazards;
using Pinfall.Game.Pins;

namespace Pinfall.Game.Flow;

/// <summary>
/// A level's moves, found in its objects as a player sees them: pin groups are the objects with a child
/// named "LockDrag" that carries a collider, the handle a player presses; sliding pins are the objects with
/// a <see cref="PinSlide"/>, each listed <see cref="TapsPerSlide"/> times, so that an order taps it at most
/// that often; ropes are the objects with a direct child that carries a <see cref="CutRope"/> (a rope's
/// segments hang under one parent). The level checker tries orders of them; a level's
/// <see cref="WinningMoves"/> names them.
/// </summary>
public static class LevelMoves
{
    public const string Handle = PinParts.Handle;

    /// <summary>An order taps a sliding pin at most twice: there and back.</summary>
    public const int TapsPerSlide = 2;

    /// <summary>
    /// The pin groups under <paramref name="level"/> in tree order, then the taps of its sliding pins in
    /// tree order (each <see cref="TapsPerSlide"/> times in a row), then its ropes in tree order, named by
    /// their own name, or by their path under the level when another of their kind has the same name.
    /// </summary>
    public static IReadOnlyList<LevelMove> Find(GameObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var groups = new List<(Transform Group, int[] Path)>();
        Collect(level.transform, [], groups, static t => HandleOf(t) is not null);
        var slides = new List<(Transform Group, int[] Path)>();
        Collect(level.transform, [], slides, static t => t.gameObject.GetComponent<PinSlide>() is not null);
        var ropes = new List<(Transform Group, int[] Path)>();
        Collect(level.transform, [], ropes, IsRope);
        var moves = Named(groups, level.transform).Select(g => new LevelMove(g.Name, g.Path)).ToList();
        foreach ((string name, int[] path) in Named(slides, level.transform))
            for (int tap = 0; tap < TapsPerSlide; tap++) moves.Add(new LevelMove(name, path, IsSlide: true));
        moves.AddRange(Named(ropes, level.transform).Select(r => new LevelMove(r.Name, r.Path, IsRope: true)));
        return moves;
    }

    /// <summary>The moves the level's root records as its winning order, or null when it records none.</summary>
    public static IReadOnlyList<string>? Recorded(GameObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level.GetComponent<WinningMoves>()?.moves;
    }

    /// <summary>
    /// Matches the recorded move names against a level's <paramref name="moves"/> (as <see cref="Find"/>
    /// lists them): each name takes the first of its moves not yet taken, so a sliding pin may be named up to
    /// <see cref="TapsPerSlide"/> times and a pin group or a rope once. Refused when nothing is recorded, a
    /// name is none of the moves, or a move is named more often than it can be made.
    /// </summary>
    public static RecordedOrder Order(IReadOnlyList<LevelMove> moves, IReadOnlyList<string>? recorded)
    {
        ArgumentNullException.ThrowIfNull(moves);
        if (recorded is null || recorded.Count == 0)
            return RecordedOrder.Refused($"no winning moves recorded (a {nameof(WinningMoves)} on the level's root lists them)");
        var taken = new bool[moves.Count];
        var order = new List<int>(recorded.Count);
        foreach (string name in recorded)
        {
            int[] named = Enumerable.Range(0, moves.Count).Where(i => moves[i].Name == name).ToArray();
            if (named.Length == 0)
            {
                string known = moves.Count == 0 ? "it has none" : "it has " + string.Join(", ", moves.Select(m => m.Name).Distinct(StringComparer.Ordinal));
                return RecordedOrder.Refused($"the recorded move '{name}' is not one of the level's moves ({known})");
            }
            int free = Array.FindIndex(named, i => !taken[i]);
            if (free < 0)
            {
                int times = recorded.Count(r => r == name);
                return RecordedOrder.Refused(TooOften(moves[named[0]], times));
            }
            taken[named[free]] = true;
            order.Add(named[free]);
        }
        return new RecordedOrder(order, null);
    }

    private static string TooOften(LevelMove move, int times)
    {
        string count = times.ToString(CultureInfo.InvariantCulture);
        if (move.IsSlide)
            return $"the recorded moves tap the sliding pin {move.Name} {count} times; a sliding pin is tapped at most {TapsPerSlide.ToString(CultureInfo.InvariantCulture)} times";
        if (move.IsRope) return $"the recorded moves swipe across the rope {move.Name} {count} times; a rope is cut once";
        return $"the recorded moves pull the pin {move.Name} {count} times; a pin comes out once";
    }

    /// <summary>The segments of a rope: the direct children of <paramref name="rope"/> that carry a <see cref="CutRope"/>, in order.</summary>
    public static IReadOnlyList<Transform> SegmentsOf(Transform rope)
    {
        ArgumentNullException.ThrowIfNull(rope);
        return rope.Children.Where(c => c.gameObject.GetComponent<CutRope>() is not null).ToList();
    }

    /// <summary>The handle of a pin group: its "LockDrag" child with a collider, or null.</summary>
    public static Transform? HandleOf(Transform group)
    {
        ArgumentNullException.ThrowIfNull(group);
        foreach (Transform child in group.Children)
            if (child.gameObject.name == Handle && child.gameObject.GetComponent<Collider2D>() is not null) return child;
        return null;
    }

    /// <summary>The object at <paramref name="path"/> (child indices) under <paramref name="root"/>, or null.</summary>
    public static Transform? Resolve(Transform root, IReadOnlyList<int> path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        Transform node = root;
        foreach (int index in path)
        {
            if (index >= node.childCount) return null;
            node = node.GetChild(index);
        }
        return node;
    }

    private static bool IsRope(Transform node) => SegmentsOf(node).Count > 0;

    private static IEnumerable<(string Name, int[] Path)> Named(List<(Transform Group, int[] Path)> found, Transform level)
    {
        var counts = found.GroupBy(g => g.Group.gameObject.name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        return found.Select(g => (counts[g.Group.gameObject.name] == 1 ? g.Group.gameObject.name : PathOf(g.Group, level), g.Path));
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
