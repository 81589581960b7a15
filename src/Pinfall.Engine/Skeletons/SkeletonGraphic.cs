using System.Numerics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.UI;

namespace Pinfall.Engine.Skeletons;

/// <summary>
/// A skeleton in the UI (the princess in the shop, the reward box of a popup): drawn with the UI, over the
/// world, among the canvas's images in the canvas's own order. Its origin sits on the pivot of its
/// RectTransform (or of the nearest one above it, else the canvas centre) and one skeleton unit spans
/// <see cref="unitScale"/> reference units. Canvas groups above fade it like any image.
/// </summary>
public sealed class SkeletonGraphic : SkeletonRenderer, IUiDrawable
{
    /// <summary>Reference units (of the 1080×1920 canvas) per skeleton unit.</summary>
    public float unitScale = 100f;

    void IUiDrawable.AddUiItems(DrawListBuilder draw, Canvas canvas)
    {
        float alpha = color.a * GroupAlpha();
        if (alpha <= 0f) return;
        Vector2 scale = ScaleBelow(canvas) * (unitScale * canvas.scaleFactor);
        // Screen pixels run y down; skeleton units run y up.
        Matrix3x2 root = Matrix3x2.CreateScale(scale.X, -scale.Y) * Matrix3x2.CreateTranslation(ScreenOrigin(canvas));
        AddSlotItems(draw, 0, 0, root, color.WithAlpha(alpha));
    }

    private Vector2 ScreenOrigin(Canvas canvas)
    {
        RectTransform? rect = gameObject.GetComponentInParent<RectTransform>();
        if (rect is null || rect.gameObject == canvas.gameObject || !rect.transform.IsChildOf(canvas.transform))
            return canvas.screenArea.center;
        UiRect r = rect.GetScreenRect();
        return new Vector2(r.x + rect.pivot.X * r.width, r.y + (1f - rect.pivot.Y) * r.height);
    }

    /// <summary>The scales of the laid-out elements between this object and its canvas, as the UI applies them.</summary>
    private Vector2 ScaleBelow(Canvas canvas)
    {
        Vector2 s = Vector2.One;
        for (Transform? t = transform; t is not null && t.gameObject != canvas.gameObject; t = t.parent)
            if (t.gameObject.GetComponent<RectTransform>() is not null) s *= t.localScale;
        return s;
    }

    private float GroupAlpha()
    {
        float a = 1f;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            IReadOnlyList<Component> components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { enabled: true, IsDestroyed: false } g) a *= g.alpha;
        }
        return a;
    }
}
