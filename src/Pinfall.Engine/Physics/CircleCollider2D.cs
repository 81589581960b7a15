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

    /// <summary>The disc's centre in the world.</summary>
    internal System.Numerics.Vector2 WorldCenter => transform.TransformPoint(offset);

    /// <summary>The disc's radius in the world, by the larger axis of the object's scale.</summary>
    internal float WorldRadius
    {
        get
        {
            System.Numerics.Vector2 scale = transform.lossyScale;
            return MathF.Abs(radiusValue) * Math.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal override void CreateShapes(in ColliderPlacement place, List<Shape> shapes)
    {
        float r = Math.Max(MathF.Abs(radiusValue) * Math.Max(place.ScaleX, place.ScaleY), ShapeMath.MinExtent);
        shapes.Add(new CircleShape(r, 1f) { Position = place.Point(offset).ToAether() });
    }
}
