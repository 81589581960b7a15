using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Pinfall.Engine.Physics;

/// <summary>A rectangle, optionally with rounded corners that grow it by <see cref="edgeRadius"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;
    private float radius;

    /// <summary>Width and height in the object's own space.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Rounding of the corners; the box grows by this much on every side.</summary>
    public float edgeRadius
    {
        get => radius;
        set
        {
            radius = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in ColliderPlacement place, List<Shape> shapes)
    {
        float hx = ShapeMath.Half(sizeValue.X * place.ScaleX), hy = ShapeMath.Half(sizeValue.Y * place.ScaleY);
        Vector2 center = place.Point(offset);
        var box = new PolygonShape(PolygonTools.CreateRectangle(hx, hy, center.ToAether(), place.Angle), 1f);
        if (radius > 0f) box.Radius = radius;
        shapes.Add(box);
    }
}
