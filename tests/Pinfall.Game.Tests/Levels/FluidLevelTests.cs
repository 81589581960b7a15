/*
 * Plays whole levels by pulling named pins in a given order, using Play and NumberOf from
 * LevelPlayTests, and compares the outcome with the expected one. Play hands back the run still
 * open, so that a test can look into the level as it ended: gold left, lava particles, animations,
 * tints and colliders. Each test then disposes the run. The theories cover the outcomes of the pin
 * orders, and the later tests check that a level was won or lost for the right reason.
 */
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;
using Pinfall.Game.Treasures;
using static Pinfall.Game.Tests.Levels.LevelPlayTests;

namespace Pinfall.Game.Tests.Levels;

/// <summary>
/// The levels of lava, poison and frost, found in the catalogue by name and played through: the gold
/// under the lava hopper, the breakable block over the lava sump, the poison vat and the frost hopper.
/// </summary>
public sealed class FluidLevelTests
{
    /// <summary>
    /// Order matters as much as choice: in Level_021 the same two pins win as Lava, Gate and lose
    /// as Gate, Lava. In Level_020 pulling Shelf after Lava no longer saves the gold, and in
    /// Level_023 opening the Chute first loses whichever pin follows.
    /// </summary>
    [Theory]
    [InlineData("Level_020", new[] { "Shelf" }, Outcome.Won)]
    [InlineData("Level_020", new[] { "Lava" }, Outcome.Lost)]
    [InlineData("Level_020", new[] { "Lava", "Shelf" }, Outcome.Lost)]
    [InlineData("Level_021", new[] { "Lava", "Gate" }, Outcome.Won)]
    [InlineData("Level_021", new[] { "Gate", "Lava" }, Outcome.Lost)]
    [InlineData("Level_022", new[] { "Right" }, Outcome.Won)]
    [InlineData("Level_022", new[] { "Left" }, Outcome.Lost)]
    [InlineData("Level_022", new[] { "Gate", "Right" }, Outcome.Lost)]
    [InlineData("Level_023", new[] { "Hopper" }, Outcome.Won)]
    [InlineData("Level_023", new[] { "Chute", "Hopper" }, Outcome.Lost)]
    [InlineData("Level_023", new[] { "Chute", "Gate" }, Outcome.Lost)]
    public void A_fluid_level_played_in_this_order_ends_so(string name, string[] pins, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(NumberOf(name), pins);
        using (run) Assert.Equal(expected, outcome);
    }

    [Theory]
    [InlineData("Level_020")]
    [InlineData("Level_021")]
    [InlineData("Level_022")]
    [InlineData("Level_023")]
    public void The_moves_a_fluid_level_records_win_it(string name)
    {
        string[] moves;
        // This run only reads the recorded moves. It is disposed before the level is played
        // afresh, so the moves are kept in a variable outside the block.
        using (var probe = new GameRun(startLevel: NumberOf(name)))
        {
            probe.FinishLoading();
            // The level is read only after loading has finished and a few frames have run.
            probe.Host.RunSeconds(0.2);
            moves = probe.Controller.Level!.GetComponent<WinningMoves>()!.moves;
        }
        // An empty recording should fail here, as a missing recording, and not later as a level
        // that was lost.
        Assert.NotEmpty(moves);
        (Outcome outcome, GameRun run) = Play(NumberOf(name), moves);
        using (run) Assert.Equal(Outcome.Won, outcome);
    }

