using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

/// <summary>
/// The physics scene the determinism tests replay: an edge cup holding a fluid pool behind a pin that is
/// pulled, a static polygon ramp, a tower of stacked boxes, a hinged seesaw, a shower of boxes, circles,
/// capsules and polygons, a trigger that burns the stones it catches and lava balls that turn to rock
/// when they hit one, with a script nudging bodies the way level scripts do.
/// </summary>
internal sealed class StandardScene : IDisposable
{
    /// <summary>Physics steps the tests run the scene for.</summary>
    public const int Steps = 600;

    private StandardScene()
    {
        Host = new GameHost(new WorldOptions { Seed = 1 });
        Host.World.MakeCurrent();
        Build();
    }

    public GameHost Host { get; }

    /// <summary>Stones the burner took.</summary>
    public int Burnt { get; private set; }

    /// <summary>Lava balls that hit a stone and became rock.</summary>
    public int Petrified { get; private set; }

    public FluidSpawner Pool { get; private set; } = null!;

    public HingeJoint2D Seesaw { get; private set; } = null!;

    /// <summary>Builds the scene on the calling thread and runs it for <see cref="Steps"/> steps.</summary>
    public static StandardScene Run()
    {
        var scene = new StandardScene();
        double end = Steps * scene.Host.World.Clock.FixedDeltaTime - 1e-9;
        while (scene.Host.World.Clock.FixedTime < end) scene.Host.RunFrame();
        return scene;
    }

    /// <summary>
    /// FNV-1a (64 bits) over the raw bits of every body's place, turn and speeds, then every fluid
    /// particle's place and speed, in scene order, with its name and active flag: any change in any bit
    /// of the final state changes it.
    /// </summary>
    public ulong StateHash()
    {
        ulong hash = 14695981039346656037UL;
        void Mix(uint value)
        {
            for (int i = 0; i < 4; i++)
            {
                hash ^= (value >> (8 * i)) & 0xFF;
                hash *= 1099511628211UL;
            }
        }
        void MixFloat(float value) => Mix(BitConverter.SingleToUInt32Bits(value));

        foreach (GameObject root in Host.World.Roots)
        {
            foreach (Rigidbody2D body in root.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
            {
                foreach (char c in body.gameObject.name) Mix(c);
                Mix(body.gameObject.activeInHierarchy ? 1u : 0u);
                MixFloat(body.position.X);
                MixFloat(body.position.Y);
                MixFloat(body.rotation);
                MixFloat(body.velocity.X);
                MixFloat(body.velocity.Y);
                MixFloat(body.angularVelocity);
            }
            foreach (FluidParticle particle in root.GetComponentsInChildren<FluidParticle>(includeInactive: true))
            {
                foreach (char c in particle.gameObject.name) Mix(c);
                Mix(particle.gameObject.activeInHierarchy ? 1u : 0u);
                MixFloat(particle.transform.position.X);
                MixFloat(particle.transform.position.Y);
                MixFloat(particle.velocity.X);
                MixFloat(particle.velocity.Y);
            }
        }

        return hash;
    }

    /// <summary>How many bodies the scene holds now, hidden ones included.</summary>
    public int BodyCount => Host.World.Roots.Sum(r => r.GetComponentsInChildren<Rigidbody2D>(includeInactive: true).Count);

    public void Dispose() => Host.Dispose();

    private int Layer(string name) => Host.World.Layers.NameToLayer(name);

    private void Build()
    {
        var cup = new GameObject("Cup") { layer = Layer("Ground") };
        cup.AddComponent<EdgeCollider2D>().points = [new(-2.6f, 4.5f), new(-2.6f, -4f), new(2.6f, -4f), new(2.6f, 4.5f)];

        var ramp = new GameObject("Ramp") { layer = Layer("Ground") };
        ramp.transform.position = new Vector2(-2.6f, -4f);
        ramp.AddComponent<PolygonCollider2D>().points = [new(0f, 0f), new(1.4f, 0f), new(0f, 1.2f)];

        // The fluid chamber high on the left, its floor a held pin that the script pulls.
        Wall("ChamberWall", new Vector2(-0.9f, 2.6f), new Vector2(0.15f, 1.4f));
        var pinObject = new GameObject("Pin") { layer = Layer("Pin") };
        pinObject.transform.position = new Vector2(-1.75f, 1.85f);
        pinObject.AddComponent<BoxCollider2D>().size = new Vector2(1.7f, 0.12f);
        Rigidbody2D pin = pinObject.AddComponent<Rigidbody2D>();
        pin.bodyType = RigidbodyType2D.Kinematic;

        var poolObject = new GameObject("Pool") { layer = Layer("Fluid") };
        poolObject.transform.position = new Vector2(-1.75f, 2.4f);
        Pool = poolObject.AddComponent<FluidSpawner>();
        Pool.particleTag = "water";
        Pool.size = new Vector2(1.5f, 0.8f);
        Pool.particleCount = 60;
        Pool.particleRadius = 0.07f;

        // A tower of five boxes standing on the floor at the right.
        for (int i = 0; i < 5; i++) Body($"Stack{i}", new Vector2(1.9f, -3.8f + i * 0.41f), 0f).AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.4f);

        // A seesaw hinged to the world, limited to 25 degrees either way.
        GameObject plank = Body("Seesaw", new Vector2(0.3f, -2.6f), 0f);
        plank.AddComponent<BoxCollider2D>().size = new Vector2(2.2f, 0.12f);
        Seesaw = plank.AddComponent<HingeJoint2D>();
        Seesaw.useLimits = true;
        Seesaw.limits = new JointAngleLimits2D(-25f, 25f);

        // The burner: a trigger on the floor under the seesaw.
        var burner = new GameObject("Burner");
        burner.transform.position = new Vector2(0.3f, -3.75f);
        BoxCollider2D zone = burner.AddComponent<BoxCollider2D>();
        zone.size = new Vector2(1.6f, 0.4f);
        zone.isTrigger = true;
        burner.AddComponent<Burner>().scene = this;

        Random random = Host.World.Random;
        var shower = new List<Rigidbody2D>();
        for (int i = 0; i < 24; i++)
        {
            GameObject go = Body("Body" + i, new Vector2(-0.4f + (i % 6) * 0.45f, 0.5f + (i / 6) * 0.6f), random.Next(0, 90));
            switch (i % 4)
            {
                case 0:
                    go.AddComponent<BoxCollider2D>().size = new Vector2(0.2f + (float)random.NextDouble() * 0.2f, 0.3f);
                    go.tag = "Stone";
                    break;
                case 1:
                    go.AddComponent<CircleCollider2D>().radius = 0.1f + (float)random.NextDouble() * 0.1f;
                    if (i % 8 == 1) go.AddComponent<Lava>().scene = this;
                    break;
                case 2:
                    go.AddComponent<CapsuleCollider2D>().size = new Vector2(0.2f, 0.45f);
                    break;
                default:
                    go.AddComponent<PolygonCollider2D>().points = [new(-0.15f, -0.1f), new(0.15f, -0.12f), new(0.18f, 0.08f), new(0f, 0.18f), new(-0.17f, 0.06f)];
                    break;
            }
            shower.Add(go.GetComponent<Rigidbody2D>()!);
        }

        var script = new GameObject("Script").AddComponent<Script>();
        script.pin = pin;
        script.bodies = shower;
    }

