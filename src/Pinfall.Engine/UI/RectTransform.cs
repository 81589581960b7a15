using System.Numerics;

namespace Pinfall.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rect (the nearest ancestor RectTransform, or the canvas's
/// reference area), in reference units, y up. The anchors mark two points of the parent rect as
/// fractions of it; the element's size is the span between them plus <see cref="sizeDelta"/>, and its
/// <see cref="pivot"/> sits at <see cref="anchoredPosition"/> from the point the pivot picks between
/// the anchors. The object's Transform contributes only its local scale, about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, as fractions of the parent rect.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as fractions of the parent rect.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element, as fractions of its size, that is placed and scaled about.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in reference units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the span between the anchors: the size itself when the anchors meet.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The canvas this element is under, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The rect in canvas units (y up), after the scales on the element and above it.</summary>
    public UiRect GetCanvasRect() => RectPlacement.Of(gameObject).CanvasRect;

    /// <summary>The rect in screen pixels (y down, the rect's x and y its top-left corner).</summary>
    public UiRect GetScreenRect() => ScreenMapping.ScreenRectOf(gameObject);

    /// <summary>Whether a screen pixel lies on the element.</summary>
    public bool Contains(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);
}
