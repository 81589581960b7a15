using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>Draws a <see cref="Sprite"/> at its object, tinted, optionally mirrored about the sprite's pivot.</summary>
public sealed class SpriteRenderer : Behaviour, IColored, ISortingOrder, IWorldDrawable
{
    [NotCopied] private int drawIndex;

    /// <summary>The drawing; null draws nothing.</summary>
    public Sprite? sprite;

    /// <summary>Mirrors left to right.</summary>
    public bool flipX;

    /// <summary>Mirrors top to bottom.</summary>
    public bool flipY;

    /// <summary>One of <see cref="SortingLayers.Names"/>; later layers draw in front.</summary>
    public string sortingLayerName = SortingLayers.Default;

    /// <summary>Multiplies every shape's colours.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Order inside the sorting layer; higher draws in front.</summary>
    public int sortingOrder { get; set; }

    public int SortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

    /// <summary>The sprite's box in world units (a point at the object when there is no sprite).</summary>
    public ShapeBounds bounds
    {
        get
        {
            Matrix3x2 m = LocalToWorld;
            if (sprite is null) return new ShapeBounds(m.Translation, m.Translation);
            ShapeBounds b = sprite.Bounds;
            Vector2 p0 = Vector2.Transform(b.Min, m), p1 = Vector2.Transform(b.Max, m);
            Vector2 p2 = Vector2.Transform(new Vector2(b.Min.X, b.Max.Y), m), p3 = Vector2.Transform(new Vector2(b.Max.X, b.Min.Y), m);
            return new ShapeBounds(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
        }
    }

    // Pivot to the origin, mirror there, then the object's placement.
    private Matrix3x2 LocalToWorld
    {
        get
        {
            Vector2 pivot = sprite?.Pivot ?? Vector2.Zero;
            return Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f)
                * transform.WorldMatrix;
        }
    }

    int IWorldDrawable.DrawIndex
    {
        get => drawIndex;
        set => drawIndex = value;
    }

    void IWorldDrawable.AddDrawItems(DrawListBuilder draw)
    {
        if (!enabled || sprite is null || color.a <= 0f) return;
        draw.AddShapes(SortingLayerValue, sortingOrder, LocalToWorld, sprite.Shapes, color);
    }

    internal override void OnBecameActive() => RenderSystem.Of(this)?.Register(this);

    internal override void OnBecameInactive() => RenderSystem.Of(this)?.Unregister(this);

    internal override void OnRemoved() => RenderSystem.Of(this)?.Unregister(this);
}
