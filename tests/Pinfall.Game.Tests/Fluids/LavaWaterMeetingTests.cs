/*
 * Drops lava and water into one another on a FluidStage and times the rocks that follow. The tests
 * place fixtures and run one frame before looking at particles or waiting. Three of them then take
 * the time when the meeting's index changes and the time when a rock shows up, and compare the
 * difference with the wait expected; the last checks that lava landing on ground starts none of
 * this. The index counts the meetings so far, and the length of the wait depends on it.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Fluids;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>Lava meeting water in the real game: drops of the game's pools falling on each other.</summary>
public sealed class LavaWaterMeetingTests : IDisposable
{
    // A frame is 1/60 s and every wait here is a whole number of frames: the rock comes on the frame its
    // wait names, never one later.
    private const double Exact = 1e-4;

    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts with its own stage and no
    /// meeting counted.
    /// </summary>
    private readonly FluidStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Lava_landing_on_water_is_spent_at_once_and_both_go_0_05_s_later_for_a_rock_at_the_lava_s_place()
    {
        GameObject pair = stage.Add("Pair", 0f, 0f);
        stage.Host.RunFrame();
        GameObject lava = FluidStage.Particle(pair.transform.Find("Lava")!.gameObject);
        GameObject water = FluidStage.Particle(pair.transform.Find("Water")!.gameObject);

        double met = stage.TimeWhen(() => stage.Meeting.index == 1, 2, "the meeting");
        // Read at the meeting and not after the wait, because the rock is checked against where
        // the lava was when it was spent.
        Vector2 at = lava.transform.position;
        // Losing its tag is what marks the lava as spent, while the water keeps its own.
        Assert.Equal(GameObject.Untagged, lava.tag);
        Assert.Equal("water", water.tag);
        Assert.True(lava.activeSelf && water.activeSelf, "both drops stay until the rock comes");
        Assert.Empty(stage.Rocks());

        double rocked = stage.TimeWhen(() => stage.Rocks().Count > 0, 1, "the rock");
        Assert.Equal(0.05, rocked - met, Exact);
        Assert.False(lava.GetComponent<FluidParticle>()!.isLive);
        Assert.False(water.GetComponent<FluidParticle>()!.isLive);
        Rock rock = stage.Rocks().Single();
        // It belongs to what holds the lava's pool, so it goes with the level.
        Assert.Same(pair.transform, rock.transform.parent);
        Assert.Equal(at.X, rock.transform.position.X, 1e-3f);
        Assert.Equal(at.Y, rock.transform.position.Y, 1e-3f);
        Assert.Equal(GameConstants.ROCK_TAG, rock.gameObject.tag);
        ParticleSystem burst = stage.Host.World.FindObjectOfType<WhiteSmoke>()!.GetComponent<ParticleSystem>()!;
        Assert.True(burst.isPlaying, "no burst where the rock came");
        Assert.Equal(at.X, burst.transform.position.X, 1e-3f);
        Assert.Equal(1, stage.Audio.Starts("lava_vs_water"));
    }

    [Fact]
    public void Each_meeting_of_a_level_waits_0_05_s_longer_than_the_one_before()
    {
        GameObject first = stage.Add("Pair", -0.6f, 0f);
        GameObject second = stage.Add("Pair", 0.6f, 0f);
        // The second lava starts higher and falls longer, so its meeting comes after the first
        // rock is out.
        second.transform.Find("Lava")!.position = new Vector2(0.6f, 1.4f);
        stage.Host.RunFrame();

        double met1 = stage.TimeWhen(() => stage.Meeting.index == 1, 2, "the first meeting");
        double rock1 = stage.TimeWhen(() => FluidStage.RocksUnder(first).Count > 0, 1, "the first rock");
        // Still 1 here, so the first wait ended before the second meeting began and the two are
        // measured apart.
        Assert.Equal(1, stage.Meeting.index);
        double met2 = stage.TimeWhen(() => stage.Meeting.index == 2, 2, "the second meeting");
        double rock2 = stage.TimeWhen(() => FluidStage.RocksUnder(second).Count > 0, 1, "the second rock");

        Assert.Equal(0.05, rock1 - met1, Exact);
        // The second meeting waits 2 × 0.05 = 0.10 s, counted from its own start.
        Assert.Equal(0.10, rock2 - met2, Exact);
    }

    [Fact]
    public void Two_meetings_in_one_step_hiss_once_and_give_two_rocks_0_05_s_apart()
    {
        GameObject left = stage.Add("Pair", -0.6f, 0f);
        GameObject right = stage.Add("Pair", 0.6f, 0f);
        stage.Host.RunFrame();

        // The index goes from 0 straight to 2 when both pairs meet in one step, so waiting for
        // exactly 1 would never end.
        double met = stage.TimeWhen(() => stage.Meeting.index > 0, 2, "the meetings");
        Assert.Equal(2, stage.Meeting.index);
        double firstRock = stage.TimeWhen(() => stage.Rocks().Count > 0, 1, "the first rock");
        Assert.Single(stage.Rocks());
        double secondRock = stage.TimeWhen(() => stage.Rocks().Count > 1, 1, "the second rock");

        Assert.Equal(0.05, firstRock - met, Exact);
        // Both waits run from the same moment, 0.05 s and 0.10 s, which leaves 0.05 s between the
        // rocks.
        Assert.Equal(0.05, secondRock - firstRock, Exact);
        Assert.Single(FluidStage.RocksUnder(left));
        Assert.Single(FluidStage.RocksUnder(right));
        Assert.Equal(1, stage.Audio.Starts("lava_vs_water"));
    }

    [Fact]
    public void Lava_falling_on_the_ground_sizzles_and_stays_lava()
    {
        GameObject drop = stage.Add("Drop", 0f, 0.5f);
        stage.Host.RunFrame();
        GameObject lava = FluidStage.Particle(drop);

        stage.Host.RunSeconds(1.0);

        Assert.True(stage.Audio.Starts("lava_fall") >= 1, "the lava landed without a sizzle");
        Assert.Equal("lava", lava.tag);
        Assert.True(lava.GetComponent<FluidParticle>()!.isLive);
        // No meeting may be counted, as that would lengthen the wait of a later one.
        Assert.Equal(0, stage.Meeting.index);
        Assert.Empty(stage.Rocks());
        Assert.Equal(0, stage.Audio.Starts("lava_vs_water"));
    }
}
