/*
 * Checks what a fluid pool hands the renderer frame by frame, and how much heap memory stepping,
 * querying and drawing it takes. Each test builds pools in the shared scene field, advances the
 * host so that the spawners fill, then reads the batches of the last frame or the thread's
 * allocation counter. xUnit makes a new instance of the class per test, so no pool carries over
 * from one test to the next.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>
/// Tests of one xUnit collection run one after another, so those that measure allocation don't
/// overlap.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class DrawTests : IDisposable
{
    private readonly FluidScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Recolours a pool in Update the way a level script does: a channel at a time, or the whole colour.</summary>
    private sealed class Painter : Behaviour
    {
        public FluidSpawner pool = null!;
        public int frame;

        /// <summary>
        /// Derived from the frame number alone, so the test can work out the colour again after the
        /// frame has run: frame 13 gives (0.3, 0.5, 0.75, 0.65). Alpha stays between 0.5 and 0.95,
        /// because a clear pool would lose its batch.
        /// </summary>
        public Color Expected => new(0.1f * (frame % 10), 0.5f, frame % 2 == 0 ? 0.25f : 0.75f, 0.5f + 0.05f * (frame % 10));

        protected internal override void Update()
        {
            // Counted up before the colour is taken, so that Expected still gives the colour just
            // written when the test reads it after the frame.
            frame++;
            Color c = Expected;
            if (frame % 2 == 0)
            {
                pool.fillColor = c;
                return;
            }
            pool.fillR = c.r;
            pool.fillG = c.g;
            pool.fillB = c.b;
            pool.fillA = c.a;
        }
    }

    [Fact]
    public void Each_frame_draws_one_batch_per_pool_with_this_frame_s_colour_radius_and_live_positions()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(3f, 2f));
        FluidSpawner water = scene.Pool("water", new Vector2(-0.7f, 1f), new Vector2(1.4f, 1.4f), 60);
        FluidSpawner lava = scene.Pool("lava", new Vector2(0.7f, 0.5f), new Vector2(0.7f, 0.5f), 20, 0.05f);
        // Scale counts towards the drawn radius: 0.05 doubled is the 0.1 expected of the lava
        // batch below.
        lava.transform.localScale = new Vector2(2f, 2f);
        lava.sortingOrder = 3;
        var painter = new GameObject("Painter").AddComponent<Painter>();
        painter.pool = water;

        for (int frame = 0; frame < 40; frame++)
        {
            // Hidden before frame 20 runs, so that same frame must already draw 59 positions.
            if (frame == 20) FluidScene.Particles(water)[5].SetActive(false);
            scene.Host.RunFrame();
            List<FluidBatch> batches = scene.Batches();
            Assert.Equal(2, batches.Count);
            FluidBatch w = batches.Single(b => b.Tag == "water"), l = batches.Single(b => b.Tag == "lava");
            Assert.Equal(painter.Expected, w.FillColor);
            Assert.Equal((0.08f, 0.1f), (w.ParticleRadius, l.ParticleRadius));
            Assert.Equal(FluidScene.Positions(water), w.Positions.ToArray());
            Assert.Equal(FluidScene.Positions(lava), l.Positions.ToArray());
            Assert.Equal(frame < 20 ? 60 : 59, w.Positions.Length);
        }
        // Later sorting orders draw in front.
        Assert.Equal("lava", scene.Batches()[^1].Tag);
    }

    [Fact]
    public void Fading_a_pool_through_its_colour_tweens_the_fill_and_a_clear_pool_draws_nothing()
    {
        FluidSpawner water = scene.Pool("water", Vector2.Zero, new Vector2(1f, 0.5f), 30);
        water.fillColor = new Color(0.2f, 0.4f, 1f, 1f);
        scene.Host.RunFrame();
        water.TweenFade(0f, 0.5f);

        scene.Host.RunSeconds(0.25);
        // Halfway through the fade. The wide range accepts any easing curve but rejects a jump
        // straight to either end.
        Assert.InRange(scene.Batches().Single().FillColor.a, 0.05f, 0.95f);
        Assert.Equal(0.4f, water.fillG);
        // 0.55 seconds in all, just past the end of the 0.5 second fade.
        scene.Host.RunSeconds(0.3);
        Assert.Empty(scene.Batches());
        // A clear pool loses its batch, not its particles.
        Assert.Equal(30, water.liveCount);
    }

    [Fact]
    public void Stepping_a_pool_that_keeps_sloshing_allocates_nothing_once_warm()
    {
        // Water stirred by a turning bar: touches begin and end at every step, and a character's ground
        // check runs among the particles. A step allocates nothing; only now and then, when more
        // touches are alive at once than ever before, do the tracker's pools grow by a record.
        scene.Chamber(new Vector2(0f, 1.5f), new Vector2(3f, 3f));
        Rigidbody2D paddle = scene.Pin(new Vector2(0.4f, 0.6f), 1.2f);
        paddle.angularVelocity = 120f;
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 0.6f), new Vector2(2.8f, 1.1f), 250, 0.06f);
        var probe = new Collider2D[32];
        // The long run lets pools and buffers grow to their working size before counting starts.
        scene.Host.RunSeconds(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 600; i++)
        {
            scene.Host.RunFrame();
            // Among the particles only: the library's own overlap test of a fixture allocates.
            found += scene.World.Physics.OverlapCircleNonAlloc(new Vector2(-1f, 0.5f), 0.2f, probe);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Under 2400 bytes in total, which leaves room for a rare grown record but not for one
        // object per frame.
        Assert.True(allocated < 600 * 4, $"{allocated} bytes in 600 frames");
        Assert.True(found > 0);
        // An awake pool with all 250 particles moving shows that real steps were measured, not a
        // sleeping pool.
        Assert.False(water.isAsleep);
        Assert.Equal(250, scene.Fluids.movingCount);
    }

    [Fact]
    public void Drawing_and_reading_the_live_particles_allocate_nothing_once_warm()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(3f, 2f));
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 1f), new Vector2(2.8f, 1.8f), 300, 0.06f);
        scene.Host.RunSeconds(1);
        RenderSystem render = scene.World.GetSystem<RenderSystem>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Draws without stepping, so the loop measures drawing and reading alone. A boxed
            // enumerator in the foreach would already break the zero below.
            render.DrawPhase();
            foreach (Vector2 p in water.LiveParticles) sum += p.Y;
            for (int k = 0; k < water.LiveParticles.Count; k++) sum += water.LiveParticles[k].X;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum != 0f);
        Assert.Equal(300, scene.Batches().Single().Positions.Length);
    }
}
