using System.Collections.Frozen;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front: "Background", "Default", "Foreground", "Effects". A renderer
/// on a later layer draws over one on an earlier layer whatever their sorting orders. The game may add
/// layers at start-up; a name that is not in the table sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Foreground = "Foreground";
    public const string Effects = "Effects";

    private static readonly Lock Gate = new();
    private static string[] names = { Background, Default, Foreground, Effects };
    // Swapped whole, so renderers read it on any thread without a lock.
    private static FrozenDictionary<string, int> values = Index(names);

    /// <summary>The layer names, back to front.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>The order of a layer: higher draws in front. Unknown names get the default layer's value.</summary>
    public static int ValueOf(string? name)
    {
        FrozenDictionary<string, int> table = values;
        if (name is not null && table.TryGetValue(name, out int value)) return value;
        return table[Default];
    }

    public static bool Contains(string name) => values.ContainsKey(name);

    /// <summary>Adds a layer in front of all others, or, with <paramref name="inFrontOf"/>, just in front of that one.</summary>
    public static void Add(string name, string? inFrontOf = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (values.ContainsKey(name)) throw new ArgumentException($"There is a sorting layer '{name}' already.", nameof(name));
            var list = new List<string>(names);
            if (inFrontOf is null)
            {
                list.Add(name);
            }
            else
            {
                int at = list.IndexOf(inFrontOf);
                if (at < 0) throw new ArgumentException($"There is no sorting layer '{inFrontOf}'; the layers are {string.Join(", ", names)}.", nameof(inFrontOf));
                list.Insert(at + 1, name);
            }
            names = list.ToArray();
            values = Index(names);
        }
    }

    private static FrozenDictionary<string, int> Index(string[] layerNames)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < layerNames.Length; i++) map[layerNames[i]] = i;
        return map.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
