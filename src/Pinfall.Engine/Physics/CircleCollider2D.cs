using nkast.Aether.Physics2D.Collision.Shapes;

namespace Pinfall.Engine.Physics;

/// <summary>A disc; a non-uniform scale keeps it round, using the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    /// <summary>Radius in the object's own space.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in ColliderPlacement place, List<Shape> shapes)
    {
        float r = Math.Max(MathF.Abs(radiusValue) * Math.Max(place.ScaleX, place.ScaleY), ShapeMath.MinExtent);
        shapes.Add(new CircleShape(r, 1f) { Position = place.Point(offset).ToAether() });
    }
}
