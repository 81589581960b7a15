/*
 * Checks how a fluid spawner lays out, respawns and clears its pool of particles. The tests build
 * a pool in a fresh scene, change its settings before the first frame, because that frame does the
 * automatic spawn, and then read back positions and objects. The theory runs one set of layout and
 * object checks over several regions, while the two facts cover overfilling and replacing a pool.
 * The scene is shared only within one test, as xUnit makes a new instance of the class per case
 * and disposes it afterwards.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

public sealed class SpawnTests : IDisposable
{
    private readonly FluidScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Size and Radius are in the spawner's local units, before Scale. A Count of 0 leaves the
    /// number to Density, and with both at 0 the spawner fills the region. A null ParticleLayer
    /// expects the layer named "Fluid".
    /// </summary>
    public sealed record Region(FluidRegionShape Shape, Vector2 Size, int Count, float Density, float Radius,
        float Rotation = 0f, float Scale = 1f, string? ParticleLayer = null);

    public static TheoryData<Region> Regions => new()
    {
        new Region(FluidRegionShape.Box, new Vector2(2f, 1f), 100, 0f, 0.06f),
        new Region(FluidRegionShape.Box, new Vector2(3f, 1.5f), 0, 0f, 0.1f, ParticleLayer: "Water"),
        new Region(FluidRegionShape.Circle, new Vector2(1.5f, 1.5f), 0, 40f, 0.06f),
        new Region(FluidRegionShape.Circle, new Vector2(2f, 1f), 0, 0f, 0.07f),
        // Sizes are the spawner's own: a turned, scaled spawner turns and scales its pool.
        new Region(FluidRegionShape.Box, new Vector2(1f, 0.5f), 50, 0f, 0.04f, Rotation: 90f, Scale: 2f),
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_spawner_fills_its_region_without_overlaps_with_tagged_solid_particles_under_it(Region region)
    {
        FluidSpawner pool = scene.Pool("lava", new Vector2(1f, 2f), region.Size, region.Count, region.Radius);
        pool.shape = region.Shape;
        pool.density = region.Density;
        pool.transform.SetPositionAndRotation(new Vector2(1f, 2f), region.Rotation);
        pool.transform.localScale = new Vector2(region.Scale);
        if (region.ParticleLayer is not null) pool.particleLayer = scene.Layer(region.ParticleLayer);
        scene.Host.RunFrame();

        // World radius, used for distances between world positions: 0.04 at scale 2 gives 0.08.
        // Checks in local space use the unscaled radius instead.
        float r = region.Radius * region.Scale;
        Vector2 half = region.Size / 2f;
        // A circle region is an ellipse with half the size as semi-axes. For 1.5 by 1.5 at density
        // 40 the area is about 1.767, so 71 particles are expected.
        float area = region.Shape == FluidRegionShape.Circle ? MathF.PI * half.X * half.Y : region.Size.X * region.Size.Y;
        area *= region.Scale * region.Scale;
        if (region.Count > 0) Assert.Equal(region.Count, pool.liveCount);
        else if (region.Density > 0f) Assert.Equal((int)MathF.Round(region.Density * area), pool.liveCount);
        List<Vector2> points = FluidScene.Positions(pool);
        if (region.Count == 0 && region.Density == 0f)
        {
            // Filled to the top, and not far off what touching hexagonal rows would fit where centres may go.
            Vector2 room = (half - new Vector2(region.Radius)) * region.Scale;
            float roomArea = region.Shape == FluidRegionShape.Circle ? MathF.PI * room.X * room.Y : 4f * room.X * room.Y;
            // One disc in touching hexagonal rows takes 2√3·r² of area. The 3 by 1.5 box with
            // radius 0.1 leaves 3.64 for centres, room for about 105, so at least 74 must be
            // there.
            Assert.True(pool.liveCount >= 0.7f * roomArea / (2f * MathF.Sqrt(3f) * r * r), $"only {pool.liveCount} particles");
            Assert.True(points.Max(p => pool.transform.InverseTransformPoint(p).Y) >= half.Y - 3f * region.Radius);
        }
        for (int i = 0; i < points.Count; i++)
        {
            // Going back to local space undoes the turn and scale, so one upright test serves
            // every region.
            Vector2 local = pool.transform.InverseTransformPoint(points[i]);
            float lr = region.Radius;
            // Centres must stay a radius inside the edge. For the ellipse both semi-axes are
            // shortened by the radius, and the small margins absorb rounding from the transform.
            bool inside = region.Shape == FluidRegionShape.Circle
                ? Square(local.X / (half.X - lr)) + Square(local.Y / (half.Y - lr)) <= 1.0001f
                : Math.Abs(local.X) <= half.X - lr + 1e-4f && Math.Abs(local.Y) <= half.Y - lr + 1e-4f;
            Assert.True(inside, $"particle {i} at {local} (local) sticks out of the region");
            for (int j = 0; j < i; j++)
                Assert.True(Vector2.Distance(points[i], points[j]) >= 2f * r, $"particles {i} and {j} overlap");
        }

        int layer = region.ParticleLayer is null ? scene.Layer("Fluid") : scene.Layer(region.ParticleLayer);
        foreach (GameObject particle in FluidScene.Particles(pool))
        {
            Assert.Same(pool.transform, particle.transform.parent);
            Assert.Equal(("lava", layer), (particle.tag, particle.layer));
            // The solver moves the particle: it has a solid disc of its size and no body of its own.
            CircleCollider2D collider = particle.GetComponent<CircleCollider2D>()!;
            // Both checks are needed: the first rules out a body on the particle itself, the
            // second a body further up that its collider would attach to.
            Assert.Null(particle.GetComponent<Rigidbody2D>());
            Assert.Null(collider.attachedRigidbody);
            Assert.False(collider.isTrigger);
            Assert.Equal(r, collider.bounds.size.X / 2f, 4);
            // As discs do not overlap, the only fluid collider over a particle's centre is its
            // own.
            Assert.Same(collider, scene.World.Physics.OverlapPoint(particle.transform.position));
            Assert.Same(pool, particle.GetComponent<FluidParticle>()!.spawner);
        }
    }

    private static float Square(float x) => x * x;

    [Fact]
    public void A_count_larger_than_the_region_holds_is_met_by_stacking_rows_above_it()
    {
        // Centres may span 0.9 in x, so a row holds at most ten discs of diameter 0.1, and the
        // region only about 50 in all. The other particles must go above its top at y = 0.25,
        // which the check for a centre over 0.5 proves.
        FluidSpawner pool = scene.Pool("water", Vector2.Zero, new Vector2(1f, 0.5f), 200, 0.05f);
        scene.Host.RunFrame();

        List<Vector2> points = FluidScene.Positions(pool);
        Assert.Equal(200, points.Count);
        Assert.All(points, p => Assert.InRange(p.X, -0.45f, 0.45f));
        Assert.All(points, p => Assert.True(p.Y >= -0.2f));
        Assert.Contains(points, p => p.Y > 0.5f);
        for (int i = 0; i < points.Count; i++)
        {
            for (int j = 0; j < i; j++)
                Assert.True(Vector2.Distance(points[i], points[j]) >= 0.1f);
        }
    }

    [Fact]
    public void Spawning_again_replaces_the_pool_and_clearing_takes_every_particle_out_at_once()
    {
        FluidSpawner pool = scene.Pool("water", Vector2.Zero, new Vector2(1f, 1f), 40);
        // Must be set before the first frame, or the pool would already be filled when the manual
        // spawn is tested.
        pool.spawnOnStart = false;
        scene.Host.RunFrame();
        Assert.Equal(0, pool.liveCount);
        Assert.Equal(0, pool.transform.childCount);

        pool.Spawn();
        List<GameObject> first = FluidScene.Particles(pool);
        // Hiding one particle first checks that a respawn also replaces particles that are no
        // longer live.
        first[0].SetActive(false);
        pool.Spawn();
        Assert.Equal(40, pool.liveCount);
        // The old particles are switched off within the Spawn call but are destroyed only by the
        // next frame, so the child count is read after that frame.
        Assert.All(first, go => Assert.False(go.activeSelf));
        scene.Host.RunFrame();
        Assert.All(first, go => Assert.True(go.IsDestroyed));
        Assert.Equal(40, pool.transform.childCount);

        Vector2 spot = pool.LiveParticles[0];
        Assert.NotNull(scene.World.Physics.OverlapPoint(spot));
        pool.Clear();
        Assert.Equal(0, pool.liveCount);
        // No frame has run since Clear, so the collider must have left the physics queries during
        // the call itself.
        Assert.Null(scene.World.Physics.OverlapPoint(spot));
        scene.Host.RunFrame();
        Assert.Equal(0, pool.transform.childCount);
    }
}
