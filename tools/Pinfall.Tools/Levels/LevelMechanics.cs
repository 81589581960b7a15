using Pinfall.Game.Flow;

namespace Pinfall.Tools.Levels;

/// <summary>
/// The mechanics a level uses, read from its template files (the level's and every template it nests)
/// by the component class names, field values and tags written there, so that the survey needs none of
/// the game's classes to exist. Whether the game can load the level is the level session's to say.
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
        // A sprung trap, by its behaviour: the static spikes and the saws carry the tag "Trap" too.
        ["Trap"] = "trap",
        ["Rope"] = "rope",
    };

    private static readonly Dictionary<string, string> ByTag = new(StringComparer.Ordinal)
    {
        ["Sword"] = "sword",
        ["Break"] = "breakable",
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

    /// <summary>The tag a FluidSpawner gives its particles when its file sets no particleTag.</summary>
    private const string DefaultParticleTag = "water";

    /// <summary>
    /// The mechanics of the level at content path <paramref name="levelPath"/> under
    /// <paramref name="contentRoot"/>, shown or hidden; "pin" when <paramref name="pins"/> hold a pin group (not only slides or ropes).
    /// A file that cannot be read throws <see cref="LevelLoadException"/>.
    /// </summary>
    public static IReadOnlySet<string> Find(string contentRoot, string levelPath, IReadOnlyList<LevelMove> pins)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(levelPath);
        ArgumentNullException.ThrowIfNull(pins);
        var found = new HashSet<string>(StringComparer.Ordinal);
        if (pins.Any(p => !p.IsSlide && !p.IsRope)) found.Add("pin");
        LevelFacts facts = LevelFacts.Read(contentRoot, levelPath);
        foreach (string tag in facts.Tags)
        {
            if (ByTag.TryGetValue(tag, out string? tagged)) found.Add(tagged);
            if (ByFluid.TryGetValue(tag, out string? fluid)) found.Add(fluid);
        }
        foreach ((string type, IReadOnlyDictionary<string, string> fields, bool overrides) in facts.Components)
        {
            if (ByComponent.TryGetValue(type, out string? mechanic)) found.Add(mechanic);
            string? Field(string name) => fields.TryGetValue(name, out string? value) ? value : null;
            switch (type)
            {
                // An override that leaves the tag alone keeps the one of the copy it changes.
                case "FluidSpawner" when ByFluid.TryGetValue(Field("particleTag") ?? (overrides ? "" : DefaultParticleTag), out string? spawned):
                    found.Add(spawned);
                    break;
                case "Treasure" when Field("treasureType") == "Box":
                    found.Add("chest");
                    break;
                case "Monster" when Field("monsterType") == "Gun":
                    found.Add("gun-monster");
                    break;
                case "Hero" when Field("levelType") == "KillAllEnemy":
                    found.Add("kill-all");
                    break;
            }
        }
        return found;
    }
}
