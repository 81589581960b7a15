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
        bool show = true;
        if (particleTemplate is null)
        {
            // Built hidden, so the particle joins the solver once, with its final place and settings.
            go = gameObject.CreateChild("Particle");
            go.SetActive(false);
            go.transform.position = at;
        }
        else
        {
            go = gameObject.World.InstantiateHidden(particleTemplate, at, transform, out show);
            // The solver moves the particle; a body of its own would fight it.
            foreach (Rigidbody2D body in go.GetComponents<Rigidbody2D>()) gameObject.World.DestroyImmediate(body);
        }
        go.tag = particleTag;
        go.layer = layer;
        CircleCollider2D disc = go.GetComponent<CircleCollider2D>() ?? go.AddComponent<CircleCollider2D>();
        disc.BecomeParticle();
        disc.radius = radius / MaxScale(go.transform.lossyScale);
        disc.isTrigger = false;
        FluidParticle particle = go.GetComponent<FluidParticle>() ?? go.AddComponent<FluidParticle>();
        particle.SetOwner(this);
        particle.disc = disc;
        go.SetActive(show);
    }

    private FluidSolver Solver => FluidSystem.Of(gameObject.World).Solver;

    /// <summary>A particle of this pool came into play: the solver takes it where its object stands, at rest.</summary>
    internal void Join(FluidParticle p)
    {
        if (p.liveIndex >= 0) return;
        FluidSolver solver = Solver;
        pool ??= solver.Register(this);
        CircleCollider2D disc = p.disc ??= p.GetComponent<CircleCollider2D>() ?? p.gameObject.AddComponent<CircleCollider2D>();
        if (!disc.isParticle)
        {
            disc.BecomeParticle();
            disc.radius = worldParticleRadius / MaxScale(p.transform.lossyScale);
        }
        disc.layerCached = p.gameObject.layer;
        // Room for the touches a particle has at once, so that they do not grow its list in play.
        disc.records.EnsureCapacity(8);
        p.liveIndex = live.Count;
        live.Add(p);
        p.slot = solver.Add(p, disc, pool, p.transform.position);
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
        if (p.slot < 0) return;
        Solver.Remove(p.slot);
        p.slot = -1;
    }
}
