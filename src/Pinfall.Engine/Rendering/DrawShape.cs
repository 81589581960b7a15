namespace Pinfall.Engine.Rendering;

/// <summary>A shape to draw with its final colours: the owner's tint times the shape's own colours.</summary>
public readonly record struct DrawShape(VectorShape Shape, Color FillColor, Color OutlineColor);
