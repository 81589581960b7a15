using System.Numerics;

namespace Pinfall.Engine.UI;

/// <summary>A filled rectangle, plain or rounded, optionally showing a sprite; takes presses by default.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    /// <summary>Name of the sprite to show, or null for a flat colour.</summary>
    public string? sprite;

    public ImageShape shape;

    /// <summary>Corner radius in reference units, used when the shape is rounded.</summary>
    public float cornerRadius;

    /// <summary>Keep the sprite's proportions inside the rect instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>How much of the image shows, 0 to 1, filled from the left edge (bars and meters).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Mathf.Clamp01(value);
    }

    internal override UiDrawItem Describe(UiRect screenRect, Color tint, Vector2 pixelScale)
    {
        float radius = shape == ImageShape.Rounded ? cornerRadius * MathF.Min(pixelScale.X, pixelScale.Y) : 0f;
        return new UiDrawItem(UiDrawKind.Image, this, screenRect, tint, sprite, shape, radius, fill, preserveAspect,
            null, 0f, TextAlignment.MiddleCenter);
    }
}
