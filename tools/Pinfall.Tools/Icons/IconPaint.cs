using System.Numerics;

namespace Pinfall.Tools.Icons;

/// <summary>A colour as the icon's source writes it, with its opacity (0 to 1) already applied.</summary>
public readonly record struct IconColor(float R, float G, float B, float A);

/// <summary>
/// One shape as it is painted: its fill, then its stroke centred on the outline, in the place
/// <see cref="ToShape"/> (the inverse of the shape's transform) says; <see cref="Clip"/>, when set,
/// limits both to the inside of another shape.
/// </summary>
/// <param name="Scale">How many icon units one unit of the shape's coordinates spans (transforms scale evenly).</param>
public sealed record IconPaint(IconShape Shape, Matrix3x2 ToShape, float Scale, IconColor? Fill, IconColor? Stroke, float StrokeWidth, IconClip? Clip);

/// <summary>A shape that cuts what it clips to its inside, in the place <see cref="ToShape"/> says.</summary>
public sealed record IconClip(IconShape Shape, Matrix3x2 ToShape, float Scale);

/// <summary>The icon's source, read: a square of <see cref="Size"/> units from <see cref="Origin"/>, painted in order.</summary>
public sealed record IconDrawing(Vector2 Origin, float Size, IReadOnlyList<IconPaint> Paints);
