using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Tools.Bench;

/// <summary>
/// The benchmark scene: a closed box four units wide with a pool of fluid particles packed in it, as a
/// flooded chamber would be. Built through the engine; the raw twin copies its particle positions.
/// </summary>
public sealed class FluidBox
{
    public const float Width = 4f;
    public const float Wall = 0.2f;

    private FluidBox(GameWorld world, FluidSpawner spawner, float height)
    {
        World = world;
        Spawner = spawner;
        Height = height;
    }

    public GameWorld World { get; }
    public FluidSpawner Spawner { get; }
    public float Height { get; }

    /// <summary>Inner height that holds <paramref name="particles"/> of <paramref name="radius"/> with room to settle.</summary>
    public static float RegionHeight(int particles, float radius)
        => MathF.Max(1f, particles * (2f * radius) * (2f * radius) * 0.9f / (Width - 4f * radius));

    public static FluidBox Build(int particles, float radius, int seed)
    {
        var world = new GameWorld(new WorldOptions { Seed = seed });
        world.MakeCurrent();
        float region = RegionHeight(particles, radius);
        float height = region + 1f;
        AddWall("Floor", new Vector2(0, -Wall / 2), new Vector2(Width + 2 * Wall, Wall));
        AddWall("Roof", new Vector2(0, height + Wall / 2), new Vector2(Width + 2 * Wall, Wall));
        AddWall("Left", new Vector2(-Width / 2 - Wall / 2, height / 2), new Vector2(Wall, height));
        AddWall("Right", new Vector2(Width / 2 + Wall / 2, height / 2), new Vector2(Wall, height));

        var pool = new GameObject("Pool");
        pool.SetActive(false);
        pool.transform.position = new Vector2(0, region / 2 + 0.05f);
        var spawner = pool.AddComponent<FluidSpawner>();
        spawner.size = new Vector2(Width - 2 * radius, region);
        spawner.particleCount = particles;
        spawner.particleRadius = radius;
        spawner.particleTag = "water";
        pool.SetActive(true);
        world.Step(1.0 / 60.0); // the spawner fills its region when it starts
        return new FluidBox(world, spawner, height);
    }

    private static void AddWall(string name, Vector2 center, Vector2 size)
    {
        var wall = new GameObject(name) { tag = "Ground" };
        wall.transform.position = center;
        wall.AddComponent<BoxCollider2D>().size = size;
    }

    /// <summary>Particles whose bodies are awake.</summary>
    public int AwakeCount
    {
        get
        {
            int n = 0;
            foreach (Rigidbody2D body in World.FindObjectsOfType<Rigidbody2D>())
                if (body.bodyType == RigidbodyType2D.Dynamic && body.IsAwake()) n++;
            return n;
        }
    }

    /// <summary>World positions of the live particles, in the spawner's order.</summary>
    public List<Vector2> ParticlePositions()
    {
        var list = new List<Vector2>(Spawner.liveCount);
        foreach (Vector2 p in Spawner.LiveParticles) list.Add(p);
        return list;
    }
}
