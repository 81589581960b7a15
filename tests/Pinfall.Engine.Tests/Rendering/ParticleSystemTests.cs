/*
 * Checks the life of particle bursts: how many come out, how they fade, when they expire, and that
 * the world's seed decides their paths. Burst sets up a system with known start and end values,
 * and each test then steps the host by a counted number of 1/60 second frames. Expected values
 * follow from that time set against the lifetime.
 */
using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static ParticleSystem Burst(ArtScene scene, int count = 12, float lifetime = 0.5f)
    {
        ParticleSystem ps = scene.Create("splash", new Vector2(1f, 2f)).AddComponent<ParticleSystem>();
        // Turned off before any frame runs, so nothing bursts until a test calls Play or turns it
        // back on.
        ps.playOnAwake = false;
        ps.count = count;
        ps.lifetime = lifetime;
        ps.speedMin = 1f;
        ps.speedMax = 3f;
        ps.spread = 90f;
        ps.gravity = 9.8f;
        ps.startSize = 0.2f;
        ps.endSize = 0f;
        ps.startColor = Color.White;
        ps.endColor = new Color(0f, 0f, 1f, 0f);
        return ps;
    }

    [Fact]
    public void A_burst_throws_out_its_count_which_fade_and_expire_after_their_lifetime()
    {
        using var scene = new ArtScene();
        ParticleSystem ps = Burst(scene);
        ps.Play();
        // Play emits at once; no frame has run yet.
        Assert.Equal(12, ps.particleCount);

        scene.Host.RunFrames(15); // a quarter second: half way through their lives
        Assert.True(ps.isPlaying);
        DrawItem item = Assert.Single(scene.Drawn.WorldItems.ToArray());
        Assert.Equal(DrawItemKind.Particles, item.Kind);
        Assert.Equal(SortingLayers.ValueOf(SortingLayers.Effects), item.SortingLayer);
        ParticleVertex[] drawn = scene.Drawn.ParticlesOf(item).ToArray();
        Assert.Equal(12, drawn.Length);
        Assert.All(drawn, p =>
        {
            // Size and colour run evenly from start to end, so half way 0.2 to 0 gives 0.1, and
            // white to (0, 0, 1, 0) gives (0.5, 0.5, 1, 0.5).
            Approx.Equal(0.1f, p.Size, 0.01f);
            Approx.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), p.Color, 0.01f);
            // In 0.25 s this gravity drops a resting particle by 0.5 * 9.8 * 0.25 * 0.25, about
            // 0.31.
            Assert.True(p.Position.Y > 2f - 0.5f); // thrown up against the pull
        });

        // 29 frames are 0.483 s, just short of the 0.5 s lifetime; the next three reach 0.533 s
        // and pass it.
        scene.Host.RunFrames(14);
        Assert.Equal(12, ps.particleCount);
        scene.Host.RunFrames(3);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.Empty(scene.Drawn.WorldItems.ToArray());
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        static Vector2[] Run(int seed)
        {
            using var scene = new ArtScene(seed);
            // A lifetime of 2 s keeps the whole burst alive through the 20 frames, about 0.33 s,
            // so that both runs compare full sets.
            ParticleSystem ps = Burst(scene, lifetime: 2f);
            ps.Play();
            scene.Host.RunFrames(20);
            // Copied to an array of its own; the 32 places are more than needed, and only the
            // filled part comes back.
            return ps.GetPositions(new Vector2[32]).ToArray();
        }

        Vector2[] first = Run(7);
        Assert.Equal(12, first.Length);
        // Compared element by element with no tolerance, so the runs must match exactly.
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void Play_on_awake_and_loop_keep_bursting_until_stopped()
    {
        using var scene = new ArtScene();
        ParticleSystem ps = Burst(scene, count: 5, lifetime: 0.25f);
        ps.playOnAwake = true; // set after adding the component: it still counts on the first frame
        ps.loop = true;

        scene.Host.RunFrame();
        Assert.Equal(5, ps.particleCount);
        scene.Host.RunFrames(30);
        Assert.True(ps.isPlaying);
        // 31 frames span two lifetimes of 0.25 s, so a count above zero needs a repeated burst; up
        // to two bursts of 5 may overlap.
        Assert.InRange(ps.particleCount, 5, 10);

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0); // the ones out live on
        // 20 frames are 0.33 s, longer than the lifetime left to any particle.
        scene.Host.RunFrames(20);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        // Unlike Stop, Clear takes away the living particles at once, without a frame.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }
}
