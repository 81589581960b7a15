namespace Pinfall.Engine.Rendering;

/// <summary>
/// Something that adds its own items to each frame's draw list (the fluid, debug overlays). A component
/// that implements it is asked while its object is active (and, for a behaviour, enabled); a system
/// joins with <see cref="RenderSystem.AddSource"/>.
/// </summary>
public interface IDrawSource
{
    /// <summary>Adds this frame's items; called once per frame, after the game's LateUpdate.</summary>
    void CollectDrawItems(DrawListBuilder draw);
}
