using System.Numerics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.UI;

/// <summary>
/// A UI element that is drawn (an image or a text): its tint, whether it takes presses, and what the
/// drawer needs to draw it.
/// </summary>
public abstract class Graphic : Behaviour, IColored
{
    private protected Graphic() { }

    public Color color { get; set; } = Color.White;

    /// <summary>Whether presses land on this element (and bubble up from it).</summary>
    public bool raycastTarget = true;

    /// <summary>The tint's alpha times every enabled canvas group's alpha on and above the object.</summary>
    public float effectiveAlpha => color.a * GroupState.Of(gameObject).Alpha;

    /// <summary>The tint as drawn: with <see cref="effectiveAlpha"/>, and in the disabled look under a disabled button.</summary>
    public Color effectiveColor => GroupState.Of(gameObject).Tint(color);

    /// <summary>The element's rect in screen pixels (y down).</summary>
    public UiRect GetScreenRect() => ScreenMapping.ScreenRectOf(gameObject);

    /// <summary>What the drawer draws for this element now.</summary>
    public UiDrawItem GetDrawItem()
    {
        ScreenMapping map = ScreenMapping.Of(gameObject);
        RectPlacement placement = RectPlacement.Of(gameObject);
        return Describe(map.CanvasToScreen(placement.CanvasRect), effectiveColor, PixelScale(map, placement));
    }

    /// <summary>Screen pixels per reference unit along each axis, with the element's scales.</summary>
    internal static Vector2 PixelScale(in ScreenMapping map, in RectPlacement placement)
        => Vector2.Abs(placement.Scale) * map.Scale;

    internal abstract UiDrawItem Describe(UiRect screenRect, Color tint, Vector2 pixelScale);
}
