using System.Diagnostics;
using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// The world's fluids: the solver that moves every pool's particles inside each physics step (see
/// <see cref="FluidSpawner"/>), and where the game hears of particles touching things. Subscribe once,
/// for example from the level's manager: <c>FluidSystem.Of(world).ParticleCollision += OnParticle;</c>
/// </summary>
public sealed class FluidSystem : EngineSystem, IParticleWorld
{
    private FluidSolver? solver;

    /// <summary>
    /// A particle's collision began, with a solid collider or with a particle of another pool: first
    /// the particle's object, then the object of the collider it touches. Two particles that meet each
    /// report it, unless the first report already ended the touch (the handler hid one of them). A
    /// touch with a trigger is no collision: the trigger's and the particle's behaviours hear of it
    /// through their trigger calls. Calls come after the physics step, so the handler may hide,
    /// destroy or create objects.
    /// </summary>
    public event Action<GameObject, GameObject>? ParticleCollision;

    /// <summary>The fluids of <paramref name="world"/>.</summary>
    public static FluidSystem Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<FluidSystem>() ?? throw new InvalidOperationException("This world has no fluid system.");
    }

    /// <summary>Particles in play in every pool of the world.</summary>
    public int particleCount => solver?.Count ?? 0;

    /// <summary>Particles the last step moved: those of the pools that were not asleep.</summary>
    public int movingCount => solver?.ActiveCount ?? 0;

    /// <summary>
    /// What the last physics step spent on the liquids: the solver, the fixtures around them, their
    /// touches and placing the particles' objects.
    /// </summary>
    public TimeSpan lastStepTime => solver is null ? TimeSpan.Zero : Stopwatch.GetElapsedTime(0, solver.LastStepTicks);

    /// <summary>
    /// How many threads the solver may share each step's work among (1, the default, keeps it on the
    /// world's thread). The work is split in fixed blocks of particles and every particle's values
    /// depend only on the step before, so the liquid moves to the same bits whatever the number; more
    /// threads only pay off for pools of a few thousand particles.
    /// </summary>
    public int threads
    {
        get => threadCount;
        set
        {
            threadCount = Math.Clamp(value, 1, Environment.ProcessorCount);
            if (solver is not null) solver.Threads = threadCount;
        }
    }

    private int threadCount = 1;

    internal FluidSolver Solver => solver ??= new FluidSolver(World.Physics) { Threads = threadCount };

    internal void Report(GameObject particle, GameObject other) => ParticleCollision?.Invoke(particle, other);

    void IParticleWorld.Step(float deltaTime) => solver?.Step(deltaTime);

    void IParticleWorld.CollectAtPoint(Vector2 point, int layerMask, List<Collider2D> found) => solver?.CollectAtPoint(point, layerMask, found);

    void IParticleWorld.CollectInCircle(Vector2 point, float radius, int layerMask, List<Collider2D> found)
        => solver?.CollectInCircle(point, radius, layerMask, found);

    void IParticleWorld.RayCast(Vector2 origin, Vector2 direction, float length, int layerMask, List<RaycastHit2D> hits)
        => solver?.RayCast(origin, direction, length, layerMask, hits);
}
