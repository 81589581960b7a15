using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Rendering;

namespace Pinfall.Game.Fluids;

/// <summary>The burst shown where lava turns to stone.</summary>
internal static class FluidEffects
{
    /// <summary>
    /// Creates <paramref name="effect"/> at <paramref name="at"/> under <paramref name="parent"/> and plays
    /// every particle effect in it. The parent is the level, so a restart clears a burst still steaming.
    /// </summary>
    public static void Play(Template? effect, Vector2 at, Transform? parent)
    {
        if (effect is null) return;
        GameObject burst = EngineObject.Instantiate(effect, at, 0f, parent);
        foreach (ParticleSystem particles in burst.GetComponentsInChildren<ParticleSystem>()) particles.Play();
    }
}
