using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>A headless game over the engine tests' content with helpers for chambers, pools and the fluid hook.</summary>
internal sealed class FluidScene : IDisposable
{
    public FluidScene(int seed = 1)
    {
        Host = new GameHost(new WorldOptions { Seed = seed });
    }

    public GameHost Host { get; }

    public GameWorld World => Host.World;

    public FluidSystem Fluids => FluidSystem.Of(World);

    public DrawList Drawn => World.GetSystem<RenderSystem>()!.Current;

    public int Layer(string name) => World.Layers.NameToLayer(name);

    /// <summary>A static wall or floor: a box centred at <paramref name="center"/> on the Ground layer.</summary>
    public GameObject Wall(string name, Vector2 center, Vector2 size)
    {
        World.MakeCurrent();
        var go = new GameObject(name) { layer = Layer("Ground") };
        go.transform.position = center;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>
    /// An open-topped chamber whose inside spans <paramref name="inner"/> around <paramref name="center"/>,
    /// with walls 0.2 thick and, unless <paramref name="floor"/> is false, a static floor.
    /// </summary>
    public void Chamber(Vector2 center, Vector2 inner, bool floor = true, float wallHeight = 0f)
    {
        float h = Math.Max(wallHeight, inner.Y);
        float wallY = center.Y - inner.Y / 2f + h / 2f;
        Wall("Left", new Vector2(center.X - inner.X / 2f - 0.1f, wallY), new Vector2(0.2f, h + 0.4f));
        Wall("Right", new Vector2(center.X + inner.X / 2f + 0.1f, wallY), new Vector2(0.2f, h + 0.4f));
        if (floor) Wall("Floor", new Vector2(center.X, center.Y - inner.Y / 2f - 0.1f), new Vector2(inner.X + 0.4f, 0.2f));
    }

    /// <summary>A held (kinematic) pin bar 0.2 thick whose top edge is centred at <paramref name="centerTop"/>.</summary>
    public Rigidbody2D Pin(Vector2 centerTop, float width)
    {
        World.MakeCurrent();
        var go = new GameObject("Pin") { layer = Layer("Pin") };
        go.transform.position = centerTop - new Vector2(0f, 0.1f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(width, 0.2f);
        Rigidbody2D rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        return rb;
    }

    /// <summary>A spawner object on the Fluid layer; it fills its region when the next frame starts it.</summary>
    public FluidSpawner Pool(string tag, Vector2 center, Vector2 size, int count, float radius = 0.08f)
    {
        World.MakeCurrent();
        var go = new GameObject(tag + " pool") { layer = Layer("Fluid") };
        go.transform.position = center;
        FluidSpawner spawner = go.AddComponent<FluidSpawner>();
        spawner.particleTag = tag;
        spawner.size = size;
        spawner.particleCount = count;
        spawner.particleRadius = radius;
        return spawner;
    }

    /// <summary>Every call of the fluid hook from now on, in order.</summary>
    public List<(GameObject Particle, GameObject Other)> Record()
    {
        var calls = new List<(GameObject, GameObject)>();
        Fluids.ParticleCollision += (particle, other) => calls.Add((particle, other));
        return calls;
    }

    public static List<Vector2> Positions(FluidSpawner spawner)
    {
        var list = new List<Vector2>();
        foreach (Vector2 p in spawner.LiveParticles) list.Add(p);
        return list;
    }

    public static List<GameObject> Particles(FluidSpawner spawner)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < spawner.LiveParticles.Count; i++) list.Add(spawner.LiveParticles.ObjectAt(i));
        return list;
    }

    /// <summary>The fastest live particle's speed.</summary>
    public static float TopSpeed(FluidSpawner spawner)
        => Particles(spawner).Max(go => go.GetComponent<FluidParticle>()!.velocity.Length());

    /// <summary>The fluid batches of the last frame, in draw order.</summary>
    public List<FluidBatch> Batches()
    {
        var list = new List<FluidBatch>();
        foreach (DrawItem item in Drawn.WorldItems)
            if (item.Kind == DrawItemKind.Fluid) list.Add(Drawn.FluidOf(item));
        return list;
    }

    public void Dispose() => Host.Dispose();
}
