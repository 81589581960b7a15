using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Tools.Bench;

/// <summary>
/// The fluid benchmark's scene: a closed square box turning about its centre, half full of water, with a
/// few crates and balls tumbling in it, so the liquid never comes to rest. <see cref="Build"/> makes the
/// pool as a level makes one, with a <see cref="FluidSpawner"/>, so it measures whatever the engine's fluid
/// particles are; <see cref="AetherTwin"/> makes the same box with each particle a scene object carrying its
/// own rigid body and solid circle: the Aether-body particles the engine's fluid is weighed against.
/// </summary>
public sealed class TumblingBox : IDisposable
{
    /// <summary>Game seconds a call of <see cref="Step"/> runs: one physics step.</summary>
    public const float StepSeconds = 0.02f;

    /// <summary>The particle radius of the game's water, lava and poison.</summary>
    public const float ParticleRadius = 0.06f;

    /// <summary>How fast the box turns, degrees a second: a full turn in 12 s.</summary>
    public const float TurnSpeed = 30f;

    public const float Wall = 0.3f;

    // The Aether-body particles' settings: light, slippery, not bouncy, damped, turning fixed.
    private const float BodyMass = 0.02f;
    private const float BodyFriction = 0.05f;
    private const float BodyDrag = 1f;

    private TumblingBox(GameWorld world, float side, FluidSpawner? pool, int bodies, string kind)
    {
        World = world;
        Side = side;
        Pool = pool;
        this.bodies = bodies;
        Kind = kind;
    }

    private readonly int bodies;

    public GameWorld World { get; }

    /// <summary>Inner width and height of the box.</summary>
    public float Side { get; }

    /// <summary>The spawner of the engine's pool; null on the Aether-body side.</summary>
    public FluidSpawner? Pool { get; }

    /// <summary>Which particles this box holds, for the report.</summary>
    public string Kind { get; }

    /// <summary>Particles in play.</summary>
    public int ParticleCount => Pool?.liveCount ?? bodies;

    /// <summary>Inner side of a box that <paramref name="particles"/> fill to about half.</summary>
    public static float SideFor(int particles)
    {
        float spacing = 2f * ParticleRadius * 1.12f;
        float cell = spacing * spacing * MathF.Sqrt(3f) / 2f;
        return MathF.Max(2f, MathF.Sqrt(2f * particles * cell));
    }

    /// <summary>The box with a pool of <paramref name="particles"/> water particles made by a spawner, filled and in play.</summary>
    public static TumblingBox Build(int particles, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(particles, 1);
        float side = SideFor(particles);
        GameWorld world = Frame(side, seed);
        var pool = new GameObject("Water");
        pool.SetActive(false);
        pool.transform.position = new Vector2(0f, -side / 4f);
        FluidSpawner spawner = pool.AddComponent<FluidSpawner>();
        spawner.size = new Vector2(side - 4f * ParticleRadius, side / 2f - 2f * ParticleRadius);
        spawner.particleCount = particles;
        spawner.particleRadius = ParticleRadius;
        spawner.particleTag = "water";
        pool.SetActive(true);
        world.Step(StepSeconds); // the spawner fills its region when it starts
        return new TumblingBox(world, side, spawner, 0, "the engine's fluid pool");
    }

    /// <summary>
    /// The same box, crates and balls as <paramref name="pool"/>'s, with a particle of the same size at each
    /// of its particles' places, each one a body of its own.
    /// </summary>
    public static TumblingBox AetherTwin(TumblingBox pool, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (pool.Pool is null) throw new ArgumentException("The twin copies a box that holds the engine's pool.", nameof(pool));
        GameWorld world = Frame(pool.Side, seed);
        int count = 0;
        foreach (Vector2 at in pool.Pool.LiveParticles)
        {
            var particle = new GameObject("Particle") { tag = "water" };
            particle.SetActive(false);
            particle.transform.position = at;
            Rigidbody2D body = particle.AddComponent<Rigidbody2D>();
            body.mass = BodyMass;
            body.drag = BodyDrag;
            body.freezeRotation = true;
            CircleCollider2D circle = particle.AddComponent<CircleCollider2D>();
            circle.radius = ParticleRadius;
            circle.friction = BodyFriction;
            particle.SetActive(true);
            count++;
        }
        world.Step(StepSeconds);
        return new TumblingBox(world, pool.Side, null, count, "Aether-body particles");
    }

    /// <summary>One physics step of the whole scene, as a frame of the game runs it.</summary>
    public void Step() => World.Step(StepSeconds);

    /// <summary>How far the box has turned, in degrees.</summary>
    public float Turned => World.Find("Box")?.GetComponent<Rigidbody2D>()?.rotation ?? 0f;

    public void Dispose() => World.Dispose();

    /// <summary>A world with the turning box and its loose crates and balls, current on this thread.</summary>
    private static GameWorld Frame(float side, int seed)
    {
        var world = new GameWorld(new WorldOptions { Seed = seed });
        world.MakeCurrent();
        var box = new GameObject("Box") { tag = "Ground" };
        box.SetActive(false);
        Rigidbody2D turning = box.AddComponent<Rigidbody2D>();
        turning.bodyType = RigidbodyType2D.Kinematic;
        float half = side / 2f + Wall / 2f, length = side + 2f * Wall;
        AddWall(box, "Floor", new Vector2(0f, -half), new Vector2(length, Wall));
        AddWall(box, "Roof", new Vector2(0f, half), new Vector2(length, Wall));
        AddWall(box, "Left", new Vector2(-half, 0f), new Vector2(Wall, length));
        AddWall(box, "Right", new Vector2(half, 0f), new Vector2(Wall, length));
        box.SetActive(true);
        turning.angularVelocity = TurnSpeed;

        float piece = MathF.Min(0.6f, side / 8f);
        for (int i = 0; i < 3; i++) AddLoose($"Crate{i + 1}", new Vector2((i - 1) * side / 3f, side / 4f), piece, crate: true);
        for (int i = 0; i < 2; i++) AddLoose($"Ball{i + 1}", new Vector2((i - 0.5f) * side / 3f, side / 2.5f), piece, crate: false);
        return world;
    }

    private static void AddWall(GameObject box, string name, Vector2 at, Vector2 size)
    {
        GameObject wall = box.CreateChild(name);
        wall.tag = "Ground";
        wall.transform.localPosition = at;
        wall.AddComponent<BoxCollider2D>().size = size;
    }

    private static void AddLoose(string name, Vector2 at, float size, bool crate)
    {
        var piece = new GameObject(name);
        piece.transform.position = at;
        piece.AddComponent<Rigidbody2D>();
        if (crate) piece.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        else piece.AddComponent<CircleCollider2D>().radius = size / 2f;
    }
}
