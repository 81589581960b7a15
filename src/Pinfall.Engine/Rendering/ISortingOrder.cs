namespace Pinfall.Engine.Rendering;

/// <summary>
/// Where something is drawn in the stack: sorting layer first, then the order inside it. A press on
/// overlapping colliders goes to the one drawn on top.
/// </summary>
public interface ISortingOrder
{
    /// <summary>The sorting layer's place in the layer order; higher is drawn later.</summary>
    int SortingLayerValue { get; }

    /// <summary>The order inside the sorting layer; higher is drawn later.</summary>
    int sortingOrder { get; }
}
