/*
 * Checks that a skeleton placed in the UI is drawn together with its canvas: in the right order,
 * at the right place on screen and with its group's transparency. Two helpers build rect elements
 * and Box skeletons under a parent, a frame is run, and the tests read back the recorded UI items.
 * A second test covers the cases where nothing may be drawn.
 */
using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Tests.Rendering;
using Pinfall.Engine.UI;

namespace Pinfall.Engine.Tests.Skeletons;

public sealed class SkeletonGraphicTests : IDisposable
{
    private readonly ArtScene scene = new();

    public void Dispose() => scene.Dispose();

    private static RectTransform Element(GameObject parent, string name, Vector2 offset, Vector2 size)
    {
        // The rect transform is added first, so it is in place when a caller adds an image or
        // skeleton to the same object.
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return rt;
    }

    private SkeletonGraphic Skeleton(GameObject parent, string name, Vector2 offset)
    {
        var graphic = Element(parent, name, offset, new Vector2(300f, 300f)).gameObject.AddComponent<SkeletonGraphic>();
        // Box has two slots, box and lid, so a visible skeleton adds two items to the drawing.
        graphic.skeletonData = scene.Load<SkeletonData>("Skeletons/Box");
        return graphic;
    }

    [Fact]
    public void A_ui_skeleton_draws_with_its_canvas_in_tree_order_on_its_rect_pivot()
    {
        scene.World.Input.ScreenSize = new Vector2(540f, 960f); // half the reference size: half a pixel per unit
        GameObject popup = scene.Create("Popup");
        // The popup is created first but has the higher sorting order, so its items must come
        // after the whole shop.
        popup.AddComponent<Canvas>().sortingOrder = 5;
        Element(popup, "Dialog", Vector2.Zero, new Vector2(800f, 600f)).gameObject.AddComponent<Image>();
        Skeleton(popup, "Reward", new Vector2(0f, 100f));

        GameObject shop = scene.Create("Shop");
        shop.AddComponent<Canvas>();
        Element(shop, "Back", Vector2.Zero, new Vector2(1080f, 1920f)).gameObject.AddComponent<Image>();
        SkeletonGraphic preview = Skeleton(shop, "Preview", new Vector2(0f, -200f));
        preview.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Element(shop, "Front", Vector2.Zero, new Vector2(100f, 100f)).gameObject.AddComponent<Image>();
        scene.Create("Camera").AddComponent<Camera>();

        scene.Host.RunFrame();
        DrawItem[] ui = scene.Drawn.UiItems.ToArray();
        // Within a canvas the order follows the tree: the skeleton's two items stay together
        // between the images before and after it.
        Assert.Equal(new[] { "Back", "Preview", "Preview", "Front", "Dialog", "Reward", "Reward" },
            ui.Select(i => ((Component)i.Source!).gameObject.name));
        Assert.Equal(DrawItemKind.UiElement, ui[0].Kind);
        Assert.Equal("Back", scene.Drawn.UiElementOf(ui[0]).Source.gameObject.name);
        // The skeletons must show up in the UI list alone, or they would be drawn a second time
        // with the world.
        Assert.Empty(scene.Drawn.WorldItems.ToArray());

        // The preview's pivot is 200 units below the centre: (540, 760) on the canvas, (270, 580) on screen.
        // The lid bone sits 0.5 skeleton units = 50 units = 25 pixels above it (y runs down on screen).
        Approx.Equal(new Vector2(270f, 580f), Vector2.Transform(Vector2.Zero, ui[1].Transform));
        Approx.Equal(new Vector2(270f, 555f), Vector2.Transform(Vector2.Zero, ui[2].Transform));
        // One skeleton unit along x is 100 canvas units, or 50 pixels at half scale: 270 + 50 =
        // 320.
        Approx.Equal(new Vector2(320f, 555f), Vector2.Transform(Vector2.UnitX, ui[2].Transform));
        // The alpha of 0.5 comes from the canvas group on the preview's own object.
        Approx.Equal(new Color(0.6667f, 0.3333f, 0.1333f, 0.5f), scene.Drawn.ShapesOf(ui[1])[0].FillColor, 0.01f);

        preview.Play("open", loop: false);
        // 30 frames are 0.5 s, enough for the one-shot to finish; the lid then holds its final
        // angle.
        scene.Host.RunFrames(30);
        Assert.True(preview.state.GetCurrent(0)!.IsComplete);
        Approx.Equal(100f, preview.skeleton.FindBone("lid")!.Rotation);
    }

    [Fact]
    public void A_ui_skeleton_outside_any_canvas_or_hidden_draws_nothing()
    {
        SkeletonGraphic loose = scene.Create("Loose").AddComponent<SkeletonGraphic>();
        // Both skeletons get valid data, so the empty result comes from the missing canvas and the
        // inactive object, not from having nothing to draw.
        loose.skeletonData = scene.Load<SkeletonData>("Skeletons/Box");
        GameObject shop = scene.Create("Shop");
        shop.AddComponent<Canvas>();
        SkeletonGraphic hidden = Skeleton(shop, "Hidden", Vector2.Zero);
        hidden.gameObject.SetActive(false);

        scene.Host.RunFrame();
        Assert.Empty(scene.Drawn.UiItems.ToArray());
    }
}
