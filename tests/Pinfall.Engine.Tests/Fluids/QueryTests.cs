/*
 * Checks that physics queries treat live fluid particles like other colliders, honour layer masks
 * and pass over hidden particles. Each test starts from RestingPool, which settles 80 drops in a
 * chamber whose floor lies at y = 0, then queries the world's physics and matches the colliders
 * found against the pool's live list.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>Rays, overlap tests and a character's ground check see a pool's particles as solid discs.</summary>
public sealed class QueryTests : IDisposable
{
    private readonly FluidScene scene = new();

    public void Dispose() => scene.Dispose();

    private FluidSpawner RestingPool()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(2f, 2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 0.3f), new Vector2(1.9f, 0.5f), 80, 0.06f);
        scene.Host.RunSeconds(2);
        return pool;
    }

    [Fact]
    public void A_ray_down_onto_a_pool_stops_at_its_surface_and_the_overlaps_find_its_particles()
    {
        FluidSpawner pool = RestingPool();
        PhysicsSystem physics = scene.World.Physics;
        // The highest centre near the ray's path plus one radius gives the top of the water.
        float surface = FluidScene.Positions(pool).Where(p => Math.Abs(p.X) < 0.3f).Max(p => p.Y) + 0.06f;

        RaycastHit2D hit = physics.Raycast(new Vector2(0f, 1.8f), -Vector2.UnitY);
        Assert.True(hit);
        Assert.Same(pool, hit.collider!.GetComponent<FluidParticle>()!.spawner);
        // The ray may slip between the topmost drops and hit lower, so more room is left below the
        // surface than above it.
        Assert.InRange(hit.point.Y, surface - 0.1f, surface + 0.01f);
        Assert.Null(hit.rigidbody);
        // The ray can strike the side of a disc, so a normal tilted up to about 72 degrees from
        // vertical passes.
        Assert.True(Vector2.Dot(hit.normal, Vector2.UnitY) > 0.3f);
        RaycastHit2D[] all = physics.RaycastAll(new Vector2(0f, 1.8f), -Vector2.UnitY);
        // Hits come in order along the ray, so the floor under the water is last.
        Assert.Equal("Floor", all[^1].collider!.name);
        Assert.True(all.Length > 2);

        Vector2 inside = FluidScene.Positions(pool)[10];
        // Positions and ObjectAt share one order, so index 10 names the same drop in both.
        Assert.Same(pool.LiveParticles.ObjectAt(10).GetComponent<CircleCollider2D>(), physics.OverlapPoint(inside));
        var found = new Collider2D[64];
        int n = physics.OverlapCircleNonAlloc(inside, 0.2f, found);
        Assert.InRange(n, 5, 64);
        // Just the first n entries are filled by the query; the rest of the buffer stays null.
        Assert.All(found.Take(n), c => Assert.True(c.GetComponent<FluidParticle>() is not null || c.name is "Floor" or "Left" or "Right"));
        // Layers a query leaves out, it leaves out for particles too.
        Assert.Null(physics.OverlapPoint(inside, ~(1 << scene.Layer("Fluid"))));
        // From y = 1.8 a ray of length 1.2 ends at 0.6, short of the floor, so with the fluid
        // layer masked out nothing is left to hit.
        Assert.False(physics.Raycast(new Vector2(0f, 1.8f), -Vector2.UnitY, 1.2f, ~(1 << scene.Layer("Fluid"))));
    }

    [Fact]
    public void Hidden_particles_are_found_by_no_query()
    {
        FluidSpawner pool = RestingPool();
        List<GameObject> particles = FluidScene.Particles(pool);
        // Taken before hiding, since the live list is empty afterwards.
        List<Vector2> at = FluidScene.Positions(pool);
        foreach (GameObject p in particles) p.SetActive(false);

        PhysicsSystem physics = scene.World.Physics;
        // No frame has run since the drops were hidden, so the queries must notice at once.
        Assert.All(at, p => Assert.Null(physics.OverlapPoint(p)));
        Assert.Equal("Floor", physics.Raycast(new Vector2(0f, 1.8f), -Vector2.UnitY).collider!.name);
        // The circle reaches down to y = 0.1 and so misses the floor, which would otherwise be
        // found.
        Assert.Empty(physics.OverlapCircleAll(new Vector2(0f, 0.3f), 0.2f));
    }

    [Fact]
    public void A_heavy_body_dropped_into_a_pool_sinks_to_the_floor_and_its_ground_check_finds_the_water()
    {
        FluidSpawner pool = RestingPool();
        scene.World.MakeCurrent();
        var hero = new GameObject("Hero") { layer = scene.Layer("Player") };
        hero.transform.position = new Vector2(0f, 1.5f);
        hero.AddComponent<CapsuleCollider2D>().size = new Vector2(0.45f, 0.9f);
        Rigidbody2D body = hero.AddComponent<Rigidbody2D>();
        body.mass = 2.5f;
        // Keeps the capsule upright, so that its feet are half its 0.9 height, 0.45, below its
        // position.
        body.freezeRotation = true;
        scene.Host.RunSeconds(2);

        float feet = hero.transform.position.Y - 0.45f;
        Assert.InRange(feet, -0.05f, 0.2f);
        // Centred at x = 0.3, beyond the capsule's half width of 0.225, to reach the water beside
        // the feet.
        Collider2D[] ground = scene.World.Physics.OverlapCircleAll(new Vector2(0.3f, feet + 0.1f), 0.1f);
        Assert.Contains(ground, c => c.GetComponent<FluidParticle>() is not null);
        Assert.Equal(80, pool.liveCount);
        Assert.All(FluidScene.Positions(pool), p => Assert.InRange(p.Y, 0f, 1.8f));
    }
}
