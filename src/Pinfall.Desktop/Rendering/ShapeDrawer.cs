using System.Numerics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Desktop.Rendering;

/// <summary>Draws the engine's vector shapes (sprites, shape renderers, skeleton slots) in render pixels.</summary>
public sealed class ShapeDrawer
{
    private readonly TriangleWriter writer;
    private readonly Contour contour = new();

    public ShapeDrawer(TriangleWriter writer) => this.writer = writer;

    /// <summary>Draws <paramref name="shape"/>; <paramref name="toPixels"/> takes its owner's units to render pixels.</summary>
    public void Draw(in DrawShape shape, in Matrix3x2 toPixels)
    {
        VectorShape s = shape.Shape;
        Matrix3x2 m = s.LocalMatrix * toPixels;
        float scale = ContourBuilder.ScaleOf(m);
        if (!(scale > 0f)) return;

        if (s.Kind == ShapeKind.Line)
        {
            DrawLine(s, m, scale, shape.FillColor);
            return;
        }
        if (!Trace(s, m)) return;

        bool outlined = shape.OutlineColor.a > 0f && s.OutlineWidth > 0f;
        float half = outlined ? s.OutlineWidth * scale * 0.5f : 0f;
        Raylib_cs.Color outline = RaylibColors.ToRaylib(shape.OutlineColor);
        // An opaque ring whose solid band spans the edge hides the fill's soft edge, so it is left out.
        bool hidden = outlined && outline.A == 255 && half >= TriangleWriter.Fringe;
        writer.Fill(contour, RaylibColors.ToRaylib(shape.FillColor), hidden ? 0f : TriangleWriter.Fringe);
        // The ring is centred on the edge and drawn over the fill's own soft edge, so no seam shows.
        if (outlined) writer.Ring(contour, -half, half, outline);
    }

    private bool Trace(VectorShape s, in Matrix3x2 m)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                ContourBuilder.Ellipse(contour, m, Vector2.Zero, new Vector2(s.Radius));
                break;
            case ShapeKind.Ellipse:
                ContourBuilder.Ellipse(contour, m, Vector2.Zero, s.Size * 0.5f);
                break;
            case ShapeKind.Rectangle:
                ContourBuilder.RoundedRectangle(contour, m, Vector2.Zero, s.Size * 0.5f, 0f);
                break;
            case ShapeKind.RoundedRectangle:
                ContourBuilder.RoundedRectangle(contour, m, Vector2.Zero, s.Size * 0.5f, s.CornerRadius);
                break;
            case ShapeKind.Capsule:
                ContourBuilder.Capsule(contour, m, Vector2.Zero, s.Size);
                break;
            case ShapeKind.Polygon:
                if (s.Points.Count < 3) return false;
                ContourBuilder.Polygon(contour, m, s.Points);
                break;
            default:
                return false;
        }
        return contour.Count >= 3;
    }

    private void DrawLine(VectorShape s, in Matrix3x2 m, float scale, Pinfall.Engine.Mathematics.Color fill)
    {
        IReadOnlyList<Vector2> points = s.Points;
        if (points.Count < 2) return;
        float outlineWidth = s.OutlineColor.a > 0f ? s.OutlineWidth : 0f;
        // The outline is the same path, wider, underneath.
        if (outlineWidth > 0f) Path(points, m, (s.LineWidth + outlineWidth) * scale, RaylibColors.ToRaylib(s.OutlineColor));
        Path(points, m, s.LineWidth * scale, RaylibColors.ToRaylib(fill));
    }

    private void Path(IReadOnlyList<Vector2> points, in Matrix3x2 m, float width, Raylib_cs.Color color)
    {
        if (color.A == 0) return;
        Vector2 prev = Vector2.Transform(points[0], m);
        for (int i = 1; i < points.Count; i++)
        {
            Vector2 next = Vector2.Transform(points[i], m);
            writer.Segment(prev, next, width, color);
            prev = next;
        }
        // Round joints and ends: a disc at every point.
        float r = width * 0.5f;
        if (r < 0.75f) return;
        for (int i = 0; i < points.Count; i++)
        {
            ContourBuilder.Ellipse(contour, Matrix3x2.Identity, Vector2.Transform(points[i], m), new Vector2(r));
            writer.Fill(contour, color);
        }
    }
}
