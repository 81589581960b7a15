/*
 * Checks how a level's mechanics are found from its JSON file and how its pins are listed from its
 * object tree. The mechanics tests write small levels and templates into a temporary folder and
 * let LevelMechanics.Find read them, while one theory reads real levels from the content folder
 * beside the test program. The move tests build objects inside a GameHost and call
 * LevelMoves.Find. The two meet in the pin mechanic, which depends on the list of moves handed to
 * LevelMechanics.Find and not on the file alone.
 */
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Game.Flow;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Tests.Levels;

/// <summary>
/// Belongs to the collection that is kept from running in parallel, as two of these tests create a
/// GameHost. xUnit makes a new instance for each test case, so each one gets its own folder, filled
/// by the constructor and removed by Dispose.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelMechanicsTests : IDisposable
{
    /// <summary>
    /// Relative to the content root and without the .json ending, which is the form
    /// LevelMechanics.Find takes; Write adds the ending.
    /// </summary>
    private const string LevelPath = "Levels/Test";

    /// <summary>Pieces the levels below nest: Room nests Guard twice and has a plain Floor.</summary>
    private static readonly Dictionary<string, string> Templates = new()
    {
        ["Templates/Guard"] = """{ "components": [ { "type": "Monster" } ] }""",
        ["Templates/Hero"] = """{ "tag": "Hero", "components": [ { "type": "Hero", "runSpeed": 40 } ] }""",
        ["Templates/Pool"] = """{ "components": [ { "type": "FluidSpawner", "particleTag": "lava" } ] }""",
        ["Templates/Lump"] = """{ "tag": "Snow", "components": [ { "type": "CircleCollider2D" }, { "type": "WaterTrigger" } ] }""",
        ["Templates/Drop"] = """{ "components": [ { "type": "WaterTrigger" } ] }""",
        ["Templates/Room"] = """
            // two guards on a floor
            { "children": [ { "template": "Templates/Guard", "name": "A" }, { "template": "Templates/Guard", "name": "B" },
                            { "name": "Floor", "tag": "Ground" } ] }
            """,
    };

    private readonly string root = TempFolder.Create();

    public LevelMechanicsTests()
    {
        // All the templates are written before each test, so a level may nest any of them; a
        // template that no level refers to does not affect the result.
        foreach ((string path, string json) in Templates) Write(path, json);
    }

    public void Dispose() => TempFolder.Delete(root);

    /// <summary>
    /// Most cases hold one piece, to show exactly what counts. A component's default matters: a
    /// FluidSpawner without a particleTag counts as water, while a Treasure without a treasureType
    /// counts as nothing. Tag and component are different signs: the Trap component gives "trap",
    /// the Trap tag gives nothing. A WaterTrigger does not make water by itself, so lumps tagged
    /// Snow give only "snow". In nested templates an override changes just the values it names: the
    /// pool given a new particleCount keeps its lava tag. Repeated pieces count once, as with
    /// Room's two guards.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        // what the level holds, its file, the mechanics found
        { "nothing", "{}", [] },
        { "a sliding pin", """{ "children": [ { "name": "Slide", "components": [ { "type": "PinSlide" } ] } ] }""", ["sliding-pin"] },
        { "a hidden tutorial hand", """{ "children": [ { "name": "Hand", "active": false, "components": [ { "type": "HandTutorial" } ] } ] }""", ["tutorial"] },
        { "the princess by her full class name", """{ "components": [ { "type": "Pinfall.Game.Characters.Princess" } ] }""", ["princess"] },
        { "a gold pile", """{ "children": [ { "name": "Pile", "children": [ { "components": [ { "type": "Gold" } ] } ] } ] }""", ["gold"] },
        { "a gold treasure", """{ "components": [ { "type": "Treasure" } ] }""", [] },
        { "a chest", """{ "components": [ { "type": "Treasure", "treasureType": "Box" } ] }""", ["chest"] },
        { "a treasure hunt", """{ "components": [ { "type": "Hero", "levelType": "GetTreasure" } ] }""", [] },
        { "a kill-all hunt", """{ "components": [ { "type": "Hero", "levelType": "KillAllEnemy" } ] }""", ["kill-all"] },
        { "a melee monster", """{ "components": [ { "type": "Monster" } ] }""", ["monster"] },
        { "a gun monster", """{ "components": [ { "type": "Monster", "monsterType": "Gun" } ] }""", ["monster", "gun-monster"] },
        { "a sword", """{ "children": [ { "name": "Sword", "tag": "Sword" } ] }""", ["sword"] },
        { "a water pool", """{ "components": [ { "type": "FluidSpawner", "particleTag": "water" } ] }""", ["water"] },
        { "a pool with the spawner's own tag", """{ "components": [ { "type": "FluidSpawner", "particleCount": 40 } ] }""", ["water"] },
        { "a lava pool", """{ "components": [ { "type": "FluidSpawner", "particleTag": "lava" } ] }""", ["lava"] },
        { "a poison pool", """{ "components": [ { "type": "FluidSpawner", "particleTag": "Posion" } ] }""", ["poison"] },
        { "a snow pile", """{ "components": [ { "type": "FluidSpawner", "particleTag": "Snow" } ] }""", ["snow"] },
        { "a lone lava drop", """{ "children": [ { "name": "Drop", "tag": "lava" } ] }""", ["lava"] },
        { "frost lumps, solid pieces tagged as snow", """{ "children": [ { "template": "Templates/Lump" }, { "template": "Templates/Lump", "name": "Lump2" } ] }""", ["snow"] },
        { "a poison pool whose particles are a template", """{ "components": [ { "type": "FluidSpawner", "particleTag": "Posion", "particleTemplate": "Templates/Drop" } ] }""",
            ["poison"] },
        { "a bomb", """{ "components": [ { "type": "Bomb" } ] }""", ["bomb"] },
        { "a breakable stone", """{ "children": [ { "name": "Stone", "tag": "Break" } ] }""", ["breakable"] },
        { "a sprung trap", """{ "children": [ { "name": "Jaw", "components": [ { "type": "Trap" } ] } ] }""", ["trap"] },
        { "static spikes, deadly by their tag alone", """{ "children": [ { "name": "Spikes", "tag": "Trap" } ] }""", [] },
        { "a saw", """{ "components": [ { "type": "Saw" } ] }""", ["saw"] },
        { "a rope", """{ "components": [ { "type": "Rope" } ] }""", ["rope"] },
        { "a dead zone", """{ "children": [ { "name": "Abyss", "tag": "DeadZone" } ] }""", ["dead-zone"] },
        // through nested templates and their overrides
        { "a nested monster", """{ "children": [ { "template": "Templates/Guard" } ] }""", ["monster"] },
        { "a nested monster given a gun", """{ "children": [ { "template": "Templates/Guard", "components": { "Monster": { "monsterType": "Gun" } } } ] }""",
            ["monster", "gun-monster"] },
        { "a nested hero sent to kill all", """{ "children": [ { "template": "Templates/Hero", "components": { "Hero": { "levelType": "KillAllEnemy" } } } ] }""",
            ["kill-all"] },
        { "a nested pool whose override keeps its tag", """{ "children": [ { "template": "Templates/Pool", "components": { "FluidSpawner": { "particleCount": 3 } } } ] }""",
            ["lava"] },
        { "a component added to a nested copy", """{ "children": [ { "template": "Templates/Guard", "components": { "add": [ { "type": "Bomb" } ] } } ] }""",
            ["monster", "bomb"] },
        { "a child of a nested copy re-tagged", """{ "children": [ { "template": "Templates/Room", "children": { "Floor": { "tag": "DeadZone" } } } ] }""",
            ["monster", "dead-zone"] },
        { "a child added to a nested copy", """{ "template": "Templates/Room", "children": { "add": [ { "name": "Jaw", "components": [ { "type": "Trap" } ] } ] } }""",
            ["monster", "trap"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MechanicsAreReadFromTheLevelsFilesWithoutTheirClasses(string holds, string json, string[] expected)
    {
        Write(LevelPath, json);
        // Guards the table itself: each expected name must be one that LevelMechanics lists. The
        // description is shown if it is not.
        Assert.True(LevelMechanics.Names.ToHashSet().IsSupersetOf(expected), holds);
        // Both sides are sorted, so order is ignored but a missing or an extra mechanic fails. The
        // empty list of moves keeps "pin" out of the result.
        Assert.Equal(expected.Order(), LevelMechanics.Find(root, LevelPath, []).Order());
    }

    // The game's own levels of lava, poison and frost, through the game's templates.
    [Theory]
    [InlineData("Level_020", new[] { "lava", "gold" })]
    [InlineData("Level_021", new[] { "lava", "breakable", "princess" })]
    [InlineData("Level_022", new[] { "poison", "monster", "kill-all" })]
    [InlineData("Level_023", new[] { "snow", "monster", "kill-all" })]
    public void TheGamesFluidLevelsCountInTheirMechanicLines(string level, string[] mechanics)
    {
        IReadOnlySet<string> found = LevelMechanics.Find(Path.Combine(AppContext.BaseDirectory, "content"), "Levels/" + level, []);
        // The first argument is the required subset: the level may use further mechanics, so
        // adding one to it does not break this test.
        Assert.Superset(mechanics.ToHashSet(), found.ToHashSet());
    }

    [Fact]
    public void ALevelWithPinsUsesThePinMechanic()
    {
        Write(LevelPath, """{ "children": [ { "template": "Templates/Guard" } ] }""");
        // The file holds only a guard; "pin" comes from the one move passed in.
        Assert.Equal(["monster", "pin"], LevelMechanics.Find(root, LevelPath, [new LevelMove("Pin1", [0])]).Order());
    }

    [Fact]
    public void AFileThatCannotBeReadIsALoadErrorNamingIt()
    {
        // The level file itself is valid and only the template it nests is absent, so the message
        // must name the nested file and not the level.
        Write(LevelPath, """{ "children": [ { "template": "Templates/Nope" } ] }""");
        var e = Assert.Throws<LevelLoadException>(() => LevelMechanics.Find(root, LevelPath, []));
        Assert.StartsWith("Templates/Nope.json: cannot be surveyed", e.Message);
    }

    [Fact]
    public void PinsAreNamedByTheirGroupOrByTheirPathWhenNamesRepeat()
    {
        // Kept alive until the test ends, since the objects below are made and searched while it
        // exists.
        using var host = new GameHost();
        var level = new GameObject("Level");
        Pin(level, "Left");
        Pin(level.CreateChild("Top"), "Pin");
        // Switched off, yet still expected in the list: an inactive pin counts.
        Pin(level.CreateChild("Bottom"), "Pin").SetActive(false);
        // Has a LockDrag child but neither the collider on it nor the Line tagged Lock that Pin
        // adds, so it must not be taken for a pin.
        level.CreateChild("Decoy").CreateChild("LockDrag");

        IReadOnlyList<LevelMove> pins = LevelMoves.Find(level);

        // Left is unique and keeps its short name; two groups are called Pin, so both are named by
        // their path below the level.
        Assert.Equal(["Left", "Top/Pin", "Bottom/Pin"], pins.Select(p => p.Name));
        // A child path holds the index at each depth: Bottom is the level's third child (2) and
        // Pin its first (0). Resolve must lead back to the same object.
        Assert.Equal([2, 0], pins[2].ChildPath);
        Assert.Equal("Pin", LevelMoves.Resolve(level.transform, pins[2].ChildPath)!.gameObject.name);
    }

    [Fact]
    public void EachSlidingPinIsTwoTapsListedAfterThePinGroupsAndCountsNoPin()
    {
        using var host = new GameHost();
        var level = new GameObject("Level");
        // Added before Left on purpose of the order check: Gate is child 0, as its path below
        // shows, but must still be listed after the pin group.
        level.CreateChild("Gate").AddComponent<Pinfall.Game.Pins.PinSlide>();
        Pin(level, "Left");

        IReadOnlyList<LevelMove> moves = LevelMoves.Find(level);

        // One sliding pin gives two equal entries, one for each tap.
        Assert.Equal([("Left", false), ("Gate", true), ("Gate", true)], moves.Select(m => (m.Name, m.IsSlide)));
        Assert.Equal([0], moves[1].ChildPath);

        var slidesOnly = new GameObject("Slides");
        slidesOnly.CreateChild("Gate").AddComponent<Pinfall.Game.Pins.PinSlide>();
        // Describes the same level as the objects above, because LevelMechanics.Find reads the
        // components from the file but takes the moves from the caller.
        Write("Levels/SlidesOnly", """{ "children": [ { "name": "Gate", "components": [ { "type": "PinSlide" } ] } ] }""");
        IReadOnlySet<string> found = LevelMechanics.Find(root, "Levels/SlidesOnly", LevelMoves.Find(slidesOnly));
        Assert.Contains("sliding-pin", found);
        // The list of moves is not empty here, but it holds only slides, and those must not count
        // as pins.
        Assert.DoesNotContain("pin", found);
    }

    /// <summary>
    /// Turns a content path such as Templates/Guard into Templates/Guard.json under this test's
    /// folder, creating folders as needed. An existing file is overwritten.
    /// </summary>
    private void Write(string path, string json)
    {
        string file = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Builds the shape that LevelMoves.Find is expected to recognise as a pin: a named group with
    /// a LockDrag child that has a collider and a Line child tagged Lock. It returns the group,
    /// whose name the tests look for and which a caller can switch off.
    /// </summary>
    private static GameObject Pin(GameObject parent, string name)
    {
        GameObject group = parent.CreateChild(name);
        group.CreateChild("LockDrag").AddComponent<BoxCollider2D>();
        group.CreateChild("Line").tag = "Lock";
        return group;
    }
}
