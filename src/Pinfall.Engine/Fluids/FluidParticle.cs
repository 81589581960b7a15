using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// Marks one particle of a pool. Its place and speed live in the world's fluid solver, which moves the
/// object every physics step; moving the object by code puts the particle there. Its collider, a
/// <see cref="CircleCollider2D"/>, has no physics body: it is how the particle appears to contact
/// calls (as <see cref="Collision2D.collider"/> or a trigger's other side), to rays and overlap tests
/// (a solid disc), and to <see cref="Collider2D.IsTouching"/>. The particle's collisions are passed on to
/// <see cref="FluidSystem.ParticleCollision"/>. Hiding its object takes it out of play at once: it
/// stops, leaves the solver, touches nothing and is no longer drawn or counted.
/// </summary>
public sealed class FluidParticle : Behaviour
{
    // Copied with the object, so a copy of a whole spawner keeps its particles in the copy's pool.
    private FluidSpawner? owner;

    [NotCopied] internal int liveIndex = -1;

    /// <summary>The particle's slot in the solver while it is in play, else -1.</summary>
    [NotCopied] internal int slot = -1;

    [NotCopied] internal CircleCollider2D? disc;
    [NotCopied] private FluidSystem? system;

    /// <summary>The pool this particle belongs to, or null once it was cleared from it.</summary>
    public FluidSpawner? spawner => owner;

    /// <summary>Whether the particle is in play: in its pool, drawn and counted.</summary>
    public bool isLive => liveIndex >= 0;

    /// <summary>
    /// The particle's speed in units a second (zero while out of play). Setting it wakes its pool, so a
    /// script can throw a particle.
    /// </summary>
    public Vector2 velocity
    {
        get => slot >= 0 && system is not null ? system.Solver.VelocityOf(slot) : Vector2.Zero;
        set
        {
            if (slot >= 0 && system is not null) system.Solver.SetVelocity(slot, value);
        }
    }

    /// <summary>The particle's world position: the solver's after the last step, its object's while out of play.</summary>
    internal Vector2 Position => slot >= 0 && system is not null ? system.Solver.PositionOf(slot) : transform.position;

    internal void SetOwner(FluidSpawner? spawner) => owner = spawner;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
        => system?.Report(gameObject, collision.collider.gameObject);

    internal override void OnAttached() => system = gameObject.World.GetSystem<FluidSystem>();

    internal override void OnBecameActive() => owner?.Join(this);

    internal override void OnBecameInactive() => owner?.Leave(this);

    internal override void OnRemoved() => owner?.Leave(this);
}
