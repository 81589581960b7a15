using System.Numerics;

namespace Pinfall.Engine.UI;

/// <summary>
/// The root of a UI tree. Its elements are laid out in reference units on a 1080×1920 portrait area
/// (y up, origin at the bottom-left), which is scaled uniformly to fit the screen and centred, so
/// the 9:16 game area keeps its shape on any window. A RectTransform on the canvas object itself is
/// ignored: the canvas's rect is always its reference area.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    /// <summary>Canvases with a higher order draw over lower ones and take presses first; ties go to the newer.</summary>
    public int sortingOrder;

    /// <summary>Size of the layout area in reference units.</summary>
    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>The reference area in canvas units.</summary>
    public UiRect rect => new(0f, 0f, referenceResolution.X, referenceResolution.Y);

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor => Mapping.Scale;

    /// <summary>The reference area on screen, in pixels; the rest of the screen is letterbox.</summary>
    public UiRect screenArea => Mapping.CanvasToScreen(rect);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Mapping.CanvasToScreen(canvasPoint);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Mapping.ScreenToCanvas(screenPoint);

    public UiRect CanvasToScreen(UiRect canvasRect) => Mapping.CanvasToScreen(canvasRect);

    internal ScreenMapping Mapping => ScreenMapping.For(gameObject.World.Input.ScreenSize, referenceResolution);

    protected internal override void OnEnable() => gameObject.World.GetSystem<UiSystem>()?.Register(this);

    protected internal override void OnDisable() => gameObject.World.GetSystem<UiSystem>()?.Unregister(this);
}
