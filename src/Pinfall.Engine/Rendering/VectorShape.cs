using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// One flat-coloured shape of the game's vector art, in its owner's local units (a sprite, a shape
/// renderer, a skeleton bone). The shape is centred on <see cref="Offset"/> and turned by
/// <see cref="Rotation"/> degrees about it. Immutable: make a changed copy with <c>with</c>.
/// </summary>
public sealed record VectorShape
{
    private readonly Vector2[] points = Array.Empty<Vector2>();

    public ShapeKind Kind { get; init; } = ShapeKind.Rectangle;

    /// <summary>Full width and height of an ellipse, rectangle or capsule.</summary>
    public Vector2 Size { get; init; } = Vector2.One;

    /// <summary>Radius of a circle.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Corners of a polygon or the path of a line, relative to <see cref="Offset"/>.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        init => points = value?.ToArray() ?? Array.Empty<Vector2>();
    }

    public Color FillColor { get; init; } = Color.White;

    /// <summary>Colour of the soft outline; clear for none.</summary>
    public Color OutlineColor { get; init; } = Color.Clear;

    /// <summary>Outline thickness in local units, centred on the edge.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Thickness of a line, drawn in <see cref="FillColor"/>.</summary>
    public float LineWidth { get; init; } = 0.05f;

    /// <summary>Centre of the shape in its owner's units.</summary>
    public Vector2 Offset { get; init; }

    /// <summary>Turn of the shape about its centre, degrees counter-clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>Where the shape sits in its owner: its rotation, then its offset.</summary>
    public Matrix3x2 LocalMatrix => Matrix3x2.CreateRotation(Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(Offset);

    /// <summary>Whether anything of it shows: a visible fill, or a visible outline of some width.</summary>
    public bool IsVisible => FillColor.a > 0f || (OutlineColor.a > 0f && OutlineWidth > 0f);

    /// <summary>Equal when every setting is, the points compared one by one.</summary>
    public bool Equals(VectorShape? other)
        => other is not null && Kind == other.Kind && Size == other.Size && Radius == other.Radius
            && CornerRadius == other.CornerRadius && points.AsSpan().SequenceEqual(other.points)
            && FillColor == other.FillColor && OutlineColor == other.OutlineColor && OutlineWidth == other.OutlineWidth
            && LineWidth == other.LineWidth && Offset == other.Offset && Rotation == other.Rotation;

    public override int GetHashCode()
        => HashCode.Combine(Kind, Size, Radius, CornerRadius, points.Length, FillColor, OutlineColor, HashCode.Combine(OutlineWidth, Offset, Rotation));

    /// <summary>The box the shape covers in its owner's units, outline included.</summary>
    public ShapeBounds GetBounds()
    {
        float edge = OutlineColor.a > 0f ? OutlineWidth * 0.5f : 0f;
        if (Kind is ShapeKind.Polygon or ShapeKind.Line)
        {
            if (Kind == ShapeKind.Line) edge = MathF.Max(edge, LineWidth * 0.5f);
            if (points.Length == 0) return new ShapeBounds(Offset, Offset);
            Matrix3x2 m = LocalMatrix;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector2 p in points)
            {
                Vector2 q = Vector2.Transform(p, m);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
            return new ShapeBounds(min - new Vector2(edge), max + new Vector2(edge));
        }
        if (Kind == ShapeKind.Circle)
        {
            Vector2 r = new(Radius + edge);
            return new ShapeBounds(Offset - r, Offset + r);
        }
        // A turned box bounds every other kind (exact for rectangles, a little loose for round ones).
        Vector2 half = Size * 0.5f + new Vector2(edge);
        float c = MathF.Abs(MathF.Cos(Rotation * Mathf.Deg2Rad)), s = MathF.Abs(MathF.Sin(Rotation * Mathf.Deg2Rad));
        Vector2 extent = new(half.X * c + half.Y * s, half.X * s + half.Y * c);
        return new ShapeBounds(Offset - extent, Offset + extent);
    }
}
