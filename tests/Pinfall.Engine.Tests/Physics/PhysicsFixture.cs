/*
 * Gives each physics test its own headless game, a shared call log and short helpers for boxes,
 * balls and a floor. Objects are created without naming a world, so the host has to exist before a
 * scene is built; as a field initializer it is ready before a test body runs. Listen attaches
 * probes that write to the log, and Calls reads one receiver's lines back out of it. Disposing the
 * fixture closes the world.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

/// <summary>A headless game with helpers that build small physics scenes in code.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly GameHost host = new();
    protected readonly List<string> log = new();

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected PhysicsSystem Physics => host.World.Physics;

    /// <summary>
    /// Gives the layer's index, not a mask; queries that take a mask need 1 shifted by it.
    /// </summary>
    protected int Layer(string name) => host.World.Layers.NameToLayer(name);

    /// <summary>Runs whole frames until at least <paramref name="steps"/> more physics steps have run.</summary>
    protected void RunSteps(int steps)
    {
        // The small allowance absorbs rounding in the summed time. Three steps of 0.02 from 1.00
        // should end at 1.06, and a clock that reads a hair less would otherwise cost one more
        // frame. With zero steps the end already lies behind the clock and no frame runs.
        double end = host.World.Clock.FixedTime + steps * host.World.Clock.FixedDeltaTime - 1e-9;
        while (host.World.Clock.FixedTime < end) host.RunFrame();
    }

    /// <summary>
    /// Has no Rigidbody2D, so the collider stands still unless a test moves its transform.
    /// </summary>
    protected GameObject StaticBox(string name, Vector2 center, Vector2 size, float rotation = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(center, rotation);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A wide floor whose top is at <paramref name="top"/>.</summary>
    protected GameObject Ground(float top = 0f, float width = 20f)
    {
        // The box is 1 high, so its centre lies half a unit below the wanted top: a top of 0 gives
        // a floor from y -1 to 0.
        GameObject g = StaticBox("Ground", new Vector2(0f, top - 0.5f), new Vector2(width, 1f));
        g.layer = Layer("Ground");
        return g;
    }

    protected Rigidbody2D Box(string name, Vector2 center, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider2D>().size = size;
        Rigidbody2D rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        return rb;
    }

    protected Rigidbody2D Ball(string name, Vector2 center, float radius, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<CircleCollider2D>().radius = radius;
        Rigidbody2D rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        return rb;
    }

    protected ContactLog Listen(GameObject go) => Listen(go, go.name);

    protected ContactLog Listen(GameObject go, string label)
    {
        ContactLog probe = go.AddComponent<ContactLog>();
        // All probes append to the same list, which therefore also keeps the order of calls
        // between receivers. List and label are set right after the component is added, before a
        // step can send it a call.
        probe.log = log;
        probe.label = label;
        return probe;
    }

    /// <summary>The log lines of one receiver, without its label.</summary>
    protected List<string> Calls(string label)
        => log.Where(l => l.StartsWith(label + ":", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToList();
}
