namespace Pinfall.Engine.Scene;

/// <summary>
/// A part of the engine that runs at fixed points of the frame (physics, tweens, drawing). Systems run
/// in the order they were added to the world.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The world this system belongs to.</summary>
    public GameWorld World { get; internal set; } = null!;

    /// <summary>After the behaviours' FixedUpdate of a physics step: step the simulation, dispatch contacts.</summary>
    protected internal virtual void PhysicsStep(float deltaTime) { }

    /// <summary>After coroutines and delayed calls, before LateUpdate: tweens run here.</summary>
    protected internal virtual void LatePhase(float deltaTime) { }

    /// <summary>After LateUpdate: gather what is to be drawn.</summary>
    protected internal virtual void DrawPhase() { }

    /// <summary>An object is about to be destroyed (it is still whole).</summary>
    protected internal virtual void OnDestroying(GameObject gameObject) { }

    /// <summary>After the end-of-frame destroys.</summary>
    protected internal virtual void EndOfFrame() { }
}
