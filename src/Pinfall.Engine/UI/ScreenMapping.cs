using System.Numerics;

namespace Pinfall.Engine.UI;

/// <summary>
/// How a canvas's reference area sits on the screen: uniformly scaled to fit and centred, so a screen
/// of another shape shows bars on two sides. Canvas units are y up from the area's bottom-left;
/// screen pixels are y down from the screen's top-left.
/// </summary>
internal readonly record struct ScreenMapping(float Scale, Vector2 Offset, float ReferenceHeight)
{
    public static ScreenMapping For(Vector2 screenSize, Vector2 reference)
    {
        float scale = MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y);
        return new ScreenMapping(scale, (screenSize - reference * scale) * 0.5f, reference.Y);
    }

    /// <summary>The mapping of the canvas an object is under (the default canvas shape when there is none).</summary>
    public static ScreenMapping Of(GameObject go)
    {
        Canvas? canvas = go.GetComponentInParent<Canvas>();
        return canvas is not null ? canvas.Mapping : For(go.World.Input.ScreenSize, Canvas.DefaultReferenceResolution);
    }

    /// <summary>The object's rect in screen pixels.</summary>
    public static UiRect ScreenRectOf(GameObject go) => Of(go).CanvasToScreen(RectPlacement.Of(go).CanvasRect);

    public Vector2 CanvasToScreen(Vector2 p) => new(Offset.X + p.X * Scale, Offset.Y + (ReferenceHeight - p.Y) * Scale);

    public Vector2 ScreenToCanvas(Vector2 s) => new((s.X - Offset.X) / Scale, ReferenceHeight - (s.Y - Offset.Y) / Scale);

    public UiRect CanvasToScreen(UiRect r)
        => new(Offset.X + r.x * Scale, Offset.Y + (ReferenceHeight - r.yMax) * Scale, r.width * Scale, r.height * Scale);
}
