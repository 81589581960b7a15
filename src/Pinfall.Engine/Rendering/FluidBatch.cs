using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// A body of fluid (water, lava) for the drawer to merge into one blob: a tag naming the kind, its fill
/// colour, the radius of each particle and their world positions. The positions are the fluid's own
/// buffer, read while the frame is drawn; they are not copied.
/// </summary>
public readonly record struct FluidBatch(string Tag, Color FillColor, float ParticleRadius, ReadOnlyMemory<Vector2> Positions);
