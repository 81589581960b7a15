using System.Reflection;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Scene;

namespace Pinfall.Tools.Levels;

/// <summary>
/// The mechanics a level uses, read from its loaded tree by component class name and by tag, so that
/// the checker needs none of the game's classes to exist yet.
/// </summary>
public static class LevelMechanics
{
    public const string Tutorial = "tutorial";

    /// <summary>Every mechanic, in the order the report lists them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "pin", "sliding-pin", Tutorial, "princess", "gold", "chest", "kill-all", "monster", "gun-monster", "sword",
        "water", "lava", "poison", "snow", "bomb", "breakable", "trap", "saw", "rope", "dead-zone",
    ];

    private static readonly Dictionary<string, string> ByComponent = new(StringComparer.Ordinal)
    {
        ["PinSlide"] = "sliding-pin",
        ["HandTutorial"] = Tutorial,
        ["Princess"] = "princess",
        ["Gold"] = "gold",
        ["Monster"] = "monster",
        ["Bomb"] = "bomb",
        ["Saw"] = "saw",
        ["Rope"] = "rope",
    };

    private static readonly Dictionary<string, string> ByTag = new(StringComparer.Ordinal)
    {
        ["Sword"] = "sword",
        ["Break"] = "breakable",
        ["Trap"] = "trap",
        ["DeadZone"] = "dead-zone",
    };

    /// <summary>Fluids by the tag their particles carry.</summary>
    private static readonly Dictionary<string, string> ByFluid = new(StringComparer.Ordinal)
    {
        ["water"] = "water",
        ["lava"] = "lava",
        ["Posion"] = "poison",
        ["Snow"] = "snow",
    };

    /// <summary>The mechanics found anywhere under <paramref name="level"/>, shown or hidden.</summary>
    public static IReadOnlySet<string> Find(GameObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var found = new HashSet<string>(StringComparer.Ordinal);
        if (LevelPins.Find(level).Count > 0) found.Add("pin");
        Visit(level.transform, found);
        return found;
    }

    private static void Visit(Transform node, HashSet<string> found)
    {
        GameObject go = node.gameObject;
        if (ByTag.TryGetValue(go.tag, out string? tagged)) found.Add(tagged);
        if (ByFluid.TryGetValue(go.tag, out string? fluid)) found.Add(fluid);
        foreach (Component c in go.Components)
        {
            string type = c.GetType().Name;
            if (ByComponent.TryGetValue(type, out string? mechanic)) found.Add(mechanic);
            if (c is FluidSpawner spawner && ByFluid.TryGetValue(spawner.particleTag, out string? spawned)) found.Add(spawned);
            switch (type)
            {
                case "Treasure" when FieldText(c, "treasureType") == "Box":
                    found.Add("chest");
                    break;
                case "Monster" when FieldText(c, "monsterType") == "Gun":
                    found.Add("gun-monster");
                    break;
                case "Hero" when FieldText(c, "levelType") == "KillAllEnemy":
                    found.Add("kill-all");
                    break;
            }
        }
        foreach (Transform child in node.Children) Visit(child, found);
    }

    /// <summary>A public field's value as text (an enum member's name), or null when there is no such field.</summary>
    private static string? FieldText(object component, string field)
        => component.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(component)?.ToString();
}
