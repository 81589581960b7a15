using System.Numerics;

namespace Pinfall.Engine.UI;

/// <summary>
/// Where an element is laid out: its rect in the unscaled frame of its parent, and the map from that
/// frame to canvas units (a scale and an offset; UI elements do not rotate). A child is laid out in
/// its parent's unscaled rect and then carried by every scale above it, so a squashed button
/// squashes its label too.
/// </summary>
internal readonly struct RectPlacement
{
    private RectPlacement(UiRect layout, Vector2 scale, Vector2 offset)
    {
        Layout = layout;
        Scale = scale;
        Offset = offset;
    }

    public UiRect Layout { get; }

    public Vector2 Scale { get; }

    public Vector2 Offset { get; }

    public static RectPlacement Root(UiRect area) => new(area, Vector2.One, Vector2.Zero);

    /// <summary>The rect in canvas units, after every scale above and on the element.</summary>
    public UiRect CanvasRect
    {
        get
        {
            Vector2 a = Layout.min * Scale + Offset, b = Layout.max * Scale + Offset;
            return UiRect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>
    /// The placement of <paramref name="go"/> inside this one. A canvas starts afresh at its reference area;
    /// an object without a RectTransform covers its parent's rect.
    /// </summary>
    public RectPlacement Enter(GameObject go)
    {
        Canvas? canvas = go.GetComponent<Canvas>();
        if (canvas is not null) return Root(canvas.rect);
        RectTransform? rt = go.GetComponent<RectTransform>();
        return rt is null ? this : Child(rt, go.transform.localScale);
    }

    private RectPlacement Child(RectTransform rt, Vector2 localScale)
    {
        Vector2 parentMin = Layout.min, parentSize = Layout.size;
        Vector2 anchorLow = parentMin + rt.anchorMin * parentSize;
        Vector2 anchorHigh = parentMin + rt.anchorMax * parentSize;
        Vector2 size = anchorHigh - anchorLow + rt.sizeDelta;
        Vector2 pivotPoint = anchorLow + (anchorHigh - anchorLow) * rt.pivot + rt.anchoredPosition;
        Vector2 min = pivotPoint - size * rt.pivot;
        // Scale about the pivot first, then through the parent's map.
        return new RectPlacement(new UiRect(min.X, min.Y, size.X, size.Y),
            Scale * localScale, Offset + pivotPoint * (Vector2.One - localScale) * Scale);
    }

    /// <summary>The placement of an object found by walking up to its canvas.</summary>
    public static RectPlacement Of(GameObject go)
    {
        Transform? parent = go.transform.parent;
        RectPlacement above = parent is null || go.GetComponent<Canvas>() is not null
            ? Root(new UiRect(0f, 0f, Canvas.DefaultReferenceResolution.X, Canvas.DefaultReferenceResolution.Y))
            : Of(parent.gameObject);
        return above.Enter(go);
    }
}
