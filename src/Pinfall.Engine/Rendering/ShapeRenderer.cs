using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// Draws one <see cref="VectorShape"/> at its object (a pin bar, a chamber wall), tinted. Templates set
/// the shape field by field; code may also swap the whole <see cref="vectorShape"/>.
/// </summary>
public sealed class ShapeRenderer : Behaviour, IColored, ISortingOrder, IWorldDrawable
{
    private VectorShape data = new();
    [NotCopied] private int drawIndex;

    /// <summary>One of <see cref="SortingLayers.Names"/>; later layers draw in front.</summary>
    public string sortingLayerName = SortingLayers.Default;

    /// <summary>Multiplies the shape's colours.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Order inside the sorting layer; higher draws in front.</summary>
    public int sortingOrder { get; set; }

    public int SortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

    /// <summary>The whole shape description.</summary>
    public VectorShape vectorShape
    {
        get => data;
        set => data = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The kind of shape.</summary>
    public ShapeKind shape
    {
        get => data.Kind;
        set => data = data with { Kind = value };
    }

    public Vector2 size
    {
        get => data.Size;
        set => data = data with { Size = value };
    }

    public float radius
    {
        get => data.Radius;
        set => data = data with { Radius = value };
    }

    public float cornerRadius
    {
        get => data.CornerRadius;
        set => data = data with { CornerRadius = value };
    }

    /// <summary>Corners of a polygon or the path of a line (a copy).</summary>
    public Vector2[] points
    {
        get => data.Points.ToArray();
        set => data = data with { Points = value };
    }

    public Color fillColor
    {
        get => data.FillColor;
        set => data = data with { FillColor = value };
    }

    public Color outlineColor
    {
        get => data.OutlineColor;
        set => data = data with { OutlineColor = value };
    }

    public float outlineWidth
    {
        get => data.OutlineWidth;
        set => data = data with { OutlineWidth = value };
    }

    public float lineWidth
    {
        get => data.LineWidth;
        set => data = data with { LineWidth = value };
    }

    int IWorldDrawable.DrawIndex
    {
        get => drawIndex;
        set => drawIndex = value;
    }

    void IWorldDrawable.AddDrawItems(DrawListBuilder draw)
    {
        if (!enabled || color.a <= 0f) return;
        draw.AddShape(SortingLayerValue, sortingOrder, transform.WorldMatrix, data, color);
    }

    internal override void OnBecameActive() => RenderSystem.Of(this)?.Register(this);

    internal override void OnBecameInactive() => RenderSystem.Of(this)?.Unregister(this);

    internal override void OnRemoved() => RenderSystem.Of(this)?.Unregister(this);
}
