using System.Numerics;
using System.Runtime.InteropServices;
using Pinfall.Engine.UI;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// Everything one frame shows, for the host to turn into pixels: the world items back to front (by
/// sorting layer, then sorting order, then the scene's depth-first order), then the UI items back to
/// front in screen pixels. The list is refilled every frame; read it before the next frame runs.
/// </summary>
public sealed class DrawList
{
    internal readonly List<DrawItem> world = new();
    internal readonly List<DrawItem> ui = new();
    internal readonly List<DrawShape> shapes = new();
    internal readonly List<ParticleVertex> particles = new();
    internal readonly List<FluidBatch> fluids = new();
    internal readonly List<UiDrawItem> uiElements = new();

    /// <summary>World items, back to front.</summary>
    public ReadOnlySpan<DrawItem> WorldItems => CollectionsMarshal.AsSpan(world);

    /// <summary>UI items, back to front, drawn over the world.</summary>
    public ReadOnlySpan<DrawItem> UiItems => CollectionsMarshal.AsSpan(ui);

    /// <summary>The colour the screen is cleared to: the main camera's background.</summary>
    public Color BackgroundColor { get; internal set; } = Color.Black;

    /// <summary>The camera mapping the world items are seen through.</summary>
    public IView View { get; internal set; } = OrthographicView.Default;

    /// <summary>Size of the screen in pixels the UI items were laid out for.</summary>
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>The frame that filled the list.</summary>
    public long Frame { get; internal set; }

    public ReadOnlySpan<DrawShape> ShapesOf(in DrawItem item)
        => item.Kind == DrawItemKind.Shapes ? CollectionsMarshal.AsSpan(shapes).Slice(item.Start, item.Count) : default;

    public ReadOnlySpan<ParticleVertex> ParticlesOf(in DrawItem item)
        => item.Kind == DrawItemKind.Particles ? CollectionsMarshal.AsSpan(particles).Slice(item.Start, item.Count) : default;

    public FluidBatch FluidOf(in DrawItem item)
        => item.Kind == DrawItemKind.Fluid ? fluids[item.Start] : throw new ArgumentException("Not a fluid item.", nameof(item));

    public UiDrawItem UiElementOf(in DrawItem item)
        => item.Kind == DrawItemKind.UiElement ? uiElements[item.Start] : throw new ArgumentException("Not a UI element item.", nameof(item));

    internal void Clear()
    {
        world.Clear();
        ui.Clear();
        shapes.Clear();
        particles.Clear();
        fluids.Clear();
        uiElements.Clear();
    }
}
