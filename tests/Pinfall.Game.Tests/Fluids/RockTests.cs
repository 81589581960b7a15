/*
 * Brings lava, water and the ground into touch with a rock and follows the tags, the growth index,
 * the copies and the sounds. A FluidStage holds the scene, and its list of rocks includes the
 * first one, so a copy has come when the count passes one. Lava turns into a copy after a wait
 * that grows with the rock's index, water just vanishes, and a landing changes the rock's tag from
 * rock to ground.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Scene;
using Pinfall.Game.Fluids;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>The game's rock (Templates/Rock) meeting lava, water and the ground in the real game.</summary>
public sealed class RockTests : IDisposable
{
    private readonly FluidStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Each_lava_touching_a_rock_becomes_a_copy_of_it_later_by_0_05_s_a_time_up_to_0_25_s()
    {
        GameObject fixedRock = stage.Add("FixedRock", 0f, 1.5f);
        Rock rock = fixedRock.GetComponent<Rock>()!;
        var drops = new List<GameObject>();
        // The seven drops lie on the floor from x = 2.0 to 4.4, away from the rock at x = 0, until
        // they are moved to it one at a time.
        for (int i = 0; i < 7; i++) drops.Add(stage.Add("Drop", 2f + 0.4f * i, 0.061f));
        stage.Host.RunSeconds(0.5);

        // The wait is 0.05 s times the number of touches, held at the fifth: the third lava waits
        // 0.15 s, the seventh still 0.25 s.
        double[] expected = [0.05, 0.10, 0.15, 0.20, 0.25, 0.25, 0.25];
        for (int i = 0; i < drops.Count; i++)
        {
            GameObject lava = FluidStage.Particle(drops[i]);
            Vector2 touch = new(0f, 1.5f + 0.12f);
            FluidStage.Place(lava, touch);
            // The lava is hidden at the touch itself, so that is the moment the wait is counted
            // from.
            double touched = stage.TimeWhen(() => !lava.activeSelf, 1, $"lava {i + 1} touching the rock");
            Assert.Equal(GameObject.Untagged, lava.tag);
            Assert.False(lava.GetComponent<FluidParticle>()!.isLive);
            double copied = stage.TimeWhen(() => stage.Rocks().Count > 1, 1, $"the copy of lava {i + 1}");
            Assert.Equal(expected[i], copied - touched, 1e-4);

            Rock copy = stage.Rocks().Single(r => r != rock);
            // The copy carries the index the rock has reached by this touch, so the first copy has
            // 1 and not 0.
            Assert.Equal(Math.Min(i + 1, Rock.MaxGrowth), copy.index);
            Assert.Equal(lava.transform.position.X, copy.transform.position.X, 1e-3f);
            Assert.Equal(lava.transform.position.Y, copy.transform.position.Y, 1e-3f);
            Assert.Same(fixedRock.transform.parent, copy.transform.parent);
            // Cleared away, so the next lava meets the first rock alone.
            EngineObject.DestroyImmediate(copy.gameObject);
        }
        Assert.Equal(Rock.MaxGrowth, rock.index);
    }

    [Fact]
    public void A_landed_rock_thuds_once_and_turns_to_ground_and_its_copies_are_ground_from_the_start_and_never_thud()
    {
        GameObject landed = stage.Host.Load("Templates/Rock");
        landed.transform.position = new Vector2(0f, 0.5f);
        Assert.Equal(GameConstants.ROCK_TAG, landed.tag);
        // The change of tag is the sign of landing, and the copy made later takes over the tag the
        // rock has by then.
        stage.TimeWhen(() => landed.tag == GameConstants.GROUND_TAG, 2, "the rock landing");
        Assert.Equal(1, stage.Audio.Starts("rock_fall"));

        stage.Add("Drop", 0f, 0.6f);
        stage.TimeWhen(() => stage.Rocks().Count > 1, 2, "the lava's copy");
        Rock copy = stage.Rocks().Single(r => r.gameObject != landed);
        Assert.Equal(GameConstants.GROUND_TAG, copy.gameObject.tag);
        // It tumbles off the first rock onto the floor, touching ground all the way.
        stage.Host.RunSeconds(1.5);
        Assert.Equal(GameConstants.GROUND_TAG, copy.gameObject.tag);
        Assert.True(copy.transform.position.Y < 0.2f, "the copy never came down");
        // Still the one thud of the first rock, although the copy has come down to the floor
        // since.
        Assert.Equal(1, stage.Audio.Starts("rock_fall"));
    }

    [Fact]
    public void Water_that_touches_a_rock_vanishes_without_a_sound_and_leaves_the_rock_as_it_was()
    {
        GameObject fixedRock = stage.Add("FixedRock", 0f, 1.5f);
        GameObject pool = stage.Add("WaterDrop", 0f, 1.9f);
        stage.Host.RunFrame();
        GameObject water = FluidStage.Particle(pool);

        stage.TimeWhen(() => !water.activeSelf, 1, "the water touching the rock");
        // Longer than the longest wait of 0.25 s, so a copy wrongly made from the water would be
        // out by now.
        stage.Host.RunSeconds(0.5);

        Assert.False(water.GetComponent<FluidParticle>()!.isLive);
        Assert.Equal("water", water.tag);
        Assert.Single(stage.Rocks());
        // Water must not count as growth, or the next lava would wait longer.
        Assert.Equal(0, fixedRock.GetComponent<Rock>()!.index);
        Assert.Equal(GameConstants.ROCK_TAG, fixedRock.tag);
        foreach (string sound in new[] { "rock_fall", "lava_fall", "lava_vs_water" }) Assert.Equal(0, stage.Audio.Starts(sound));
    }
}
