using System.Numerics;

namespace Pinfall.Engine.UI;

/// <summary>A caption or a number. Presses go through it unless <see cref="Graphic.raycastTarget"/> is set.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text = "";

    /// <summary>Font size in reference units.</summary>
    public float fontSize = 40f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;

    internal override UiDrawItem Describe(UiRect screenRect, Color tint, Vector2 pixelScale)
        => new(UiDrawKind.Text, this, screenRect, tint, null, ImageShape.Rectangle, 0f, 1f, false,
            text, fontSize * pixelScale.Y, alignment);
}
