/*
 * Plays the trap level and the saw level through Play and checks each outcome, then looks into the
 * finished level for its cause. The run is returned open and belongs to the test, which reads
 * tags, layers and animations from it before disposing it.
 */
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using static Pinfall.Game.Tests.Levels.LevelPlayTests;

namespace Pinfall.Game.Tests.Levels;

/// <summary>The levels of the sprung trap and the saw, found in the catalogue by name and played through.</summary>
public sealed class HazardLevelTests
{
    /// <summary>
    /// In Level_011 Shelf must come before Gate: the boulder has to spring the trap while the hero
    /// is still held back. In Level_012 Gate alone wins, and pulling Bridge first loses.
    /// </summary>
    [Theory]
    [InlineData("Level_011", new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData("Level_011", new[] { "Gate" }, Outcome.Lost)]
    [InlineData("Level_011", new[] { "Gate", "Shelf" }, Outcome.Lost)]
    [InlineData("Level_012", new[] { "Gate" }, Outcome.Won)]
    [InlineData("Level_012", new[] { "Bridge", "Gate" }, Outcome.Lost)]
    public void A_hazard_level_played_in_this_order_ends_so(string name, string[] pins, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(NumberOf(name), pins);
        using (run) Assert.Equal(expected, outcome);
    }

    [Fact]
    public void In_the_trap_level_the_boulder_springs_the_trap_and_the_hero_walks_over_the_fallen_jaw()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_011"), "Shelf", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Transform level = run.Controller.Level!.transform;
            GameObject jaw = level.Find("SpringTrap/Bottom")!.gameObject;
            // The jaw loses its deadly tag on landing, which is why the hero can walk over it.
            Assert.Equal(GameObject.Untagged, jaw.tag);
            // The height is checked as well, since the tag alone does not show where the jaw lies.
            Assert.True(jaw.transform.position.Y < -1.4f, "the jaw still hangs");
        }
    }

    [Fact]
    public void In_the_trap_level_opening_the_gate_first_brings_the_jaw_down_on_the_hero()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_011"), "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Hero hero = run.Controller.Level!.GetComponentInChildren<Hero>()!;
            Assert.True(hero.isLose);
            // Killed, not merely sad: he lies among the dead with the jaw's blow.
            Assert.Equal("MonsterDie", LayerMask.LayerToName(hero.gameObject.layer));
        }
    }

    [Fact]
    public void In_the_saw_level_the_princess_dropped_on_the_blades_dies_and_the_hero_is_left_sad()
    {
        (Outcome outcome, GameRun run) = Play(NumberOf("Level_012"), "Bridge");
        // Only Bridge is pulled, so the loss comes from the princess's fall and not from anything
        // the gate lets through.
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Princess princess = run.Controller.Level!.GetComponentInChildren<Princess>()!;
            Assert.True(princess.isDead);
            // Killed by the saw she plays "lose", so her death is read from isDead and not from
            // the animation's name.
            Assert.Equal("lose", princess.skeletonAnimation!.animationName);
        }
    }
}
