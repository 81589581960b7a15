/*
 * Exercises the particle contact reports of the liquids. Each test builds floors, chambers and
 * pools in its own FluidScene, runs the host for a while, and examines the (particle, other) pairs
 * that Record collected or that a handler received from ParticleCollision. Where recording or
 * subscribing starts matters, since only contacts from then on are seen. The later tests
 * deactivate particles, between steps or from inside a handler, and check that they drop out of
 * the reports and the live counts.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

public sealed class ContactHookTests : IDisposable
{
    private readonly FluidScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_particle_landing_on_the_floor_reports_itself_and_the_floor_once_and_one_pool_s_particles_never_report_each_other()
    {
        var calls = scene.Record();
        // Centred at -0.1 and 0.2 thick, the floor has its top at y 0, so the heights compared
        // below are distances above it.
        GameObject floor = scene.Wall("Floor", new Vector2(0f, -0.1f), new Vector2(4f, 0.2f));
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 0.6f), new Vector2(1f, 0.4f), 20);
        scene.Host.RunSeconds(1);

        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Same(water, c.Particle.GetComponent<FluidParticle>()!.spawner));
        // With the floor as the only other party in every report, contacts between two particles
        // of this pool are shown to go unreported.
        Assert.All(calls, c => Assert.Same(floor, c.Other));
        List<GameObject> onFloor = calls.Select(c => c.Particle).ToList();
        Assert.Contains(onFloor, p => p.transform.position.Y < 0.1f);
        Assert.Equal(onFloor.Count, onFloor.Distinct().Count()); // once per touch, not every step
        // The bottom row rests on the floor and every particle there reported it.
        Assert.All(FluidScene.Particles(water).Where(p => p.transform.position.Y < 0.09f), p => Assert.Contains(p, onFloor));
    }

    [Fact]
    public void Water_poured_onto_lava_reports_the_meeting_from_both_sides()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(1.6f, 2f));
        FluidSpawner lava = scene.Pool("lava", new Vector2(0f, 0.25f), new Vector2(1.6f, 0.5f), 40, 0.07f);
        scene.Host.RunSeconds(1);
        // Recording starts once the lava has settled, which keeps its first landing on the floor
        // out of the list.
        var calls = scene.Record();
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 1.5f), new Vector2(1.2f, 0.6f), 40);
        scene.Host.RunSeconds(1);

        var meetings = calls.Where(c => c.Particle.CompareTag("water") && c.Other.CompareTag("lava")).ToList();
        Assert.NotEmpty(meetings);
        // The same pair must also appear with its roles swapped, so a handler can act from
        // whichever side it cares about.
        Assert.All(meetings, m => Assert.Contains((m.Other, m.Particle), calls));
        Assert.All(calls.Where(c => c.Particle.CompareTag("lava")), c => Assert.Same(lava, c.Particle.GetComponent<FluidParticle>()!.spawner));
        Assert.All(calls.Where(c => c.Particle.CompareTag("water")), c => Assert.Same(water, c.Particle.GetComponent<FluidParticle>()!.spawner));
    }

    [Fact]
    public void A_hidden_pool_is_out_of_play_at_once_and_water_falls_through_where_it_was()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(1.6f, 2f));
        FluidSpawner lava = scene.Pool("lava", new Vector2(0f, 0.3f), new Vector2(1.6f, 0.6f), 50, 0.07f);
        scene.Host.RunSeconds(1.5);
        List<GameObject> hidden = FluidScene.Particles(lava);
        // Positions are saved before hiding, to probe the emptied spots now and to prove at the
        // end that nothing moved the hidden particles.
        var rested = hidden.ToDictionary(p => p, p => p.transform.position);
        // Resting lava may have hardly any speed, so one particle is given some; otherwise the
        // check for zero velocity would prove little.
        hidden[0].GetComponent<FluidParticle>()!.velocity = new Vector2(1f, 0f);

        foreach (GameObject p in hidden) p.SetActive(false);
        // No step has run since the hiding, so the count, the velocities and the overlap queries
        // must all be right immediately.
        Assert.Equal(0, lava.liveCount);
        Assert.All(hidden, p => Assert.Equal(Vector2.Zero, p.GetComponent<FluidParticle>()!.velocity));
        Assert.All(rested, kv => Assert.Null(scene.World.Physics.OverlapPoint(kv.Value)));

        var calls = scene.Record();
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 1.5f), new Vector2(1.2f, 0.6f), 30);
        scene.Host.RunSeconds(1.5);

        Assert.DoesNotContain(calls, c => hidden.Contains(c.Particle) || hidden.Contains(c.Other));
        Assert.Contains(calls, c => c.Other.name == "Floor");
        // The lava filled roughly y 0 to 0.6, so water below 0.1 has passed through the space it
        // occupied.
        Assert.True(FluidScene.Positions(water).Min(p => p.Y) < 0.1f);
        Assert.All(hidden, p => Assert.Equal(rested[p], p.transform.position));
        Assert.DoesNotContain(scene.Batches(), b => b.Tag == "lava");
    }

    [Fact]
    public void A_handler_may_turn_lava_and_water_into_rock_while_the_contacts_are_reported()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(1.6f, 2f));
        FluidSpawner lava = scene.Pool("lava", new Vector2(0f, 0.25f), new Vector2(1.6f, 0.5f), 40, 0.07f);
        scene.Host.RunSeconds(1);
        var rocks = new List<GameObject>();
        var gone = new HashSet<GameObject>();
        var late = new List<GameObject>();
        scene.Fluids.ParticleCollision += (particle, other) =>
        {
            // Tested before anything else in the handler, so a report naming a particle already
            // turned to rock is noted whichever way round the pair comes.
            if (gone.Contains(particle) || gone.Contains(other)) late.Add(particle);
            // Acts on the lava side only. As a meeting is reported from both sides, handling both
            // would risk two rocks for one pair.
            if (!particle.CompareTag("lava") || !other.CompareTag("water")) return;
            Vector2 at = particle.transform.position;
            // Both particles are switched off while reports are still being delivered, so the
            // remaining ones must skip them for late to stay empty.
            particle.SetActive(false);
            other.SetActive(false);
            gone.Add(particle);
            gone.Add(other);
            var rock = new GameObject("Rock") { layer = scene.Layer("rock"), tag = "rock" };
            rock.transform.position = at;
            rock.AddComponent<CircleCollider2D>().radius = 0.07f;
            rock.AddComponent<Rigidbody2D>();
            rocks.Add(rock);
        };
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 1.5f), new Vector2(1.2f, 0.6f), 30);
        scene.Host.RunSeconds(2);

        Assert.NotEmpty(rocks);
        Assert.Empty(late);
        // Each rock uses up exactly one particle of either liquid: 7 rocks would leave 33 lava and
        // 23 water.
        Assert.Equal(40 - rocks.Count, lava.liveCount);
        Assert.Equal(30 - rocks.Count, water.liveCount);
        Assert.All(gone, p => Assert.False(p.GetComponent<FluidParticle>()!.isLive));
        // The chamber is centred at y 1 and 2 high, so this range means that no rock fell through
        // the floor or was thrown out.
        Assert.All(rocks, r => Assert.InRange(r.transform.position.Y, 0f, 2f));
    }
}
