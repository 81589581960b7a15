/*
 * Instantiates a level template holding a lava and a poison pool, and checks that spawner settings
 * arrive and that instances don't share particles. The constructor loads the template against the
 * layer table of the scene's world, and each test then places instances in that world and runs
 * frames so that the pools fill. Copies of a level that has already run are covered beside fresh
 * instances of the template.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Content;
using Pinfall.Engine.Tests.Content.Components;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>Fluids/LavaChamber: a lava pool in a chamber and a disc of custom poison drops above it.</summary>
public sealed class PoolCopyTests : IDisposable
{
    private readonly FluidScene scene = new();
    private readonly Template chamber;

    public PoolCopyTests()
    {
        var fixtures = FixtureContent.CreateLibrary();
        // Set before loading, so that the content and the test's own layer lookups go by the same
        // table.
        fixtures.Layers = scene.World.Layers;
        chamber = fixtures.Load<Template>("Fluids/LavaChamber");
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Fails with a null reference if the level has no child of that name.
    /// </summary>
    private static FluidSpawner Spawner(GameObject level, string child)
        => level.transform.Find(child)!.gameObject.GetComponent<FluidSpawner>()!;

    [Fact]
    public void A_level_file_sets_the_pool_and_a_custom_particle_keeps_its_parts_but_gets_the_pool_s_tag_layer_and_size()
    {
        GameObject level = scene.World.Instantiate(chamber);
        scene.Host.RunFrame();

        FluidSpawner lava = Spawner(level, "Lava"), poison = Spawner(level, "Poison");
        Assert.Equal((60, "lava", 2), (lava.liveCount, lava.particleTag, lava.sortingOrder));
        Assert.Equal(new Color(1f, 0x6A / 255f, 0f, 1f), lava.fillColor);
        // The expected count is the area of a disc of radius 0.3 times 50: about 14.1, rounded to
        // 14.
        Assert.Equal((int)MathF.Round(50f * MathF.PI * 0.3f * 0.3f), poison.liveCount);
        Assert.Equal((2.5f, 0.5f, 0.4f), (poison.drag, poison.gravityScale, poison.viscosity));

        Assert.All(FluidScene.Particles(poison), drop =>
        {
            // The label comes from the custom particle, while the collider size, tag, layer and
            // parent checked below must come from the pool.
            Assert.Equal("drop", drop.GetComponent<Gizmo>()!.label);
            Assert.Null(drop.GetComponent<Rigidbody2D>());
            CircleCollider2D collider = drop.GetComponent<CircleCollider2D>()!;
            Assert.Equal((0.05f, false), (collider.radius, collider.isTrigger));
            Assert.Equal(("poison", scene.Layer("Fluid")), (drop.tag, drop.layer));
            Assert.Same(poison.transform, drop.transform.parent);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_instances_of_a_level_hold_separate_pools(bool copyLiveLevel)
    {
        GameObject first = scene.World.Instantiate(chamber, new Vector2(-3f, 0f), 0f);
        scene.Host.RunFrames(30);
        FluidSpawner lavaA = Spawner(first, "Lava");
        // Some lava already used up by the game before the copy is made.
        for (int i = 0; i < 5; i++) lavaA.LiveParticles.ObjectAt(lavaA.liveCount - 1).SetActive(false);

        // By now five lava drops of the first level are hidden. The live list shrinks at once as
        // each one goes, so taking the last index five times hides five different drops.
        GameObject second = copyLiveLevel
            ? scene.World.Instantiate(first, new Vector2(3f, 0f), 0f)
            : scene.World.Instantiate(chamber, new Vector2(3f, 0f), 0f);
        scene.Host.RunSeconds(2);

        FluidSpawner lavaB = Spawner(second, "Lava");
        // A copy of a live level keeps its pools as they were; a new instance fills its own.
        Assert.Equal(copyLiveLevel ? 55 : 60, lavaB.liveCount);
        // Sixty children in both cases: a copied level brings its five hidden drops along, though
        // they don't count as live.
        Assert.Equal(60, lavaB.transform.childCount);
        Assert.Equal(55, lavaA.liveCount);
        // Compared by object identity, so a drop listed by both pools would show up here.
        Assert.Empty(FluidScene.Particles(lavaA).Intersect(FluidScene.Particles(lavaB)));
        Assert.All(FluidScene.Particles(lavaB), p => Assert.Same(lavaB.transform, p.transform.parent));
        // Each pool must stay within 0.75 of the x at which its own level was placed.
        Assert.All(FluidScene.Positions(lavaB), p => Assert.InRange(p.X, 3f - 0.75f, 3f + 0.75f));
        Assert.All(FluidScene.Positions(lavaA), p => Assert.InRange(p.X, -3f - 0.75f, -3f + 0.75f));

        // Goes through a separate list, because hiding a drop shortens LiveParticles itself.
        foreach (GameObject particle in FluidScene.Particles(lavaB)) particle.SetActive(false);
        // The counts are right before another frame runs, but the batches below need one to be
        // rebuilt.
        Assert.Equal((0, 55), (lavaB.liveCount, lavaA.liveCount));
        scene.Host.RunFrame();
        List<FluidBatch> lavaBatches = scene.Batches().Where(b => b.Tag == "lava").ToList();
        // The emptied pool adds no batch, so the one left belongs to the first level.
        Assert.Single(lavaBatches);
        Assert.Equal(55, lavaBatches[0].Positions.Length);
    }
}
