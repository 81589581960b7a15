namespace Pinfall.Engine.UI;

/// <summary>
/// One UI element for the drawer, in screen pixels: its rect (y down), its tint with the canvas groups'
/// alpha applied, and the fields of its kind (the others are left empty). Corner radius and font size
/// are already scaled to pixels.
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    Graphic Source,
    UiRect ScreenRect,
    Color Color,
    string? Sprite,
    ImageShape Shape,
    float CornerRadius,
    float FillAmount,
    bool PreserveAspect,
    string? Text,
    float FontSize,
    TextAlignment Alignment);
