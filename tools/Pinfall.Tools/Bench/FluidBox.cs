using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Tools.Bench;

/// <summary>
/// The fluid benchmark scene: a closed square box with a pool of fluid particles filling its lower half,
/// as a flooded chamber would be. The box can turn at a steady rate (a kinematic body), so the liquid
/// keeps tumbling and never settles, and a few rigid bodies can ride in it. Built through the engine;
/// the raw twin (<see cref="RawFluidBox"/>) copies its walls and particle positions.
/// </summary>
public sealed class FluidBox
{
    public const float Wall = 0.2f;

    /// <summary>The fixed step the benchmarks step the worlds by.</summary>
    public const float Step = 0.02f;

    private FluidBox(GameWorld world, FluidSpawner spawner, float side, float spin)
    {
        World = world;
        Spawner = spawner;
        Side = side;
        Spin = spin;
    }

    public GameWorld World { get; }
    public FluidSpawner Spawner { get; }

    /// <summary>Inner width and height of the box.</summary>
    public float Side { get; }

    /// <summary>How fast the box turns, in degrees a second (0: it stands still).</summary>
    public float Spin { get; }

    /// <summary>The box's centre, which it turns about.</summary>
    public Vector2 Center => new(0f, Side / 2f);

    /// <summary>The inner side of a box whose lower half holds <paramref name="particles"/> of <paramref name="radius"/>.</summary>
    public static float SideFor(int particles, float radius)
        => MathF.Max(2f, MathF.Sqrt(2f * particles * (2f * radius) * (2f * radius) * 1.05f));

    /// <summary>
    /// A box of <paramref name="particles"/> water particles, turning at <paramref name="spin"/>
    /// degrees a second, with <paramref name="bodies"/> rigid boxes and discs dropped onto the liquid.
    /// </summary>
    public static FluidBox Build(int particles, float radius, int seed, float spin = 0f, int bodies = 0)
    {
        var world = new GameWorld(new WorldOptions { Seed = seed });
        world.MakeCurrent();
        float side = SideFor(particles, radius);
        var box = new GameObject("Box") { tag = "Ground" };
        box.transform.position = new Vector2(0f, side / 2f);
        float half = side / 2f + Wall / 2f, length = side + 2f * Wall;
        AddWall(box, "Floor", new Vector2(0f, -half), new Vector2(length, Wall));
        AddWall(box, "Roof", new Vector2(0f, half), new Vector2(length, Wall));
        AddWall(box, "Left", new Vector2(-half, 0f), new Vector2(Wall, length));
        AddWall(box, "Right", new Vector2(half, 0f), new Vector2(Wall, length));
        if (spin != 0f)
        {
            Rigidbody2D turn = box.AddComponent<Rigidbody2D>();
            turn.bodyType = RigidbodyType2D.Kinematic;
            turn.angularVelocity = spin;
        }

        var pool = new GameObject("Pool");
        pool.SetActive(false);
        float region = side / 2f;
        pool.transform.position = new Vector2(0f, region / 2f + 0.02f);
        var spawner = pool.AddComponent<FluidSpawner>();
        spawner.size = new Vector2(side - 2f * radius, region);
        spawner.particleCount = particles;
        spawner.particleRadius = radius;
        spawner.particleTag = "water";
        pool.SetActive(true);

        for (int i = 0; i < bodies; i++)
        {
            var body = new GameObject("Body" + i);
            body.transform.position = new Vector2(-side / 4f + i * side / (2f * Math.Max(bodies - 1, 1)), side * 0.8f);
            Rigidbody2D rb = body.AddComponent<Rigidbody2D>();
            rb.mass = 0.3f;
            if (i % 2 == 0) body.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.3f);
            else body.AddComponent<CircleCollider2D>().radius = 0.2f;
        }
        world.Step(Step); // the spawner fills its region when it starts
        return new FluidBox(world, spawner, side, spin);
    }

    private static void AddWall(GameObject box, string name, Vector2 at, Vector2 size)
    {
        GameObject wall = box.CreateChild(name);
        wall.tag = "Ground";
        wall.transform.localPosition = at;
        wall.AddComponent<BoxCollider2D>().size = size;
    }

    /// <summary>World positions of the live particles, in the spawner's order.</summary>
    public List<Vector2> ParticlePositions()
    {
        var list = new List<Vector2>(Spawner.liveCount);
        foreach (Vector2 p in Spawner.LiveParticles) list.Add(p);
        return list;
    }
}
