using Pinfall.Engine.Fluids;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Game.Characters;
using Pinfall.Game.Pins;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Tests.Levels;

[Collection(GameCollection.Name)]
public sealed class LevelMechanicsTests
{
    public static TheoryData<string, Action<GameObject>, string[]> Cases => new()
    {
        // what the level holds, how it is built, the mechanics found
        { "nothing", _ => { }, [] },
        { "a pin", level => Pin(level, "Pin1"), ["pin"] },
        { "a handle without a collider", level => level.CreateChild("Pin1").CreateChild("LockDrag"), [] },
        { "a sliding pin", level => level.CreateChild("Slide").AddComponent<PinSlide>(), ["sliding-pin"] },
        { "a hidden tutorial hand", level => Hidden(level.CreateChild("Hand")).AddComponent<HandTutorial>(), ["tutorial"] },
        { "the princess", level => level.CreateChild("Girl").AddComponent<Princess>(), ["princess"] },
        { "a gold pile", level => level.CreateChild("Pile").CreateChild("Piece").AddComponent<Gold>(), ["gold"] },
        { "a gold treasure", level => level.CreateChild("Piece").AddComponent<Treasure>(), [] },
        { "a chest", level => level.CreateChild("Box").AddComponent<Treasure>().treasureType = Treasure.TreasureType.Box, ["chest"] },
        { "a treasure hunt", level => level.CreateChild("Hero").AddComponent<Hero>(), [] },
        { "a kill-all hunt", level => level.CreateChild("Hero").AddComponent<Hero>().levelType = Hero.LevelType.KillAllEnemy, ["kill-all"] },
        { "a melee monster", level => level.CreateChild("M").AddComponent<Monster>(), ["monster"] },
        { "a gun monster", level => level.CreateChild("M").AddComponent<Monster>().monsterType = Monster.MonsterType.Gun, ["monster", "gun-monster"] },
        { "a sword", level => level.CreateChild("Sword").tag = "Sword", ["sword"] },
        { "a water pool", level => Fluid(level, "water"), ["water"] },
        { "a lava pool", level => Fluid(level, "lava"), ["lava"] },
        { "a poison pool", level => Fluid(level, "Posion"), ["poison"] },
        { "a snow pile", level => Fluid(level, "Snow"), ["snow"] },
        { "a lone lava drop", level => level.CreateChild("Drop").tag = "lava", ["lava"] },
        { "a bomb", level => level.CreateChild("Bomb").AddComponent<Bomb>(), ["bomb"] },
        { "a breakable stone", level => level.CreateChild("Stone").tag = "Break", ["breakable"] },
        { "a trap", level => level.CreateChild("Spikes").tag = "Trap", ["trap"] },
        { "a saw", level => level.CreateChild("Saw").AddComponent<Saw>(), ["saw"] },
        { "a rope", level => level.CreateChild("Rope").AddComponent<Rope>(), ["rope"] },
        { "a dead zone", level => level.CreateChild("Abyss").tag = "DeadZone", ["dead-zone"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MechanicsAreReadFromTheLevelTree(string holds, Action<GameObject> build, string[] expected)
    {
        using var host = new GameHost();
        var level = new GameObject("Level");
        build(level);
        Assert.True(LevelMechanics.Names.ToHashSet().IsSupersetOf(expected), holds);
        Assert.Equal(expected.Order(), LevelMechanics.Find(level).Order());
    }

    [Fact]
    public void PinsAreNamedByTheirGroupOrByTheirPathWhenNamesRepeat()
    {
        using var host = new GameHost();
        var level = new GameObject("Level");
        Pin(level, "Left");
        Pin(level.CreateChild("Top"), "Pin");
        Hidden(Pin(level.CreateChild("Bottom"), "Pin"));
        level.CreateChild("Decoy").CreateChild("LockDrag");

        IReadOnlyList<LevelPin> pins = LevelPins.Find(level);

        Assert.Equal(["Left", "Top/Pin", "Bottom/Pin"], pins.Select(p => p.Name));
        Assert.Equal([2, 0], pins[2].ChildPath);
        Assert.Equal("Pin", LevelPins.Resolve(level.transform, pins[2].ChildPath)!.gameObject.name);
    }

    private static GameObject Pin(GameObject parent, string name)
    {
        GameObject group = parent.CreateChild(name);
        group.CreateChild("LockDrag").AddComponent<BoxCollider2D>();
        group.CreateChild("Line").tag = "Lock";
        return group;
    }

    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    private static void Fluid(GameObject level, string tag) => level.CreateChild("Pool").AddComponent<FluidSpawner>().particleTag = tag;
}
