using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Pinfall.Engine.Physics;

/// <summary>
/// An open line of segments (a floor, a slope, a wall), solid from both sides. Each segment knows
/// its neighbours, so things slide across the joints without catching.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] pointsValue = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>
    /// The line's points in the object's own space, at least two; setting a new array rebuilds the
    /// line. The array is copied both ways, so editing it afterwards changes nothing.
    /// </summary>
    public Vector2[] points
    {
        get => (Vector2[])pointsValue.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 2)
                throw new ArgumentException($"An edge needs at least two points; '{name}' was given {value.Length}.", nameof(value));
            foreach (Vector2 p in value)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                    throw new ArgumentException($"Edge '{name}' has a point that is not a finite number.", nameof(value));
            }
            pointsValue = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int pointCount => pointsValue.Length;

    internal override void CreateShapes(in ColliderPlacement place, List<Shape> shapes)
    {
        // Points closer than the solver's slop would make degenerate segments: drop repeats.
        var line = new List<Vector2>(pointsValue.Length);
        foreach (Vector2 p in pointsValue)
        {
            Vector2 q = place.Point(p + offset);
            if (line.Count == 0 || Vector2.DistanceSquared(line[^1], q) > ShapeMath.MinExtent * ShapeMath.MinExtent) line.Add(q);
        }
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var edge = new EdgeShape(line[i].ToAether(), line[i + 1].ToAether());
            if (i > 0)
            {
                edge.HasVertex0 = true;
                edge.Vertex0 = line[i - 1].ToAether();
            }
            if (i + 2 < line.Count)
            {
                edge.HasVertex3 = true;
                edge.Vertex3 = line[i + 2].ToAether();
            }
            shapes.Add(edge);
        }
    }
}
