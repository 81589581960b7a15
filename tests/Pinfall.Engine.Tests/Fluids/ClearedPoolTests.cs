using System.Numerics;
using System.Runtime.CompilerServices;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>
/// What the liquids keep of a level that is gone: nothing. A level with a pool comes and goes many
/// times in a long game, and a touch list still naming one of its particles keeps the whole level.
/// </summary>
public sealed class ClearedPoolTests : IDisposable
{
    private readonly FluidScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_level_whose_pool_rested_on_its_floor_is_let_go_each_time_it_is_cleared()
    {
        for (int round = 0; round < 3; round++)
        {
            List<WeakReference> level = PlayAndClear();
            // The steps at home after it: nothing of the level touches anything any more.
            scene.Host.RunSeconds(0.2);
            for (int i = 0; i < 3; i++)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
                GC.WaitForPendingFinalizers();
            }
            int held = level.Count(r => r.IsAlive);
            Assert.True(held == 0, $"round {round + 1}: {held} of the cleared level's {level.Count} objects are still held");
            Assert.Equal(0, scene.Fluids.particleCount);
        }
    }

    /// <summary>
    /// A level of a floor and a pool of water falling onto it, played until the water lies on the floor,
    /// then destroyed: the level, its floor, its spawner and its particles as weak references.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> PlayAndClear()
    {
        scene.World.MakeCurrent();
        var level = new GameObject("Level");
        GameObject floor = scene.Wall("Floor", new Vector2(0f, -0.1f), new Vector2(4f, 0.2f));
        floor.transform.SetParent(level.transform);
        FluidSpawner water = scene.Pool("water", new Vector2(0f, 0.6f), new Vector2(1f, 0.4f), 40);
        water.transform.SetParent(level.transform);
        int onFloor = 0;
        void Landed(GameObject particle, GameObject other) => onFloor += other == floor ? 1 : 0;
        scene.Fluids.ParticleCollision += Landed;
        scene.Host.RunSeconds(1.5);
        scene.Fluids.ParticleCollision -= Landed;
        Assert.True(onFloor > 0, "the water should have landed on the floor");

        var held = new List<WeakReference> { new(level), new(floor), new(water.gameObject) };
        held.AddRange(FluidScene.Particles(water).Select(p => new WeakReference(p)));
        EngineObject.Destroy(level);
        scene.Host.RunFrame();
        return held;
    }
}
