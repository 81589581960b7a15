using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

// Making, tracking and clearing the particles.
public sealed partial class FluidSpawner
{
    [NotCopied] private readonly List<Vector2> plan = new();

    /// <summary>
    /// Replaces the pool with a fresh one: the particles of the count asked for, packed from the bottom
    /// of the region up without touching one another.
    /// </summary>
    public void Spawn()
    {
        if (particleRadius <= 0f) throw new InvalidOperationException($"{name}: a fluid needs a particle radius above 0.");
        Clear();
        spawned = true;
        Transform t = transform;
        Vector2 half = size * 0.5f * Vector2.Abs(t.lossyScale);
        float radius = worldParticleRadius;
        float nudge = Math.Max(jitter, 0f);
        plan.Clear();
        FluidPacking.Fill(plan, shape, half, radius, nudge, PlannedCount(half));
        if (positions.Length < plan.Count) positions = new Vector2[plan.Count];

        Random random = gameObject.World.Random;
        Vector2 centre = t.position;
        int layer = particleLayer is >= 0 and < 32 ? particleLayer : gameObject.layer;
        for (int i = 0; i < plan.Count; i++)
        {
            Vector2 p = plan[i];
            if (nudge > 0f) p += Nudge(random, radius * nudge);
            Create(centre + t.TransformDirection(p), layer, radius);
        }
        plan.Clear();
    }

    /// <summary>Takes every particle of this pool out of play now and destroys it at the end of the frame.</summary>
    public void Clear()
    {
        Transform t = transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            GameObject child = t.GetChild(i).gameObject;
            if (child.GetComponent<FluidParticle>() is not { } p || !ReferenceEquals(p.spawner, this)) continue;
            Leave(p);
            p.SetOwner(null);
            child.SetActive(false);
            gameObject.World.Destroy(child, 0f);
        }
    }

    private int PlannedCount(Vector2 half)
    {
        if (particleCount > 0) return particleCount;
        if (density > 0f) return (int)MathF.Round(density * FluidPacking.Area(shape, half));
        return -1;
    }

    /// <summary>A point spread evenly over a disc of radius <paramref name="reach"/>.</summary>
    private static Vector2 Nudge(Random random, float reach)
    {
        float angle = (float)(random.NextDouble() * Math.Tau);
        float distance = reach * MathF.Sqrt((float)random.NextDouble());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
    }

    private void Create(Vector2 at, int layer, float radius)
    {
        GameObject go;
        if (particleTemplate is null)
        {
            // Built hidden, so the body joins the physics once, with its final place and settings.
            go = gameObject.CreateChild("Particle");
            go.SetActive(false);
            go.transform.position = at;
            go.tag = particleTag;
            go.layer = layer;
            AddBody(go);
            AddCollider(go, radius);
            go.AddComponent<FluidParticle>().SetOwner(this);
            go.SetActive(true);
            return;
        }

        go = gameObject.World.Instantiate(particleTemplate, at, 0f, transform);
        go.tag = particleTag;
        go.layer = layer;
        if (go.GetComponent<Rigidbody2D>() is null) AddBody(go);
        CircleCollider2D collider = go.GetComponent<CircleCollider2D>() ?? AddCollider(go, radius);
        collider.radius = radius / MaxScale(go.transform.lossyScale);
        collider.isTrigger = false;
        FluidParticle particle = go.GetComponent<FluidParticle>() ?? go.AddComponent<FluidParticle>();
        particle.SetOwner(this);
        if (go.activeInHierarchy) Join(particle);
    }

    private void AddBody(GameObject go)
    {
        Rigidbody2D body = go.AddComponent<Rigidbody2D>();
        body.mass = particleMass;
        body.drag = drag;
        // Round particles gain nothing from turning; a fixed rotation keeps a resting pool calm.
        body.freezeRotation = true;
    }

    private CircleCollider2D AddCollider(GameObject go, float radius)
    {
        CircleCollider2D collider = go.AddComponent<CircleCollider2D>();
        collider.radius = radius / MaxScale(go.transform.lossyScale);
        collider.friction = friction;
        collider.bounciness = bounciness;
        return collider;
    }

    /// <summary>A particle of this pool came into play.</summary>
    internal void Join(FluidParticle p)
    {
        if (p.liveIndex >= 0) return;
        p.liveIndex = live.Count;
        live.Add(p);
    }

    /// <summary>A particle of this pool left play; the last live one takes its slot.</summary>
    internal void Leave(FluidParticle p)
    {
        int index = p.liveIndex;
        if (index < 0) return;
        int last = live.Count - 1;
        FluidParticle moved = live[last];
        live[index] = moved;
        moved.liveIndex = index;
        live.RemoveAt(last);
        p.liveIndex = -1;
    }
}
