/*
 * Measures the managed memory used while a busy scene is animated and drawn, and demands exactly
 * zero bytes. The scene mixes sprites, shapes, looping particles and a skeleton, runs for a second
 * to warm up, and then has its late and draw phases called directly, leaving the rest of the frame
 * out of the measure.
 */
using System.Numerics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Skeletons;

namespace Pinfall.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public sealed class DrawAllocationTests
{
    [Fact]
    public void Animating_and_drawing_a_busy_scene_allocates_nothing_once_warm()
    {
        using var scene = new ArtScene();
        scene.Create("Camera").AddComponent<Camera>();
        for (int i = 0; i < 20; i++)
        {
            var sprite = scene.Create("pin" + i, new Vector2(i * 0.1f, 0f)).AddComponent<SpriteRenderer>();
            sprite.sprite = scene.Load<Sprite>("Sprites/Pin");
            sprite.sortingOrder = i % 3;
            scene.Create("bar" + i).AddComponent<ShapeRenderer>().sortingLayerName = SortingLayers.Background;
        }
        ParticleSystem sparks = scene.Create("sparks").AddComponent<ParticleSystem>();
        sparks.loop = true;
        sparks.lifetime = 0.3f;
        var hero = scene.Create("hero").AddComponent<SkeletonAnimation>();
        hero.skeletonData = scene.Load<SkeletonData>("Skeletons/Arm");
        hero.Play("raise", loop: true);
        // First-time work and buffer growth have to happen here, since a single allocation in the
        // measured loop fails the test.
        scene.Host.RunFrames(60);

        RenderSystem render = scene.Render;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            render.LatePhase(1f / 60f);
            render.DrawPhase();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Pins and bars make only 40 items, so more than 40 proves that particles or the skeleton
        // were drawn too.
        Assert.True(render.Current.WorldItems.Length > 40);
    }
}
