namespace Pinfall.Engine.Fluids;

/// <summary>The outline a <see cref="FluidSpawner"/> fills with particles.</summary>
public enum FluidRegionShape
{
    /// <summary>The box of the spawner's size, centred on its object.</summary>
    Box,

    /// <summary>The disc (an ellipse when the size is not square) that fits inside that box.</summary>
    Circle,
}
