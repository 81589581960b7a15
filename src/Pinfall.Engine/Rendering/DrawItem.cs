using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// One entry of the draw list. <see cref="Start"/> and <see cref="Count"/> pick this item's run of
/// shapes or particles in the list, or the index of its fluid batch or UI element; read them through
/// the list's accessors.
/// </summary>
public readonly struct DrawItem
{
    internal DrawItem(DrawItemKind kind, Matrix3x2 transform, int start, int count, int sortingLayer, int sortingOrder,
        ParticleShape particleShape, object? source, int hierarchy, int sequence)
    {
        Kind = kind;
        Transform = transform;
        Start = start;
        Count = count;
        SortingLayer = sortingLayer;
        SortingOrder = sortingOrder;
        ParticleShape = particleShape;
        Source = source;
        Hierarchy = hierarchy;
        Sequence = sequence;
    }

    public DrawItemKind Kind { get; }

    /// <summary>From the item's local units to world units (world items) or screen pixels (UI shapes).</summary>
    public Matrix3x2 Transform { get; }

    public int Start { get; }

    public int Count { get; }

    /// <summary>Order of the item's sorting layer (see <see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; }

    public int SortingOrder { get; }

    /// <summary>How particles of a particle item are drawn.</summary>
    public ParticleShape ParticleShape { get; }

    /// <summary>The component or system that added the item.</summary>
    public object? Source { get; }

    /// <summary>Place of the source's object in the scene, depth first; ties after layer and order.</summary>
    internal int Hierarchy { get; }

    /// <summary>Order in which items were added this frame; the last tie-break.</summary>
    internal int Sequence { get; }
}
