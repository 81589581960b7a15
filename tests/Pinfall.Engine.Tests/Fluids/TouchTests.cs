/*
 * Checks which contact calls fluid particles cause and receive, against solid colliders, triggers,
 * bodies and another fluid. A test builds a scene, puts a recorder on the object of interest,
 * usually gives the pool the recording particle template, and runs the simulation for a while. It
 * then compares the two sides of the touches in the world's log, and in some tests the pairs
 * collected from the scene's fluid hook. Recorders and templates must be in place before the
 * frames run, since the log holds only calls made while they are attached.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Content;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>
/// The contact calls particles take part in: colliders and triggers hear of a particle as the other
/// side, the particle's own behaviours hear of what it touched, each touch once when it begins.
/// </summary>
public sealed class TouchTests : IDisposable
{
    private readonly FluidScene scene = new();
    private readonly Template recordingDrop;

    /// <summary>
    /// The library gets this world's layers before the template is loaded, so the template is read
    /// with the same layer table as the scene it is used in.
    /// </summary>
    public TouchTests()
    {
        ContentLibrary fixtures = FixtureContent.CreateLibrary();
        fixtures.Layers = scene.World.Layers;
        recordingDrop = fixtures.Load<Template>("Fluids/RecordingDrop");
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// This is the live list kept for the world, not a snapshot, so clearing it discards earlier
    /// calls. Each test has its own world and so its own log.
    /// </summary>
    private List<Touch> Log => TouchRecorder.LogOf(scene.World);

    private static GameObject Recording(GameObject go)
    {
        go.AddComponent<TouchRecorder>();
        return go;
    }

    [Fact]
    public void A_floor_hears_each_particle_that_lands_once_and_each_particle_hears_the_floor_s_collider()
    {
        // The floor's top is at y = 0 and the pool's lower edge at 0.4, so the particles start
        // clear of it and every touch is a real landing.
        GameObject floor = Recording(scene.Wall("Floor", new Vector2(0f, -0.1f), new Vector2(4f, 0.2f)));
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 0.6f), new Vector2(1f, 0.4f), 30);
        water.particleTemplate = recordingDrop;
        scene.Host.RunSeconds(1.5);

        List<Touch> onFloor = Log.Where(t => t.Self == floor && t.Kind == "CollisionEnter").ToList();
        // Assert.All passes on an empty list, so this guard keeps the checks below from succeeding
        // when nothing landed.
        Assert.NotEmpty(onFloor);
        Assert.All(onFloor, t =>
        {
            Assert.Same(water, t.Other.GetComponent<FluidParticle>()!.spawner);
            Assert.IsType<CircleCollider2D>(t.OtherCollider);
            Assert.Same(t.Other, t.OtherCollider.gameObject);
            // Particles carry no Rigidbody2D, so the body reported to the floor is null.
            Assert.Null(t.OtherBody);
        });
        // Equal totals with and without duplicates mean no particle was reported as landing twice.
        Assert.Equal(onFloor.Count, onFloor.Select(t => t.Other).Distinct().Count());
        List<Touch> fromParticles = Log.Where(t => t.Other == floor && t.Kind == "CollisionEnter").ToList();
        // The two sides are compared as sets: whoever the floor heard must be exactly who heard
        // the floor.
        Assert.Equal(onFloor.Select(t => t.Other).ToHashSet(), fromParticles.Select(t => t.Self).ToHashSet());
        Assert.All(fromParticles, t => Assert.Same(floor.GetComponent<BoxCollider2D>(), t.OtherCollider));
        // One pool's particles never report one another.
        Assert.DoesNotContain(Log, t => t.Self.GetComponent<FluidParticle>() is not null && t.Other.GetComponent<FluidParticle>() is not null);
    }

    [Fact]
    public void A_character_s_body_in_a_pool_is_a_capsule_to_the_particles_and_hears_them_with_their_objects()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(2f, 2f));
        // The GameObject constructor takes no world, so the scene's world has to be current before
        // the hero is made.
        scene.World.MakeCurrent();
        var hero = new GameObject("Hero") { layer = scene.Layer("Player") };
        // The capsule's lower end starts at 1.6 − 0.45 = 1.15, above the pool's top at 0.8, so the
        // hero falls into the lava instead of starting inside it.
        hero.transform.position = new Vector2(0f, 1.6f);
        CapsuleCollider2D body = hero.AddComponent<CapsuleCollider2D>();
        body.size = new Vector2(0.45f, 0.9f);
        hero.AddComponent<Rigidbody2D>().freezeRotation = true;
        Recording(hero);
        FluidSpawner lava = scene.Pool("lava", new Vector2(0f, 0.4f), new Vector2(1.9f, 0.8f), 160, 0.06f);
        lava.particleTemplate = recordingDrop;
        scene.Host.RunSeconds(2);

        // The hero may also touch the chamber, so touches without a FluidParticle are filtered
        // out.
        List<Touch> heard = Log.Where(t => t.Self == hero && t.Kind == "CollisionEnter" && t.Other.GetComponent<FluidParticle>() is not null).ToList();
        Assert.NotEmpty(heard);
        Assert.All(heard, t => Assert.Equal("lava", t.Other.tag));
        List<Touch> felt = Log.Where(t => t.Other == hero && t.Kind == "CollisionEnter").ToList();
        Assert.NotEmpty(felt);
        Assert.All(felt, t => Assert.Equal("CapsuleCollider2D", t.OtherCollider.GetType().Name));
        // Unlike the floor, the hero has a body, and the particles must be given it along with the
        // collider.
        Assert.All(felt, t => Assert.Same(hero.GetComponent<Rigidbody2D>(), t.OtherBody));
    }

    [Fact]
    public void A_trigger_hears_each_particle_enter_once_and_leave_once_and_the_liquid_falls_through_it()
    {
        scene.World.MakeCurrent();
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector2(0f, 0f);
        BoxCollider2D box = zone.AddComponent<BoxCollider2D>();
        // The zone covers y from −0.3 to 0.3. The pool starts above it, with its lower edge at
        // 0.8, and the floor's top is at −2, so each particle passes right through.
        box.size = new Vector2(3f, 0.6f);
        box.isTrigger = true;
        Recording(zone);
        scene.Wall("Floor", new Vector2(0f, -2.1f), new Vector2(4f, 0.2f));
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 1f), new Vector2(1f, 0.4f), 30);
        water.particleTemplate = recordingDrop;
        scene.Host.RunSeconds(2);

        List<GameObject> particles = FluidScene.Particles(water);
        Assert.All(FluidScene.Positions(water), p => Assert.True(p.Y < -1.5f, $"a particle at {p} stayed in the trigger"));
        foreach (string kind in new[] { "TriggerEnter", "TriggerExit" })
        {
            List<Touch> zoneHeard = Log.Where(t => t.Self == zone && t.Kind == kind).ToList();
            Assert.Equal(particles.ToHashSet(), zoneHeard.Select(t => t.Other).ToHashSet());
            // The set comparison shows that no particle is missing, and the count of 30 that none
            // is reported twice.
            Assert.Equal(30, zoneHeard.Count);
            Assert.All(zoneHeard, t => Assert.Same(t.Other.GetComponent<CircleCollider2D>(), t.OtherCollider));
            List<Touch> dropsHeard = Log.Where(t => t.Other == zone && t.Kind == kind).ToList();
            Assert.Equal(30, dropsHeard.Count);
            Assert.All(dropsHeard, t => Assert.Same(box, t.OtherCollider));
        }
        // A trigger is no collision: the fluid hook does not hear of it.
        Assert.DoesNotContain(Log, t => t.Self == zone && t.Kind.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void Hidden_particles_leave_a_trigger_at_once_and_touch_nothing_more()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(2f, 2f));
        scene.World.MakeCurrent();
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector2(0f, 0.3f);
        BoxCollider2D box = zone.AddComponent<BoxCollider2D>();
        // The zone covers y from 0 to 0.6 and the full width of the pool, so the particles hidden
        // later are inside it at that moment.
        box.size = new Vector2(2f, 0.6f);
        box.isTrigger = true;
        Recording(zone);
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 0.3f), new Vector2(1.9f, 0.5f), 60);
        scene.Host.RunSeconds(1);
        var calls = scene.Record();
        List<GameObject> hidden = FluidScene.Particles(water).Take(20).ToList();
        // Some particles may have left the zone while settling, so the exits are compared with
        // this count and not with zero.
        int exitsBefore = Log.Count(t => t.Kind == "TriggerExit");

        foreach (GameObject p in hidden) p.SetActive(false);
        // No frame runs between hiding and this check: SetActive itself must raise the 20 exits.
        Assert.Equal(exitsBefore + 20, Log.Count(t => t.Kind == "TriggerExit"));
        Assert.All(hidden, p => Assert.Contains(Log, t => t.Kind == "TriggerExit" && t.Other == p));
        // Drops the exits just checked, so that any later mention of a hidden particle is an
        // error. The hook's list is not cleared and covers the hiding as well.
        Log.Clear();
        scene.Host.RunSeconds(1);

        Assert.DoesNotContain(Log, t => hidden.Contains(t.Other) || hidden.Contains(t.Self));
        Assert.DoesNotContain(calls, c => hidden.Contains(c.Particle) || hidden.Contains(c.Other));
        Assert.Equal(40, water.liveCount);
    }

    [Fact]
    public void Lava_meeting_water_reports_each_touch_once_from_both_sides_and_again_only_after_it_ended()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(1.6f, 2f));
        scene.Pool("lava", new Vector2(0f, 0.25f), new Vector2(1.6f, 0.5f), 60, 0.06f);
        scene.Host.RunSeconds(1);
        // Recording starts before the water exists, so the list holds its first meeting with the
        // settled lava.
        var calls = scene.Record();
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 1.5f), new Vector2(1.2f, 0.6f), 50, 0.06f);
        // Only the water gets recorders, so the log shows these meetings from the water's side
        // alone, while the hook's list has both sides.
        water.particleTemplate = recordingDrop;
        scene.Host.RunSeconds(1.5);

        var meetings = calls.Where(c => c.Particle.CompareTag("water") && c.Other.CompareTag("lava")).ToList();
        Assert.True(meetings.Count >= 10, $"only {meetings.Count} meetings");
        // Each water-to-lava pair must also be listed the other way round, and the equal counts
        // below rule out surplus reports from either side.
        Assert.All(meetings, m => Assert.Contains((m.Other, m.Particle), calls));
        Assert.Equal(calls.Count(c => c.Particle.CompareTag("lava") && c.Other.CompareTag("water")), meetings.Count);
        // Per pair the water drop hears Enter, Exit, Enter...: never a second Enter while it still touches.
        foreach (var pair in Log.Where(t => t.Other.CompareTag("lava")).GroupBy(t => (t.Self, t.Other)))
        {
            List<string> kinds = pair.Select(t => t.Kind).ToList();
            for (int i = 0; i < kinds.Count; i++) Assert.Equal(i % 2 == 0 ? "CollisionEnter" : "CollisionExit", kinds[i]);
            Assert.Equal(kinds.Count(k => k == "CollisionEnter"), meetings.Count(m => m == (pair.Key.Self, pair.Key.Other)));
        }
        // The loop above visits only pairs found in the log. Comparing the totals also catches a
        // meeting that the hook reported but no drop heard.
        Assert.Equal(meetings.Count, Log.Count(t => t.Kind == "CollisionEnter" && t.Other.CompareTag("lava")));
    }
}
