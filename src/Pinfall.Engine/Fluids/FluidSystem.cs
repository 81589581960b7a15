namespace Pinfall.Engine.Fluids;

/// <summary>
/// The world's fluids: where the game hears of particles touching things. Subscribe once, for example
/// from the level's manager: <c>FluidSystem.Of(world).ParticleCollision += OnParticle;</c>
/// </summary>
public sealed class FluidSystem : EngineSystem
{
    /// <summary>
    /// A particle's collision began: first the particle's object, then the object of the collider it
    /// touches. Two particles that meet each report it, unless the first report already ended the touch
    /// (the handler hid one of them). Calls come after the physics step, so the handler may hide,
    /// destroy or create objects.
    /// </summary>
    public event Action<GameObject, GameObject>? ParticleCollision;

    /// <summary>The fluids of <paramref name="world"/>.</summary>
    public static FluidSystem Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<FluidSystem>() ?? throw new InvalidOperationException("This world has no fluid system.");
    }

    internal void Report(GameObject particle, GameObject other) => ParticleCollision?.Invoke(particle, other);
}