    [Fact]
    public void Under_the_lava_hopper_the_gold_dropped_first_reaches_the_hero_whole()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_020"), "Shelf");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Gold gold = run.Controller.Level!.GetComponentInChildren<Gold>()!;
            // All ten pieces are still children of the gold, so none was burnt on the way.
            Assert.Equal(10, gold.transform.childCount);
            FluidSpawner lava = run.Controller.Level!.transform.Find("LavaPool")!.GetComponent<FluidSpawner>()!;
            // The lava still has its full number of live particles, so none of it was spent on the
            // gold.
            Assert.Equal(lava.particleCount, lava.liveCount);
        }
    }

    [Fact]
    public void Opening_the_lava_hopper_first_burns_the_gold_away_and_leaves_the_hero_sad()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_020"), "Lava");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Gold gold = run.Controller.Level!.GetComponentInChildren<Gold>()!;
            // Burnt pieces leave the gold's children, so the count tells how much is left. The
            // bound is loose because the exact number depends on how the lava flows.
            Assert.True(gold.transform.childCount < 5, $"{gold.transform.childCount} of 10 gold pieces are left");
            Hero hero = run.Controller.Level!.GetComponentInChildren<Hero>()!;
            // The gold is lost, not the hero: he stands where he was and hangs his head.
            Assert.Equal("sad", hero.skeletonAnimation!.animationName);
            // A killed hero is moved to this layer, so being on another one shows that he lost
            // without dying.
            Assert.NotEqual(GameConstants.MONSTERDIE_LAYER, LayerMask.LayerToName(hero.gameObject.layer));
        }
    }

    [Fact]
    public void Lava_poured_while_the_gate_holds_the_hero_breaks_the_block_and_drains_so_he_crosses_the_grate()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_021"), "Lava", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Transform level = run.Controller.Level!.transform;
            // The block's object is still found after breaking; its disabled collider is what
            // shows that it broke.
            Assert.False(level.Find("Block")!.GetComponent<BoxCollider2D>()!.enabled);
            Hero hero = level.GetComponentInChildren<Hero>()!;
            // Past x = 0.7 the hero is beyond the grate, which he can reach only if he got over it
            // alive.
            Assert.True(hero.transform.position.X > 0.7f, "the hero never crossed the grate");
            // All the lava lies in the sump, below the grate.
            foreach (FluidSpawner pool in level.GetComponentsInChildren<FluidSpawner>())
                foreach (System.Numerics.Vector2 p in pool.LiveParticles) Assert.True(p.Y < -1.9f, $"lava at {p} is not in the sump");
        }
    }

    [Fact]
    public void With_the_gate_opened_first_the_hero_waits_at_the_block_and_the_lava_that_breaks_it_kills_him_charred()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_021"), "Gate", "Lava");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Hero hero = run.Controller.Level!.GetComponentInChildren<Hero>()!;
            Assert.Equal("DIE", hero.skeletonAnimation!.animationName);
            // White is the untinted colour, so any other shows that the death left its mark on the
            // drawing.
            Assert.NotEqual(Color.White, hero.skeletonAnimation.color);
            // The block has to be broken here too, as that is what lets the lava through to him.
            Assert.False(run.Controller.Level!.transform.Find("Block")!.GetComponent<BoxCollider2D>()!.enabled);
        }
    }

    [Theory]
    [InlineData("Right", Outcome.Won)]
    [InlineData("Left", Outcome.Lost)]
    public void Whoever_drops_into_the_poison_vat_dies_in_it_and_turns_green(string trapdoor, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_022"), trapdoor);
        using (run)
        {
            Assert.Equal(expected, outcome);
            Transform level = run.Controller.Level!.transform;
            Hero hero = level.GetComponentInChildren<Hero>()!;
            Monster monster = level.GetComponentInChildren<Monster>()!;
            // Picks the one expected to have died: the monster when the level is won, the hero
            // when it is lost. The same checks then serve both cases.
            Engine.Skeletons.SkeletonAnimation art = expected == Outcome.Won ? monster.skeletonAnimation! : hero.skeletonAnimation!;
            // The two skeletons spell their death animation differently, and the comparison is
            // case-sensitive.
            Assert.Equal(expected == Outcome.Won ? "die" : "DIE", art.animationName);
            Assert.True(art.color.g > art.color.r, "the one who died in the poison is not green");
            // Together with the next line this demands exactly one victim: on a win the monster is
            // dead and the hero has not lost, on a loss the reverse.
            Assert.Equal(expected == Outcome.Won, !monster.isLive);
            Assert.Equal(expected == Outcome.Lost, hero.isLose);
        }
    }

    [Theory]
    [InlineData(new[] { "Hopper" }, Outcome.Won)]
    [InlineData(new[] { "Chute", "Hopper" }, Outcome.Lost)]
    public void The_frost_rolls_down_the_chute_and_freezes_the_monster_or_falls_straight_on_the_hero(string[] pins, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_023"), pins);
        using (run)
        {
            Assert.Equal(expected, outcome);
            Transform level = run.Controller.Level!.transform;
            Hero hero = level.GetComponentInChildren<Hero>()!;
            Monster monster = level.GetComponentInChildren<Monster>()!;
            // Each branch checks the survivor as well as the victim, so frost that reached both
            // would fail in either case. Hero and monster share the name of the freezing
            // animation.
            if (expected == Outcome.Won)
            {
                Assert.False(monster.isLive);
                Assert.Equal("die_feeze", monster.skeletonAnimation!.animationName);
                Assert.False(hero.isLose);
            }
            else
            {
                Assert.Equal("die_feeze", hero.skeletonAnimation!.animationName);
                Assert.True(monster.isLive);
            }
        }
    }
}
