using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Pinfall.Engine.Physics;

/// <summary>
/// A rectangle with round ends, as characters use: built as a box and two discs that act as one
/// collider (one Enter and one Exit per partner). When the length is no more than the width it is a disc.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 sizeValue = new(0.5f, 1f);
    private CapsuleDirection2D directionValue = CapsuleDirection2D.Vertical;

    /// <summary>Width and height in the object's own space, round ends included.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Which way the long side runs.</summary>
    public CapsuleDirection2D direction
    {
        get => directionValue;
        set
        {
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in ColliderPlacement place, List<Shape> shapes)
    {
        float width = Math.Max(MathF.Abs(sizeValue.X * place.ScaleX), ShapeMath.MinExtent);
        float height = Math.Max(MathF.Abs(sizeValue.Y * place.ScaleY), ShapeMath.MinExtent);
        bool vertical = directionValue == CapsuleDirection2D.Vertical;
        float across = vertical ? width : height;
        float along = vertical ? height : width;
        float r = across * 0.5f;
        float straight = along - across;
        Vector2 center = place.Point(offset);
        if (straight <= ShapeMath.MinExtent)
        {
            shapes.Add(new CircleShape(r, 1f) { Position = center.ToAether() });
            return;
        }
        Vector2 axis = place.Turn(vertical ? Vector2.UnitY : Vector2.UnitX) * (straight * 0.5f);
        // The box is narrowed by its skin so its sides line up with the discs.
        float skin = Math.Min(nkast.Aether.Physics2D.Settings.PolygonRadius, r * 0.5f);
        float hx = vertical ? r - skin : straight * 0.5f, hy = vertical ? straight * 0.5f : r - skin;
        shapes.Add(new PolygonShape(PolygonTools.CreateRectangle(hx, hy, center.ToAether(), place.Angle), 1f));
        shapes.Add(new CircleShape(r, 1f) { Position = (center + axis).ToAether() });
        shapes.Add(new CircleShape(r, 1f) { Position = (center - axis).ToAether() });
    }
}
