/*
 * Plays the levels with monsters through LevelPlayTests.Play and checks who is alive at the end
 * and how the dead died. A theory covers the outcome of each order of pins; the facts replay some
 * of those orders and read the state of the monster, the hero and the princess from the returned
 * run. Levels are looked up by name with NumberOf, so a new place in the catalogue does not break
 * them. Dead monsters are still found in the level, which the checks on them rely on.
 */
using Pinfall.Game.Characters;
using Pinfall.Game.Monsters;
using static Pinfall.Game.Tests.Levels.LevelPlayTests;

namespace Pinfall.Game.Tests.Levels;

/// <summary>The monster levels, found in the catalogue by name and played through.</summary>
public sealed class MonsterLevelTests
{
    /// <summary>
    /// In Level_014 and Level_017 the same two pins win or lose by their order alone: "Shelf" has
    /// to come before "Gate". In Level_015 the "Cage" pin loses, whether or not "Gate" follows.
    /// </summary>
    [Theory]
    [InlineData("Level_014", new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData("Level_014", new[] { "Gate" }, Outcome.Lost)]
    [InlineData("Level_014", new[] { "Gate", "Shelf" }, Outcome.Lost)]
    [InlineData("Level_015", new[] { "Gate" }, Outcome.Won)]
    [InlineData("Level_015", new[] { "Cage" }, Outcome.Lost)]
    [InlineData("Level_015", new[] { "Cage", "Gate" }, Outcome.Lost)]
    [InlineData("Level_017", new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData("Level_017", new[] { "Gate" }, Outcome.Lost)]
    [InlineData("Level_017", new[] { "Gate", "Shelf" }, Outcome.Lost)]
    public void A_monster_level_played_in_this_order_ends_so(string name, string[] pins, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(NumberOf(name), pins);
        using (run) Assert.Equal(expected, outcome);
    }

    [Fact]
    public void In_the_kill_all_level_the_armed_hero_kills_both_monsters_once_each()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_014"), "Shelf", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            List<Monster> monsters = run.Controller.Level!.GetComponentsInChildren<Monster>();
            // The count is checked first because Assert.All passes on an empty list.
            Assert.Equal(2, monsters.Count);
            Assert.All(monsters, m => Assert.False(m.isLive));
            Assert.All(monsters, m => Assert.Equal("die", m.skeletonAnimation!.animationName));
            // The sword ties the win to the armed hero rather than to some other cause of death.
            Assert.True(run.Controller.Level!.GetComponentInChildren<Hero>()!.haveSword);
        }
    }

    [Fact]
    public void In_the_kill_all_level_an_unarmed_hero_is_killed_by_the_monsters()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_014"), "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Hero hero = run.Controller.Level!.GetComponentInChildren<Hero>()!;
            Assert.False(hero.haveSword);
            // One survivor is enough here; the test does not ask that both monsters outlive the
            // hero.
            Assert.Contains(run.Controller.Level!.GetComponentsInChildren<Monster>(), m => m.isLive);
        }
    }

    [Fact]
    public void In_the_cage_level_the_barred_monster_stands_while_the_hero_reaches_the_princess()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_015"), "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Monster monster = run.Controller.Level!.GetComponentInChildren<Monster>()!;
            // The monster must be both alive and blocked. A dead one would also let the hero
            // through, but would not show that the cage held.
            Assert.True(monster.isLive);
            Assert.True(monster.isBlock);
        }
    }

    [Fact]
    public void In_the_cage_level_the_freed_monster_kills_the_princess()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_015"), "Cage");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            // The loss popup alone would not tell whose death ended the level.
            Assert.True(run.Controller.Level!.GetComponentInChildren<Princess>()!.isDead);
        }
    }

    [Fact]
    public void In_the_gun_level_the_dropped_boulder_kills_the_gun_monster_before_it_ever_fires()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_017"), "Shelf", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Monster monster = run.Controller.Level!.GetComponentInChildren<Monster>()!;
            Assert.Equal(Monster.MonsterType.Gun, monster.monsterType);
            Assert.False(monster.isLive);
            // A false isFire shows that the boulder struck before the shot began, and the inactive
            // ball shows that nothing was released.
            Assert.False(monster.isFire);
            // This death has its own animation, "die2", unlike the "die" of the monsters killed by
            // the armed hero.
            Assert.Equal("die2", monster.skeletonAnimation!.animationName);
            Assert.False(monster.electricBall!.ball!.activeSelf);
        }
    }

    [Fact]
    public void In_the_gun_level_the_gate_opened_first_lets_the_ball_electrocute_the_hero()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_017"), "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Hero hero = run.Controller.Level!.GetComponentInChildren<Hero>()!;
            // The animation names the cause: "die_electric" belongs to the ball, while heroes lost
            // in other ways here play "DIE".
            Assert.Equal("die_electric", hero.skeletonAnimation!.animationName);
            Monster monster = run.Controller.Level!.GetComponentInChildren<Monster>()!;
            Assert.True(monster.isFire);
            Assert.True(monster.isLive);
            // The princess must be unharmed, so that the loss can only be put down to the hero.
            Assert.False(run.Controller.Level!.GetComponentInChildren<Princess>()!.isDead);
        }
    }
}
