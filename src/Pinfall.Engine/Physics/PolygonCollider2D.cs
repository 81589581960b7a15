/*
 * Keeps a polygon's corners and turns them into physics shapes. Assigning the points runs Check
 * first, so a refused outline throws and leaves the previous one in place; only then is a copy
 * stored and the change reported. CreateShapes places the stored corners and appends to the
 * caller's list either one shape or several convex pieces.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Pinfall.Engine.Physics;

/// <summary>
/// A closed outline. A concave or many-cornered outline is split into convex pieces that act as one
/// collider; an outline that crosses itself is refused.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] pointsValue = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline's corners in the object's own space, in either winding; the array is copied both ways.</summary>
    public Vector2[] points
    {
        get => (Vector2[])pointsValue.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Check(value, name);
            pointsValue = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    internal static void Check(Vector2[] outline, string owner)
    {
        if (outline.Length < 3)
            throw new ArgumentException($"A polygon needs at least three points; '{owner}' was given {outline.Length}.", nameof(outline));
        var v = new Vertices(outline.Length);
        foreach (Vector2 p in outline)
        {
            // Must come before the area test: a NaN area compares false with the limit and would
            // pass it.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"Polygon '{owner}' has a point that is not a finite number.", nameof(outline));
            v.Add(p.ToAether());
        }
        // Clockwise outlines have a negative area, hence the absolute value. The limit is 0.001
        // squared; (0,0), (1,0), (2,0) gives 0 and is refused.
        if (MathF.Abs(v.GetSignedArea()) < ShapeMath.MinExtent * ShapeMath.MinExtent)
            throw new ArgumentException($"Polygon '{owner}' has no area: its points lie on a line.", nameof(outline));
        if (!v.IsSimple())
            throw new ArgumentException($"Polygon '{owner}' crosses itself; give its outline in order around the shape.", nameof(outline));
    }

    internal override void CreateShapes(in ColliderPlacement place, List<Shape> shapes)
    {
        var outline = new Vertices(pointsValue.Length);
        foreach (Vector2 p in pointsValue) outline.Add(place.Point(p + offset).ToAether());
        // The setter accepts either winding, but the convex split below needs counter-clockwise
        // corners.
        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(outline, 1f));
            return;
        }
        foreach (Vertices piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, false, 0.001f, true))
        {
            // Splitting can leave slivers; pieces of 0.000001 square units or less are dropped, so
            // the list may gain fewer shapes than there are pieces.
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > ShapeMath.MinExtent * ShapeMath.MinExtent)
                shapes.Add(new PolygonShape(piece, 1f));
        }
    }
}
