using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// Adds items to the frame's draw list on behalf of one renderer or draw source. Shapes and particles
/// that would not show (alpha 0 after the tint) are left out, and an item with nothing left is not added.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly DrawList list;
    private List<DrawItem> target;
    private object? source;
    private int hierarchy;
    private int sequence;

    internal DrawListBuilder(DrawList list)
    {
        this.list = list;
        target = list.world;
    }

    /// <summary>Items added from now on belong to <paramref name="owner"/> at this place in the scene.</summary>
    internal void Begin(object? owner, int hierarchyIndex, List<DrawItem>? into = null)
    {
        source = owner;
        hierarchy = hierarchyIndex;
        target = into ?? list.world;
    }

    internal void Reset() => sequence = 0;

    /// <summary>One shape under <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public void AddShape(int sortingLayer, int sortingOrder, Matrix3x2 transform, VectorShape shape, Color tint)
    {
        int start = list.shapes.Count;
        Push(shape, tint);
        Close(start, sortingLayer, sortingOrder, transform);
    }

    /// <summary>Several shapes under one transform, in order (later ones on top).</summary>
    public void AddShapes(int sortingLayer, int sortingOrder, Matrix3x2 transform, IReadOnlyList<VectorShape> shapes, Color tint)
    {
        int start = list.shapes.Count;
        for (int i = 0; i < shapes.Count; i++) Push(shapes[i], tint);
        Close(start, sortingLayer, sortingOrder, transform);
    }

    /// <summary>A batch of particles already in world units.</summary>
    public void AddParticles(int sortingLayer, int sortingOrder, ParticleShape shape, ReadOnlySpan<ParticleVertex> particles)
    {
        int start = list.particles.Count;
        foreach (ref readonly ParticleVertex p in particles)
            if (p.Color.a > 0f && p.Size > 0f) list.particles.Add(p);
        int count = list.particles.Count - start;
        if (count == 0) return;
        target.Add(new DrawItem(DrawItemKind.Particles, Matrix3x2.Identity, start, count, sortingLayer, sortingOrder,
            shape, source, hierarchy, sequence++));
    }

    /// <summary>A fluid body; its positions are read, not copied, when the frame is drawn.</summary>
    public void AddFluid(int sortingLayer, int sortingOrder, FluidBatch batch)
    {
        if (batch.FillColor.a <= 0f || batch.Positions.IsEmpty || batch.ParticleRadius <= 0f) return;
        list.fluids.Add(batch);
        target.Add(new DrawItem(DrawItemKind.Fluid, Matrix3x2.Identity, list.fluids.Count - 1, 1, sortingLayer, sortingOrder,
            default, source, hierarchy, sequence++));
    }

    internal void AddUiElement(int index)
        => target.Add(new DrawItem(DrawItemKind.UiElement, Matrix3x2.Identity, index, 1, 0, 0, default,
            list.uiElements[index].Source, 0, sequence++));

    private void Push(VectorShape shape, Color tint)
    {
        Color fill = tint * shape.FillColor;
        Color outline = tint * shape.OutlineColor;
        bool shows = fill.a > 0f || (outline.a > 0f && shape.OutlineWidth > 0f);
        if (shows) list.shapes.Add(new DrawShape(shape, fill, outline));
    }

    private void Close(int start, int sortingLayer, int sortingOrder, Matrix3x2 transform)
    {
        int count = list.shapes.Count - start;
        if (count == 0) return;
        target.Add(new DrawItem(DrawItemKind.Shapes, transform, start, count, sortingLayer, sortingOrder, default,
            source, hierarchy, sequence++));
    }
}
