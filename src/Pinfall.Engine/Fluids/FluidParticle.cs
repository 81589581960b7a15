using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// Marks one particle of a pool and passes its collisions on to <see cref="FluidSystem.ParticleCollision"/>.
/// Hiding its object takes it out of the pool at once: it stops, leaves the physics and is no longer
/// drawn or counted.
/// </summary>
public sealed class FluidParticle : Behaviour
{
    // Copied with the object, so a copy of a whole spawner keeps its particles in the copy's pool.
    private FluidSpawner? owner;

    [NotCopied] internal int liveIndex = -1;
    [NotCopied] private Rigidbody2D? body;
    [NotCopied] private FluidSystem? system;

    /// <summary>The pool this particle belongs to, or null once it was cleared from it.</summary>
    public FluidSpawner? spawner => owner;

    /// <summary>Whether the particle is in play: in its pool, drawn and counted.</summary>
    public bool isLive => liveIndex >= 0;

    /// <summary>World position of the particle's body (its object's when it has none).</summary>
    internal Vector2 Position
    {
        get
        {
            Rigidbody2D? rb = body ??= GetComponent<Rigidbody2D>();
            return rb is not null ? rb.position : transform.position;
        }
    }

    internal void SetOwner(FluidSpawner? spawner) => owner = spawner;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
        => system?.Report(gameObject, collision.collider.gameObject);

    internal override void OnAttached() => system = gameObject.World.GetSystem<FluidSystem>();

    internal override void OnBecameActive() => owner?.Join(this);

    internal override void OnBecameInactive()
    {
        owner?.Leave(this);
        // The body has left the physics already; a stopped body is what the game expects to find.
        Rigidbody2D? rb = body ??= GetComponent<Rigidbody2D>();
        if (rb is null) return;
        rb.velocity = Vector2.Zero;
        rb.angularVelocity = 0f;
    }

    internal override void OnRemoved() => owner?.Leave(this);
}