    private static GameObject Body(string name, Vector2 position, float rotation)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<Rigidbody2D>();
        return go;
    }

    private void Wall(string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name) { layer = Layer("Ground") };
        go.transform.position = center;
        go.AddComponent<BoxCollider2D>().size = size;
    }

    /// <summary>Pulls the pin out after a second and keeps nudging bodies.</summary>
    private sealed class Script : Behaviour
    {
        public Rigidbody2D pin = null!;
        public List<Rigidbody2D> bodies = null!;
        private int steps;

        protected internal override void FixedUpdate()
        {
            steps++;
            if (steps > 50 && pin.transform.position.X > -4.5f) pin.transform.position -= new Vector2(0.06f, 0f);
            if (steps % 37 == 0)
            {
                Rigidbody2D b = bodies[steps % bodies.Count];
                if (b != null) b.AddForce(new Vector2(0.3f, 1.2f), ForceMode2D.Impulse);
            }
        }
    }

    /// <summary>Burns the stones that enter it: a trigger handler that destroys.</summary>
    private sealed class Burner : Behaviour
    {
        public StandardScene scene = null!;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.gameObject.CompareTag("Stone")) return;
            scene.Burnt++;
            Destroy(other.gameObject);
        }
    }

    /// <summary>A lava ball that turns to rock on hitting a stone: a collision handler that re-layers and re-tags.</summary>
    private sealed class Lava : Behaviour
    {
        public StandardScene scene = null!;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            if (!collision.gameObject.CompareTag("Stone") || gameObject.CompareTag("rock")) return;
            scene.Petrified++;
            gameObject.layer = GameWorld.Current!.Layers.NameToLayer("rock");
            tag = "rock";
        }
    }
}
