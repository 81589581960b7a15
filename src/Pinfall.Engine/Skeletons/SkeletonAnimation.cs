using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Skeletons;

/// <summary>A skeleton in the world (the hero, the princess), placed by its object's transform, one skeleton unit to a world unit.</summary>
public sealed class SkeletonAnimation : SkeletonRenderer, ISortingOrder, IWorldDrawable
{
    [NotCopied] private int drawIndex;

    /// <summary>One of <see cref="SortingLayers.Names"/>; later layers draw in front.</summary>
    public string sortingLayerName = SortingLayers.Default;

    /// <summary>Order inside the sorting layer; higher draws in front.</summary>
    public int sortingOrder { get; set; }

    public int SortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

    int IWorldDrawable.DrawIndex
    {
        get => drawIndex;
        set => drawIndex = value;
    }

    void IWorldDrawable.AddDrawItems(DrawListBuilder draw)
        => AddSlotItems(draw, SortingLayerValue, sortingOrder, transform.WorldMatrix, color);
}
