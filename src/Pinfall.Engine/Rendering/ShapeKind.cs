namespace Pinfall.Engine.Rendering;

/// <summary>The outline a <see cref="VectorShape"/> traces.</summary>
public enum ShapeKind
{
    /// <summary>A disc of <see cref="VectorShape.Radius"/>.</summary>
    Circle,

    /// <summary>An ellipse filling <see cref="VectorShape.Size"/>.</summary>
    Ellipse,

    Rectangle,

    /// <summary>A rectangle whose corners are arcs of <see cref="VectorShape.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>A closed outline through <see cref="VectorShape.Points"/>.</summary>
    Polygon,

    /// <summary>A rectangle with fully round ends along its longer side.</summary>
    Capsule,

    /// <summary>An open path through <see cref="VectorShape.Points"/>, <see cref="VectorShape.LineWidth"/> thick.</summary>
    Line,
}
