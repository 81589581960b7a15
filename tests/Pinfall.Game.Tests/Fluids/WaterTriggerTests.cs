/*
 * Drops lava, poison or frost on heroes, monsters, the princess and level pieces, and checks who
 * dies, how it looks and whether the level is lost. Most tests load their target into the shared
 * CharacterRoom, call Pour above it, let Settle run the fall and its effects, then read the
 * outcome. A lost level is read from a hero's isLose, so tests without a hero of their own in
 * harm's way add a Bystander. The theories run one body over several substances, with the expected
 * result in the data row.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Fluids;
using Pinfall.Game.Monsters;
using Pinfall.Engine.Rendering;
using Pinfall.Game.Tests.Characters;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>
/// Lava, poison and frost from the game's templates (a small pool of Templates/Lava or Templates/Poison,
/// or a few Templates/Frost lumps) dropped onto the game's characters and pieces on the characters' test
/// floor, each touch as it happens in play: the particles and lumps are solid, so these are collisions.
/// </summary>
public sealed class WaterTriggerTests : IDisposable
{
    public enum Substance { Lava, Poison, Frost }

    /// <summary>How high above what it falls on a substance is let go.</summary>
    private const float DropHeight = 0.9f;

    /// <summary>
    /// One bare room per test case: xUnit builds the class anew for each data row, so nothing
    /// poured in one case reaches another.
    /// </summary>
    private readonly CharacterRoom room = CharacterRoom.Bare();

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Moves the object before another frame runs, so it starts its life at (x, y) and not where
    /// the template put it.
    /// </summary>
    private GameObject Load(string path, float x, float y)
    {
        GameObject obj = room.Host.Load(path);
        obj.transform.position = new Vector2(x, y);
        return obj;
    }

    /// <summary>
    /// Lets a little of the substance fall from (x, y): a pool of eight particles 0.5 wide, or three frost
    /// lumps side by side.
    /// </summary>
    private void Pour(Substance substance, float x, float y)
    {
        if (substance == Substance.Frost)
        {
            // The lumps land at x - 0.25, x and x + 0.25, about the width of the fluid pool below.
            for (int i = -1; i <= 1; i++) Load("Templates/Frost", x + i * 0.25f, y);
            return;
        }
        FluidSpawner pool = Load(substance == Substance.Lava ? "Templates/Lava" : "Templates/Poison", x, y).GetComponent<FluidSpawner>()!;
        // Size and count are set before the next frame, when the pool makes its particles. Eight
        // are enough for a touch without flooding the floor and reaching things beside the target.
        pool.size = new Vector2(0.5f, 0.25f);
        pool.particleCount = 8;
    }

    /// <summary>A hero walled in far to the left, who sees nothing of the test: the one whose level it is.</summary>
    private Hero Bystander()
    {
        // His isLose tells whether the level was lost. The wall at -5.4 stands between him and the
        // test at x = 0, so he neither walks there nor is touched by what is poured.
        Hero hero = Load("Templates/Hero", -6f, 0f).GetComponent<Hero>()!;
        Load("Fixtures/Characters/Templates/Wall", -5.4f, 0f);
        return hero;
    }

    /// <summary>
    /// Covers the fall from DropHeight, the touch and the start of the death animation, so the
    /// asserts read a finished outcome.
    /// </summary>
    private void Settle() => room.Host.RunSeconds(1.5);

    private static string Playing(Engine.Skeletons.SkeletonAnimation? art) => art!.animationName;

    /// <summary>
    /// Reads the current entry of track 0, so it tells of the animation playing now and must be
    /// called after Settle.
    /// </summary>
    private static bool Loops(Engine.Skeletons.SkeletonAnimation? art) => art!.state.GetCurrent(0)!.Loop;

    [Theory]
    [InlineData(Substance.Lava, "DIE")]
    [InlineData(Substance.Poison, "DIE")]
    [InlineData(Substance.Frost, "die_feeze")]
    public void Each_substance_on_the_hero_s_body_kills_him_its_own_way(Substance substance, string death)
    {
        Hero hero = Load("Templates/Hero", 0f, 0f).GetComponent<Hero>()!;
        // The first term is roughly the top of the target and DropHeight is added to it, here 0.9
        // + 0.9 = 1.8 above the floor.
        Pour(substance, 0f, 0.9f + DropHeight);
        Settle();

        Assert.True(hero.isLose);
        Assert.Equal(death, Playing(hero.skeletonAnimation));
        // The dead hero is moved to another layer, as well as being marked lost.
        Assert.Equal(GameConstants.MONSTERDIE_LAYER, LayerMask.LayerToName(hero.gameObject.layer));
    }

    [Theory]
    [InlineData(Substance.Lava, Monster.MonsterType.Melee, "die")]
    [InlineData(Substance.Lava, Monster.MonsterType.Other, "die2")]
    [InlineData(Substance.Poison, Monster.MonsterType.Melee, "die")]
    [InlineData(Substance.Poison, Monster.MonsterType.Other, "die2")]
    [InlineData(Substance.Frost, Monster.MonsterType.Melee, "die_feeze")]
    [InlineData(Substance.Frost, Monster.MonsterType.Other, "die_feeze")]
    public void Each_substance_on_a_monster_s_body_kills_it_with_the_death_of_its_kind(Substance substance, Monster.MonsterType kind, string death)
    {
        Monster monster = Load("Templates/Monster", 0f, 0f).GetComponent<Monster>()!;
        // Set before the pour, since the kind decides which death animation lava and poison bring.
        // Frost gives the same one for both kinds.
        monster.monsterType = kind;
        Pour(substance, 0f, 0.95f + DropHeight);
        Settle();

        Assert.False(monster.isLive);
        Assert.Equal(death, Playing(monster.skeletonAnimation));
    }

    [Theory]
    [InlineData(Substance.Lava, "lose", true)]
    [InlineData(Substance.Poison, "lose", false)]
    [InlineData(Substance.Frost, "die_feeze", false)]
    public void The_princess_touched_shows_her_death_only_lava_s_looping_and_the_level_is_lost(Substance substance, string death, bool loops)
    {
        // The princess has no loss flag read here; her death must reach this hero for the level to
        // count as lost.
        Hero hero = Bystander();
        Princess princess = Load("Templates/Princess", 0f, 0f).GetComponent<Princess>()!;
        Pour(substance, 0f, 0.9f + DropHeight);
        Settle();

        Assert.Equal(death, Playing(princess.skeletonAnimation));
        Assert.Equal(loops, Loops(princess.skeletonAnimation));
        Assert.True(hero.isLose);
        // The goal is lost, not the hero: he stands and hangs his head.
        Assert.Equal("sad", Playing(hero.skeletonAnimation));
    }

    [Theory]
    [InlineData(Substance.Lava, true)]
    [InlineData(Substance.Poison, true)]
    [InlineData(Substance.Frost, false)]
    public void Lava_and_poison_on_a_chest_lose_the_level_and_frost_leaves_it(Substance substance, bool lost)
    {
        // Nothing is poured near him, so if he loses it is because of the chest.
        Hero hero = Bystander();
        GameObject chest = Load("Templates/Chest", 0f, 0.3f);
        Pour(substance, 0f, 0.6f + DropHeight);
        Settle();

        Assert.Equal(lost, hero.isLose);
        // A destroyed object compares equal to null in this engine, so this asks whether the chest
        // is still in the world.
        Assert.False(chest == null, "a chest is not burnt away");
    }

    [Theory]
    [InlineData(Substance.Lava, true)]
    [InlineData(Substance.Poison, true)]
    [InlineData(Substance.Frost, false)]
    public void Lava_and_poison_burn_a_gold_piece_in_sparks_and_frost_leaves_it(Substance substance, bool burnt)
    {
        GameObject piece = Load("Templates/GoldPiece", 0f, 0.06f);
        Pour(substance, 0f, 0.15f + DropHeight);
        bool sparks = false;
        // The condition returns false throughout, so this runs the full 1.5 s and serves as a look
        // at every frame. The sparks are short-lived and could be over by the end, so they are
        // noted as they play.
        room.Host.RunUntil(() =>
        {
            sparks |= room.Host.World.FindObjectOfType<ParticleSystem>() is { isPlaying: true };
            return false;
        }, 1.5);

        // The same flag is expected of both: a burnt piece is destroyed and gives sparks, an
        // untouched one stays and gives none.
        Assert.Equal(burnt, piece == null);
        Assert.Equal(burnt, sparks);
    }

    [Theory]
    [InlineData(Substance.Lava, true)]
    [InlineData(Substance.Poison, false)]
    [InlineData(Substance.Frost, false)]
    public void Only_lava_breaks_a_breakable_block(Substance substance, bool broken)
    {
        GameObject block = Load("Templates/BreakBlock", 0f, 0.5f);
        Pour(substance, 0f, 1.0f + DropHeight);
        Settle();

        // A broken block stays in the world with its collider off and its pieces shown, so both
        // are checked rather than whether it exists.
        Assert.Equal(broken, !block.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(broken, block.transform.Find("Pieces")!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(Substance.Lava, true)]
    [InlineData(Substance.Poison, true)]
    [InlineData(Substance.Frost, false)]
    public void Lava_chars_and_poison_sickens_whom_they_kill_and_frost_leaves_its_ice_to_show(Substance substance, bool stained)
    {
        Hero hero = Load("Templates/Hero", -1f, 0f).GetComponent<Hero>()!;
        Monster monster = Load("Templates/Monster", 1.5f, 0f).GetComponent<Monster>()!;
        // Stands between the hero at -1 and the monster at 1.5, so that each dies of what is
        // poured on it and not of the other.
        Load("Fixtures/Characters/Templates/Wall", 0.25f, 0f);
        Pour(substance, -1f, 0.9f + DropHeight);
        Pour(substance, 1.5f, 0.95f + DropHeight);
        Settle();

        Assert.True(hero.isLose);
        Assert.False(monster.isLive);
        // White is the untinted colour, so a difference means a stain. Frost must leave it white
        // for the ice animation to show in its own colours.
        Assert.Equal(stained, hero.skeletonAnimation!.color != Color.White);
        Assert.Equal(stained, monster.skeletonAnimation!.color != Color.White);
    }

    [Theory]
    [InlineData(Substance.Lava)]
    [InlineData(Substance.Poison)]
    [InlineData(Substance.Frost)]
    public void Only_the_hero_s_capsule_counts_a_box_with_his_tag_does_not(Substance substance)
    {
        Hero hero = Bystander();
        GameObject decoy = Load("Fixtures/Fluids/Decoy", 0f, 0f);
        // The tag alone makes the decoy look like the hero. If the tag were enough, the touch
        // would cost the level and show on the bystander.
        decoy.tag = GameConstants.HERO_TAG;
        Pour(substance, 0f, 0.9f + DropHeight);
        Settle();

        Assert.False(hero.isLose);
    }

    [Theory]
    [InlineData(Substance.Lava, "Templates/Hero")]
    [InlineData(Substance.Frost, "Templates/Hero")]
    [InlineData(Substance.Poison, "Templates/Monster")]
    [InlineData(Substance.Frost, "Templates/Monster")]
    public void A_substance_falling_through_a_character_s_view_beside_it_leaves_it_alive(Substance substance, string character)
    {
        GameObject standing = Load(character, 0f, 0f);
        // The view reaches 2 or more to each side; this falls 1.2 away, clear of the body and head.
        Pour(substance, 1.2f, 0.5f + DropHeight);
        Settle();

        // One body serves both characters: the check that applies is the one whose component the
        // loaded template has.
        if (standing.GetComponent<Hero>() is { } hero) Assert.False(hero.isLose);
        if (standing.GetComponent<Monster>() is { } monster) Assert.True(monster.isLive);
    }

    [Fact]
    public void A_substance_acts_on_a_trigger_touch_as_well_the_hero_walking_into_a_poisoned_zone_dies()
    {
        // The zone at 0 lies between him and the princess at 1.2, so walking to her takes him
        // through it. Nothing falls on him here.
        Hero hero = Load("Templates/Hero", -1f, 0f).GetComponent<Hero>()!;
        Load("Fixtures/Fluids/PoisonZone", 0f, 0f);
        Load("Templates/Princess", 1.2f, 0f);
        room.Host.RunSeconds(3.0);

        Assert.True(hero.isLose);
        Assert.Equal("DIE", Playing(hero.skeletonAnimation));
    }

    [Fact]
    public void Lava_and_poison_pools_give_every_particle_the_trigger_and_a_water_pool_gives_none()
    {
        FluidSpawner lava = Load("Templates/Lava", -1f, 1f).GetComponent<FluidSpawner>()!;
        FluidSpawner poison = Load("Templates/Poison", 0.5f, 1f).GetComponent<FluidSpawner>()!;
        FluidSpawner water = Load("Templates/Water", 2f, 1f).GetComponent<FluidSpawner>()!;
        // The pools have no particles to look at until a frame has run.
        room.Host.RunFrame();

        // The poison tag is spelt "Posion" in the game's data, and the comparison is exact, so the
        // spelling here must stay the same.
        foreach ((FluidSpawner pool, string tag, bool harms) in new[] { (lava, "lava", true), (poison, "Posion", true), (water, "water", false) })
        {
            GameObject[] particles = pool.GetComponentsInChildren<FluidParticle>().Select(p => p.gameObject).ToArray();
            // Assert.All passes on an empty array, so without this a pool that made nothing would
            // pass the two checks below.
            Assert.NotEmpty(particles);
            Assert.All(particles, p => Assert.Equal(tag, p.tag));
            Assert.All(particles, p => Assert.Equal(harms, p.GetComponent<WaterTrigger>() is not null));
        }
    }
}
