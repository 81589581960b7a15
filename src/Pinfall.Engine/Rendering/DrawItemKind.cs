namespace Pinfall.Engine.Rendering;

/// <summary>What a <see cref="DrawItem"/> holds.</summary>
public enum DrawItemKind
{
    /// <summary>Vector shapes under one transform: <see cref="DrawList.ShapesOf"/>.</summary>
    Shapes,

    /// <summary>Particles in world space: <see cref="DrawList.ParticlesOf"/>.</summary>
    Particles,

    /// <summary>A fluid's particles, drawn as one blob: <see cref="DrawList.FluidOf"/>.</summary>
    Fluid,

    /// <summary>An image or text of the UI: <see cref="DrawList.UiElementOf"/>.</summary>
    UiElement,
}
