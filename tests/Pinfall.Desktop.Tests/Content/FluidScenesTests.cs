/*
 * Loads the two fluid scenes into a headless host and checks the pools by position, draw batch and
 * collision setup. Each test sets up the shared host, runs some frames, then walks the
 * FluidSpawner objects found in the world. From a spawner the checks climb to its parent, the
 * chamber, and down again to the walls and the pin's bar by name, so they depend on that
 * hierarchy. Particles and batches exist only once frames have run, so the load and the run must
 * come before the lookups.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Content;

/// <summary>
/// The showcase and the benchmark scene hold real pools: after five seconds every particle is still in
/// play, at rest, inside its chamber's walls and on the side of the pin it started on.
/// </summary>
public sealed class FluidScenesTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Scenes/Showcase", 2, 246)]
    [InlineData("Scenes/Bench", 4, 2000)]
    public void Pools_settle_inside_their_chambers_without_losing_a_particle(string scene, int pools, int particles)
    {
        // The size has a 9:16 shape and is set before the load, so the first frame already runs
        // with it.
        host.World.Input.ScreenSize = new Vector2(540, 960);
        host.Load(scene);
        host.RunFrame();
        List<FluidSpawner> spawners = host.World.FindObjectsOfType<FluidSpawner>();
        // The starting side is recorded before the five seconds run, because afterwards a particle
        // that leaked through the pin could not be told from one that began there. The bar's
        // centre divides the two sides.
        var above = spawners.ToDictionary(s => s, s => s.transform.position.Y > BarOf(s).bounds.center.Y);

        host.RunSeconds(5);

        Assert.Equal(pools, spawners.Count);
        Assert.Equal(particles, spawners.Sum(s => s.liveCount));
        foreach (FluidSpawner spawner in spawners)
        {
            Transform chamber = spawner.transform.parent!;
            // These are the inner faces of the walls: the left wall's greatest X and the right
            // wall's least X enclose the space, and the floor's top is its greatest Y.
            float left = Wall(chamber, "Left").bounds.max.X, right = Wall(chamber, "Right").bounds.min.X;
            float floor = Wall(chamber, "Floor").bounds.max.Y;
            Bounds2D bar = BarOf(spawner).bounds;
            float r = spawner.worldParticleRadius;
            // The solver lets touching bodies sink into each other by a sliver.
            float slop = r * 0.25f;
            foreach (Vector2 p in spawner.LiveParticles)
            {
                string at = $"{chamber.name}/{spawner.name} particle at ({p.X:0.000}, {p.Y:0.000})";
                // With r = 0.1 the slop is 0.025, so a centre may come as near as 0.075 to a
                // wall's face before the particle counts as through it.
                Assert.True(p.X - r > left - slop && p.X + r < right + slop, $"{at} is through a side wall");
                Assert.True(p.Y - r > floor - slop, $"{at} is through the floor");
                // The pin is a floor for a pool that started above it and a ceiling for one that
                // started below, so the bar's opposite faces are used.
                if (above[spawner]) Assert.True(p.Y - r > bar.max.Y - slop, $"{at} fell through the pin");
                else Assert.True(p.Y + r < bar.min.Y + slop, $"{at} is above the pin");
            }
            // Enumerating LiveParticles gives positions only; the velocity sits on the particle's
            // object, which is reached by index.
            for (int i = 0; i < spawner.LiveParticles.Count; i++)
            {
                float speed = spawner.LiveParticles.ObjectAt(i).GetComponent<FluidParticle>()!.velocity.Length();
                Assert.True(speed < 0.05f, $"{chamber.name}/{spawner.name} is still moving at {speed:0.000}");
            }
        }
    }

    [Theory]
    [InlineData("Scenes/Showcase")]
    [InlineData("Scenes/Bench")]
    public void Each_pool_is_one_fluid_batch_of_its_live_particles(string scene)
    {
        host.World.Input.ScreenSize = new Vector2(540, 960);
        host.Load(scene);
        host.RunFrames(30);
        DrawList list = host.World.GetSystem<RenderSystem>()!.Current;

        var batches = new List<FluidBatch>();
        foreach (DrawItem item in list.WorldItems)
            if (item.Kind == DrawItemKind.Fluid) batches.Add(list.FluidOf(item));
        List<FluidSpawner> spawners = host.World.FindObjectsOfType<FluidSpawner>();

        Assert.Equal(spawners.Count, batches.Count);
        foreach (FluidSpawner spawner in spawners)
        {
            // A batch carries no link to its spawner, so it is matched by count, tag, colour and
            // first position. Assert.Single fails both when nothing matches and when two batches
            // do. The position is compared exactly, so no frame may run between taking the draw
            // list and this check.
            FluidBatch batch = Assert.Single(batches, b => b.Positions.Length == spawner.liveCount && b.Tag == spawner.particleTag
                && b.FillColor == spawner.fillColor && b.Positions.Span[0] == spawner.LiveParticles[0]);
            Assert.Equal(spawner.worldParticleRadius, batch.ParticleRadius);
        }
        // Several pools may hold the same liquid, hence Distinct; the ordinal sort makes the
        // result independent of the order in which the batches were drawn.
        Assert.Equal(["lava", "water"], batches.Select(b => b.Tag).Distinct().Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("Scenes/Showcase")]
    [InlineData("Scenes/Bench")]
    public void Chambers_are_static_ground_and_pins_are_kinematic_bars(string scene)
    {
        host.Load(scene);
        host.RunFrame();
        int ground = host.World.Layers.NameToLayer("Ground"), pin = host.World.Layers.NameToLayer("Pin"), fluid = host.World.Layers.NameToLayer("Fluid");

        foreach (FluidSpawner spawner in host.World.FindObjectsOfType<FluidSpawner>())
        {
            Transform chamber = spawner.transform.parent!;
            foreach (BoxCollider2D wall in chamber.Find("Walls")!.gameObject.GetComponentsInChildren<BoxCollider2D>())
            {
                // A collider with no rigidbody attached is static, which is what keeps the chamber
                // fixed while the pin moves.
                Assert.Null(wall.attachedRigidbody);
                Assert.Equal(ground, wall.gameObject.layer);
                Assert.Equal("Ground", wall.gameObject.tag);
            }
            BoxCollider2D bar = BarOf(spawner);
            Assert.Equal(RigidbodyType2D.Kinematic, bar.attachedRigidbody!.bodyType);
            Assert.Equal(pin, bar.gameObject.layer);
            // Thicker than a particle is wide, so a falling drop cannot skip through it in one step.
            Assert.True(bar.size.Y > 2f * spawner.worldParticleRadius);
            // Index 0 needs a live particle, so the single frame run above must already have
            // spawned one in each pool.
            Assert.Equal(fluid, spawner.LiveParticles.ObjectAt(0).layer);
            // False means the pair is not ignored: the pin can hold the liquid only while these
            // two layers collide.
            Assert.False(host.World.GetSystem<PhysicsSystem>()!.GetIgnoreLayerCollision(fluid, pin));
        }
    }

    /// <summary>
    /// The spawner must be a child of the chamber that also holds "Pin/Bar". A missing node ends
    /// the test with a null reference, not with an assertion message.
    /// </summary>
    private static BoxCollider2D BarOf(FluidSpawner spawner) => spawner.transform.parent!.Find("Pin/Bar")!.gameObject.GetComponent<BoxCollider2D>()!;

    private static BoxCollider2D Wall(Transform chamber, string name) => chamber.Find($"Walls/{name}")!.gameObject.GetComponent<BoxCollider2D>()!;
}
