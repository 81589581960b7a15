/*
 * Checks what reaches the draw list, in which order, and with which transform and colours. Most
 * tests place boxes through Box, run a frame and compare the names that WorldSources reads back to
 * front; others look into single items for their shapes or fluid batches. Fluid and Overlay stand
 * for the two ways to supply custom items: a component in the scene, and a plain object registered
 * with the render system.
 */
using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly ArtScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// With no parent given the box becomes a new root, so creation order sets its place among
    /// equals; with a parent it is added as that object's child.
    /// </summary>
    private ShapeRenderer Box(string name, string layer = SortingLayers.Default, int order = 0, GameObject? parent = null)
    {
        GameObject go = parent is null ? scene.Create(name) : parent.CreateChild(name);
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void World_items_sort_by_layer_then_order_then_depth_first_scene_order()
    {
        // The extreme orders here and on "back" show that the layer is compared first: -50 still
        // draws last and 99 still draws first.
        Box("effects", SortingLayers.Effects, order: -50);
        Box("front", SortingLayers.Foreground);
        Box("back", SortingLayers.Background, order: 99);
        Box("unknownLayer", "Nope", order: 2); // sorts as Default
        Box("high", order: 5);
        ShapeRenderer parent = Box("parent");
        Box("later");
        Box("child", parent: parent.gameObject); // created after "later", but drawn with its parent

        scene.Host.RunFrame();
        // Within the Default layer, "parent", "child" and "later" share order 0 and fall back to
        // scene order, then come order 2 and order 5.
        Assert.Equal(new[] { "back", "parent", "child", "later", "unknownLayer", "high", "front", "effects" }, scene.WorldSources());

        // As the newest root the child now follows "later", which shows that the tie is broken by
        // the present hierarchy and not by creation time.
        parent.transform.GetChild(0).SetParent(null); // now the newest root
        scene.Host.RunFrame();
        Assert.Equal(new[] { "back", "parent", "later", "child", "unknownLayer", "high", "front", "effects" }, scene.WorldSources());
    }

    [Fact]
    public void Hidden_disabled_and_transparent_things_draw_nothing()
    {
        Box("shown");
        Box("hidden").gameObject.SetActive(false);
        GameObject hiddenParent = scene.Create("hiddenParent");
        Box("underHidden", parent: hiddenParent);
        hiddenParent.SetActive(false);
        Box("disabled").enabled = false;
        Box("clearTint").color = Color.White.WithAlpha(0f);
        Box("clearFill").fillColor = Color.Clear;
        ShapeRenderer outlined = Box("outlineOnly");
        // A clear fill alone does not hide a shape: a visible outline with a width above 0 still
        // gets it drawn.
        outlined.fillColor = Color.Clear;
        outlined.outlineColor = Color.Black;
        outlined.outlineWidth = 0.02f;
        ShapeRenderer goes = Box("destroyed");

        // Destroyed at once rather than at the end of the frame, so that the frame below already
        // runs without it.
        EngineObject.DestroyImmediate(goes.gameObject);
        scene.Host.RunFrame();
        Assert.Equal(new[] { "shown", "outlineOnly" }, scene.WorldSources());

        // "underHidden" comes back between the other two because its parent was created between
        // them; being hidden did not cost it its place.
        hiddenParent.SetActive(true);
        scene.Host.RunFrame();
        Assert.Equal(new[] { "shown", "underHidden", "outlineOnly" }, scene.WorldSources());
    }

    [Fact]
    public void Shapes_carry_the_object_transform_and_tint_times_shape_colour()
    {
        ShapeRenderer bar = Box("bar");
        bar.transform.position = new Vector2(1f, 2f);
        bar.transform.localRotation = 90f;
        bar.shape = ShapeKind.RoundedRectangle;
        bar.size = new Vector2(1.5f, 0.15f);
        bar.cornerRadius = 0.05f;
        bar.fillColor = new Color(0.5f, 1f, 1f, 1f);
        bar.color = new Color(1f, 0.5f, 1f, 0.5f);

        scene.Host.RunFrame();
        DrawItem item = Assert.Single(scene.Drawn.WorldItems.ToArray());
        // A turn of 90 degrees takes (1, 0) to (0, 1), and adding the position (1, 2) gives (1,
        // 3). The size is not part of this transform; it stays in the shape, as checked below.
        Approx.Equal(new Vector2(1f, 3f), Vector2.Transform(Vector2.UnitX, item.Transform));
        DrawShape shape = Assert.Single(scene.Drawn.ShapesOf(item).ToArray());
        Assert.Equal(ShapeKind.RoundedRectangle, shape.Shape.Kind);
        Assert.Equal(new Vector2(1.5f, 0.15f), shape.Shape.Size);
        // Tint and fill multiply channel by channel: (1 * 0.5, 0.5 * 1, 1 * 1, 0.5 * 1).
        Approx.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), shape.FillColor);
    }

    /// <summary>
    /// Being a component in the scene, it is asked for its items without a call to AddSource, and
    /// hiding its object silences it.
    /// </summary>
    private sealed class Fluid : Behaviour, IDrawSource
    {
        public readonly Vector2[] positions = { new(0f, 0f), new(0.1f, 0f), new(0.2f, 0f) };

        public void CollectDrawItems(DrawListBuilder draw)
            => draw.AddFluid(SortingLayers.ValueOf(SortingLayers.Foreground), 0, new FluidBatch("water", new Color(0.2f, 0.5f, 1f, 0.8f), 0.06f, positions));
    }

    /// <summary>
    /// It belongs to no game object, so it draws only between AddSource and RemoveSource.
    /// </summary>
    private sealed class Overlay : IDrawSource
    {
        public void CollectDrawItems(DrawListBuilder draw)
            => draw.AddShape(SortingLayers.ValueOf(SortingLayers.Effects), 0, Matrix3x2.Identity, new VectorShape { Kind = ShapeKind.Circle }, Color.White);
    }

    [Fact]
    public void Draw_sources_add_fluid_batches_and_shapes_in_sorted_place()
    {
        // Order 1 puts the box just after the fluid, which uses order 0 in the same layer.
        Box("front", SortingLayers.Foreground, order: 1);
        scene.Create("water").AddComponent<Fluid>();
        var overlay = new Overlay();
        scene.Render.AddSource(overlay);

        scene.Host.RunFrame();
        DrawItem[] items = scene.Drawn.WorldItems.ToArray();
        Assert.Equal(new[] { DrawItemKind.Fluid, DrawItemKind.Shapes, DrawItemKind.Shapes }, items.Select(i => i.Kind));
        FluidBatch water = scene.Drawn.FluidOf(items[0]);
        Assert.Equal("water", water.Tag);
        Assert.Equal(new Vector2(0.2f, 0f), water.Positions.Span[2]);
        Assert.Same(overlay, items[2].Source);

        // Each source leaves in its own way, the plain one by removal and the component by hiding
        // its object, so only the box remains.
        scene.Render.RemoveSource(overlay);
        scene.World.Find("water")!.SetActive(false);
        scene.Host.RunFrame();
        Assert.Equal(new[] { "front" }, scene.WorldSources());
    }
}
