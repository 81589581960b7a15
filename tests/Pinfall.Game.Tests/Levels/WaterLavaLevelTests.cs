/*
 * Plays the level in which water from a tank meets lava, and checks both the outcome and the rock
 * that forms. The outcome tests go through LevelPlayTests.Play; the others drive a GameRun
 * themselves, because they read the level before or between the moves. The two FluidSpawner counts
 * show how far the water and the lava have used each other up.
 */
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Fluids;
using Pinfall.Game.Flow;
using static Pinfall.Game.Tests.Levels.LevelPlayTests;

namespace Pinfall.Game.Tests.Levels;

/// <summary>The level where water puts out lava, found in the catalogue by name and played through.</summary>
public sealed class WaterLavaLevelTests
{
    /// <summary>
    /// Looked up through NumberOf in each test, so the level may move within the catalogue.
    /// </summary>
    private const string Level = "Level_019";

    /// <summary>
    /// Only the dam before the gate wins. Opening the dam second does not help the hero, who is
    /// already on his way.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Dam", "Gate" }, Outcome.Won)]
    [InlineData(new[] { "Gate" }, Outcome.Lost)]
    [InlineData(new[] { "Gate", "Dam" }, Outcome.Lost)]
    public void The_water_level_played_in_this_order_ends_so(string[] pins, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(NumberOf(Level), pins);
        using (run) Assert.Equal(expected, outcome);
    }

    [Fact]
    public void Its_recorded_winning_moves_are_the_dam_then_the_gate()
    {
        using GameRun run = new(startLevel: NumberOf(Level));
        run.FinishLoading();
        run.Host.RunSeconds(0.5);
        // Order counts in this comparison, and it matches the winning row above; whoever changes
        // the level's solution must change both.
        Assert.Equal(["Dam", "Gate"], run.Controller.Level!.GetComponent<WinningMoves>()!.moves);
    }

    [Fact]
    public void The_water_let_out_first_hardens_all_the_lava_into_a_ground_of_rock_before_the_gate_opens()
    {
        using GameRun run = new(startLevel: NumberOf(Level));
        run.FinishLoading();
        run.Host.RunSeconds(1.0);
        Transform level = run.Controller.Level!.transform;
        FluidSpawner lava = level.Find("Lava")!.GetComponent<FluidSpawner>()!;
        FluidSpawner water = level.Find("Water")!.GetComponent<FluidSpawner>()!;
        // Taken before the dam opens, since the count falls to 0 as the lava hardens and is needed
        // later to compare with the rocks.
        int pool = lava.liveCount;
        Assert.True(pool + water.liveCount >= 400, $"only {pool + water.liveCount} particles meet");

        run.Host.Tap(level.Find("Dam/LockDrag")!.position);
        Assert.True(run.Host.RunUntil(() => lava.liveCount == 0, 8.0), $"{lava.liveCount} lava particles are left 8 s on");
        run.Host.RunSeconds(0.5);
        List<Rock> rocks = level.GetComponentsInChildren<Rock>();
        // One rock for each particle of lava: a pool of 200 must leave exactly 200.
        Assert.Equal(pool, rocks.Count);
        Assert.All(rocks, r => Assert.Equal(GameConstants.GROUND_TAG, r.gameObject.tag));
        // The rocks must hang directly under the level itself, not under the spawner.
        Assert.All(rocks, r => Assert.Same(level, r.transform.parent));
        // The message is built even when the check passes, so the first live particle is read only
        // if there is one.
        Assert.True(water.liveCount == 0, water.liveCount > 0 ? $"water left at {water.LiveParticles[0]}" : "");
        // The stone lies level with the walkways, a pebble's height either way.
        float top = rocks.Max(r => r.transform.position.Y);
        Assert.InRange(top, -1.95f, -1.45f);
    }

    [Fact]
    public void The_hero_who_walks_in_before_the_water_is_burnt_by_the_lava()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf(Level), "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Hero hero = run.Controller.Level!.GetComponentInChildren<Hero>()!;
            Assert.Equal("DIE", hero.skeletonAnimation!.animationName);
            Assert.Equal("MonsterDie", LayerMask.LayerToName(hero.gameObject.layer));
            // Without rocks, it is certain that no lava had hardened when he was burnt.
            Assert.Empty(run.Controller.Level!.GetComponentsInChildren<Rock>());
        }
    }
}
