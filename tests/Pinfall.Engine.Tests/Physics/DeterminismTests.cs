using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Pulls the pin after a second and keeps nudging bodies, the way level scripts do.</summary>
    private sealed class Script : Behaviour
    {
        public Rigidbody2D pin = null!;
        public List<Rigidbody2D> bodies = null!;
        private int steps;

        protected internal override void FixedUpdate()
        {
            steps++;
            if (steps > 50 && pin.transform.position.X < 6f) pin.transform.position += new Vector2(0.1f, 0f);
            if (steps % 37 == 0)
            {
                Rigidbody2D b = bodies[steps % bodies.Count];
                if (b != null) b.AddForce(new Vector2(0.5f, 2f), ForceMode2D.Impulse);
            }
        }
    }

    /// <summary>Lava turns the small stones it touches into nothing and itself into rock: handlers that change the scene.</summary>
    private sealed class Lava : Behaviour
    {
        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            if (!collision.gameObject.CompareTag("Stone")) return;
            Destroy(collision.gameObject);
            gameObject.layer = GameWorld.Current!.Layers.NameToLayer("rock");
            tag = "Untagged";
        }
    }

    private static List<(string Name, int X, int Y, int Turn)> Run()
    {
        using var host = new GameHost();
        host.World.MakeCurrent();
        var cup = new GameObject("Cup");
        cup.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-2.5f, 4f), new Vector2(-2.5f, -4f), new Vector2(2.5f, -4f), new Vector2(2.5f, 4f) };
        var pinObject = new GameObject("Pin");
        pinObject.transform.position = new Vector2(0f, -1f);
        pinObject.AddComponent<BoxCollider2D>().size = new Vector2(5f, 0.2f);
        Rigidbody2D pin = pinObject.AddComponent<Rigidbody2D>();
        pin.bodyType = RigidbodyType2D.Kinematic;

        var bodies = new List<Rigidbody2D>();
        Random random = host.World.Random;
        for (int i = 0; i < 36; i++)
        {
            var go = new GameObject("Body" + i);
            go.transform.SetPositionAndRotation(new Vector2(-2f + (i % 6) * 0.8f, (i / 6) * 0.7f), random.Next(0, 90));
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider2D>().size = new Vector2(0.3f + (float)random.NextDouble() * 0.3f, 0.4f);
                    go.tag = "Stone";
                    break;
                case 1:
                    go.AddComponent<CircleCollider2D>().radius = 0.15f + (float)random.NextDouble() * 0.15f;
                    if (i % 4 == 1) go.AddComponent<Lava>();
                    break;
                default:
                    go.AddComponent<CapsuleCollider2D>().size = new Vector2(0.3f, 0.6f);
                    break;
            }
            bodies.Add(go.AddComponent<Rigidbody2D>());
        }
        var script = new GameObject("Script").AddComponent<Script>();
        script.pin = pin;
        script.bodies = bodies;

        while (host.World.Clock.FixedTime < 600 * 0.02 - 1e-9) host.RunFrame();

        return bodies.Where(b => b != null)
            .Select(b => (b.name, BitConverter.SingleToInt32Bits(b.transform.position.X),
                BitConverter.SingleToInt32Bits(b.transform.position.Y), BitConverter.SingleToInt32Bits(b.rotation)))
            .ToList();
    }

    [Fact]
    public void The_same_scene_and_script_give_bit_identical_positions_after_600_steps()
    {
        List<(string, int, int, int)> first = Run();
        List<(string, int, int, int)> second = Run();
        Assert.InRange(first.Count, 10, 35); // some stones were burnt: the handlers really ran
        Assert.Equal(first, second);
    }
}
