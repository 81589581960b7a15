/*
 * Runs pools through simulated seconds and checks where the particles end up: levelled, asleep,
 * moved by code or poured out of a chamber. Tests build walls and a pool through FluidScene,
 * advance the host, then compare live positions with bounds taken from the geometry and the
 * particle radius. The determinism tests instead use Run and Pour, which each build a scene of
 * their own and return final coordinates as raw bits, so that two runs can be compared exactly.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

public sealed class FlowTests : IDisposable
{
    private readonly FluidScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(150, 0.08f)]
    [InlineData(400, 0.06f)]
    public void A_pool_in_a_closed_box_falls_levels_out_and_comes_to_rest_inside_it(int count, float radius)
    {
        // The pool starts off the floor of a closed 3 x 3 box.
        scene.Chamber(new Vector2(0f, 1.5f), new Vector2(3f, 3f));
        // The lid's underside is at y = 3.1 - 0.1 = 3, which closes the box exactly at the top of
        // the chamber.
        scene.Wall("Lid", new Vector2(0f, 3.1f), new Vector2(3.4f, 0.2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 1.6f), new Vector2(2.8f, 2.6f), count, radius);
        scene.Host.RunSeconds(6);

        Assert.Equal(count, pool.liveCount);
        List<Vector2> points = FluidScene.Positions(pool);
        Assert.All(points, p =>
        {
            // Centres may press a tenth of a radius into a wall: with radius 0.08 the left limit
            // is -1.5 + 0.072 = -1.428.
            Assert.InRange(p.X, -1.5f + radius * 0.9f, 1.5f - radius * 0.9f);
            Assert.InRange(p.Y, radius * 0.9f, 3f);
        });
        Assert.True(FluidScene.TopSpeed(pool) < 0.05f, $"still moving at {FluidScene.TopSpeed(pool)}");
        // Levelled: the surface by one wall is within two particles of the surface by the other.
        float left = points.Where(p => p.X < -1f).Max(p => p.Y), right = points.Where(p => p.X > 1f).Max(p => p.Y);
        // Four radii are two particle diameters. Both side strips must hold a particle, as Max
        // throws on an empty sequence.
        Assert.True(Math.Abs(left - right) < 4f * radius, $"surface at {left} on the left and {right} on the right");
    }

    [Fact]
    public void A_dam_break_fills_the_box_and_settles_with_a_flat_surface_and_every_particle_kept()
    {
        // A column of water filling the left third of a closed box 3 wide, let go at once.
        scene.Chamber(new Vector2(0f, 1f), new Vector2(3f, 2f));
        scene.Wall("Lid", new Vector2(0f, 2.1f), new Vector2(3.4f, 0.2f));
        // A count of zero leaves the number to the spawner, so the test reads it back after the
        // first frame, which fills the region, and holds later counts against it.
        FluidSpawner pool = scene.Pool("water", new Vector2(-1f, 0.95f), new Vector2(1f, 1.9f), 0, 0.06f);
        scene.Host.RunFrame();
        int count = pool.liveCount;
        Assert.InRange(count, 100, 200);
        scene.Host.RunSeconds(1);
        Assert.Contains(FluidScene.Positions(pool), p => p.X > 1.2f); // the wave reached the far wall
        scene.Host.RunSeconds(6);

        Assert.Equal(count, pool.liveCount);
        List<Vector2> points = FluidScene.Positions(pool);
        Assert.All(points, p =>
        {
            Assert.InRange(p.X, -1.5f + 0.05f, 1.5f - 0.05f);
            Assert.InRange(p.Y, 0.05f, 2f);
        });
        // The surface: the highest particle in each of six strips across the box.
        float[] tops = Enumerable.Range(0, 6).Select(i => points.Where(p => p.X >= -1.5f + i * 0.5f && p.X < -1f + i * 0.5f).Max(p => p.Y)).ToArray();
        // Each strip is half a unit wide, the first from -1.5 to -1. A strip without a particle
        // would make Max throw, so this also requires water right across the box.
        Assert.True(tops.Max() - tops.Min() < 0.15f, $"the surface runs from {tops.Min()} to {tops.Max()}");
        // Drops a diameter apart in hexagonal rows would stand this deep across 3 units.
        float depth = count * 0.12f * 0.12f * MathF.Sqrt(3f) / 2f / 3f;
        // In hexagonal rows a drop takes up diameter² × √3 / 2. With 150 drops the depth is about
        // 0.62, so the average top must lie between roughly 0.50 and 0.68.
        Assert.InRange(tops.Average(), 0.8f * depth, depth + 0.06f);
        Assert.True(pool.isAsleep || FluidScene.TopSpeed(pool) < 0.1f, $"still moving at {FluidScene.TopSpeed(pool)}");
    }

    [Fact]
    public void A_shallow_pool_at_rest_goes_to_sleep_and_wakes_when_a_particle_leaves()
    {
        scene.Chamber(new Vector2(0f, 1.5f), new Vector2(3f, 3f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 1f), new Vector2(2.8f, 1f), 150);
        scene.Host.RunSeconds(8);

        Assert.True(pool.isAsleep);
        Assert.Equal(0, scene.Fluids.movingCount);
        // Sleep must leave velocities at exactly zero, not merely small.
        Assert.All(FluidScene.Particles(pool), p => Assert.Equal(Vector2.Zero, p.GetComponent<FluidParticle>()!.velocity));
        List<Vector2> resting = FluidScene.Positions(pool);
        scene.Host.RunSeconds(1);
        // Exact equality: a sleeping pool may not creep at all in a further second.
        Assert.Equal(resting, FluidScene.Positions(pool));

        FluidScene.Particles(pool)[0].SetActive(false);
        scene.Host.RunFrames(2);
        Assert.False(pool.isAsleep);
        // Losing one particle wakes the 149 that remain, not just its neighbours.
        Assert.Equal(149, scene.Fluids.movingCount);
    }

    [Fact]
    public void A_particle_or_a_whole_pool_moved_by_code_carries_on_from_where_it_was_put()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(2f, 2f));
        // A second chamber, spanning x from 4 to 6, waits for the pool to be moved into it later.
        scene.Chamber(new Vector2(5f, 1f), new Vector2(2f, 2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 0.3f), new Vector2(1.9f, 0.5f), 60);
        scene.Host.RunSeconds(4);
        Assert.True(pool.isAsleep);

        // One drop lifted above the pool falls back in; the sleeping pool wakes for it.
        GameObject drop = FluidScene.Particles(pool)[0];
        drop.transform.position = new Vector2(0.2f, 1.5f);
        scene.Host.RunFrames(3);
        Assert.False(pool.isAsleep);
        // After three frames the drop must still be near where it was put. A solver that kept its
        // own old position would have pulled it back down into the pool.
        Assert.InRange(drop.transform.position.Y, 1.3f, 1.5f);
        scene.Host.RunSeconds(1);
        Assert.True(drop.transform.position.Y < 0.6f);

        // The spawner moved into the other chamber takes its particles along, and they settle there.
        pool.transform.position += new Vector2(5f, 0.2f);
        scene.Host.RunSeconds(2);
        Assert.Equal(60, pool.liveCount);
        // These are the inner walls of the second chamber, so a particle left behind near x = 0
        // fails.
        Assert.All(FluidScene.Positions(pool), p => Assert.InRange(p.X, 4f, 6f));
        Assert.All(FluidScene.Positions(pool), p => Assert.InRange(p.Y, 0f, 1f));
    }

    [Fact]
    public void Drops_put_on_one_spot_by_code_step_apart_and_settle_back_into_the_pool()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(2f, 2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 0.4f), new Vector2(1.9f, 0.7f), 80, 0.06f);
        scene.Host.RunSeconds(3);

        List<GameObject> drops = FluidScene.Particles(pool).Take(12).ToList();
        // Twelve centres on one point have no direction between them to push along, and
        // normalising a zero difference gives NaN. That is why the checks below first ask for
        // finite coordinates.
        foreach (GameObject drop in drops) drop.transform.position = new Vector2(0.1f, 0.9f);
        scene.Host.RunSeconds(3);

        Assert.Equal(80, pool.liveCount);
        List<Vector2> points = FluidScene.Positions(pool);
        Assert.All(points, p =>
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"a particle at {p}");
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        });
        float closest = points.SelectMany((p, i) => points.Skip(i + 1).Select(q => Vector2.Distance(p, q))).Min();
        // Compares all 3160 pairs of the 80 drops. The limit is one radius, half the distance at
        // which two discs just touch.
        Assert.True(closest > 0.06f, $"two particles are {closest} apart");
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Release { Unpin, Destroy }

    [Theory]
    [InlineData(Release.Unpin)]
    [InlineData(Release.Destroy)]
    public void Pulling_the_pin_under_a_pool_lets_it_pour_out_of_the_chamber(Release how)
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(1.6f, 2f), floor: false);
        // The bar is 0.02 narrower than the opening. That leaves about 0.01 at each side, far too
        // little for a drop 0.16 across, while the bar can still fall out once released.
        Rigidbody2D pin = scene.Pin(new Vector2(0f, 0f), 1.58f);
        scene.Wall("Basin", new Vector2(0f, -6f), new Vector2(8f, 0.2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 0.7f), new Vector2(1.6f, 1.4f), 120);
        scene.Host.RunSeconds(1.5);
        // Checked before the release, so that a leak past the held pin isn't mistaken for pouring.
        Assert.All(FluidScene.Positions(pool), p => Assert.True(p.Y > 0.05f, $"a particle at {p} leaked through the pin"));

        // Unpinning leaves a dynamic bar that falls with the water, while destroying takes its
        // collider away altogether. The pool must wake and pour in both cases.
        if (how == Release.Unpin) pin.isKinematic = false;
        else GameObject.Destroy(pin.gameObject);
        scene.Host.RunSeconds(2);

        Assert.Equal(120, pool.liveCount);
        Assert.All(FluidScene.Positions(pool), p => Assert.True(p.Y < -0.5f, $"a particle at {p} stayed in the chamber"));
    }

    /// <summary>
    /// Plays 240 frames of two meeting pools and returns the surviving particles, water first and
    /// then lava. The order matters, since the lists are compared element by element.
    /// </summary>
    private static List<(int X, int Y)> Run(int seed)
    {
        using var run = new FluidScene(seed);
        run.Chamber(new Vector2(0f, 1f), new Vector2(2f, 2f));
        FluidSpawner water = run.Pool("water", new Vector2(-0.4f, 1.2f), new Vector2(1.1f, 1f), 80);
        FluidSpawner lava = run.Pool("lava", new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.8f), 60, 0.07f);
        // The game's handler changes the scene as pools meet.
        run.Fluids.ParticleCollision += (particle, other) =>
        {
            // Hides water from inside the hook itself, so the system has to cope with particles
            // leaving during its own callbacks. Lava is left alone, which the count check on the
            // result relies on.
            if (particle.CompareTag("lava") && other.CompareTag("water")) other.SetActive(false);
        };
        run.Host.RunFrames(240);
        // Bits are stricter than float equality, which takes 0 and -0 as the same.
        return FluidScene.Positions(water).Concat(FluidScene.Positions(lava))
            .Select(p => (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y))).ToList();
    }

    /// <summary>A big pool poured over a turning bar onto a box, on <paramref name="threads"/> threads.</summary>
    private static List<(int X, int Y)> Pour(int threads)
    {
        // The seed is fixed, so the thread count is the one thing that differs between calls.
        using var run = new FluidScene(3);
        run.Fluids.threads = threads;
        run.Chamber(new Vector2(0f, 1.5f), new Vector2(4f, 3f));
        Rigidbody2D bar = run.Pin(new Vector2(0f, 1.2f), 1.2f);
        bar.angularVelocity = 90f;
        // The box is created directly here, so the world must be made current first, as the
        // scene's own helpers do for their objects.
        run.World.MakeCurrent();
        var box = new GameObject("Box");
        box.transform.position = new Vector2(1.2f, 0.3f);
        box.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        box.AddComponent<Rigidbody2D>().mass = 0.3f;
        FluidSpawner water = run.Pool("water", new Vector2(-0.5f, 2.2f), new Vector2(2.5f, 1.2f), 1400, 0.05f);
        run.Host.RunFrames(120);
        Assert.Equal(1400, water.liveCount);
        // The box goes last in the list, so the push of the fluid on a rigid body is compared as
        // well as the fluid.
        return FluidScene.Positions(water).Append(box.transform.position)
            .Select(p => (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y))).ToList();
    }

    [Fact]
    public void A_pool_moves_to_the_same_bits_on_one_thread_and_on_several()
    {
        List<(int, int)> one = Pour(threads: 1), several = Pour(threads: 4), again = Pour(threads: 1);
        // Two runs on one thread must agree first; otherwise a difference on four threads would
        // say nothing about threading.
        Assert.Equal(one, again);
        Assert.Equal(one, several);
    }

    [Fact]
    public void The_same_seed_gives_bit_identical_pools_and_another_seed_other_starting_nudges()
    {
        List<(int, int)> first = Run(seed: 7), second = Run(seed: 7), other = Run(seed: 8);
        // The pools start with 80 + 60 = 140 particles and the handler hides water alone. At most
        // 139 means it hid at least one, and at least 60 means the lava survived.
        Assert.InRange(first.Count, 60, 139); // the handler really ran
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }
}
