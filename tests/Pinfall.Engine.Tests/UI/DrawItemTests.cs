/*
 * Checks the list of draw items that the UI system builds from the canvases: its order, what is
 * left out, the pixel values an item carries, and that collecting again allocates nothing. Scenes
 * are built with the UiScene helpers, then CollectDrawItems walks them into a reused list. Order
 * goes by the sortingOrder of the canvas, then parent before children, then siblings as they were
 * added. Scales and alphas multiply down the hierarchy.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using static Pinfall.Engine.Tests.UI.UiScene;

namespace Pinfall.Engine.Tests.UI;

/// <summary>
/// Being in one collection with TweenTimingTests keeps xUnit from running the two allocation tests
/// side by side.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class DrawItemTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<UiDrawItem> items = new();

    public void Dispose() => host.Dispose();

    private UiSystem Ui => host.World.GetSystem<UiSystem>()!;

    private static T Add<T>(RectTransform rt) where T : Graphic, new() => rt.gameObject.AddComponent<T>();

    /// <summary>
    /// Collects afresh on each call, so a second call shows changes made to the scene in between.
    /// </summary>
    private List<string> DrawnNames()
    {
        Ui.CollectDrawItems(items);
        return items.Select(i => i.Source.name).ToList();
    }

    [Fact]
    public void Items_come_by_canvas_order_then_parent_before_children_in_sibling_order()
    {
        Canvas hud = NewCanvas("hud", sortingOrder: 5);
        Add<Text>(AddBox(hud.gameObject, "coins", Vector2.Zero, new(200, 80)));
        Canvas menu = NewCanvas("menu", sortingOrder: 0);
        GameObject m = menu.gameObject;
        Add<Image>(AddStretch(m, "bg"));
        RectTransform panel = AddBox(m, "panel", Vector2.Zero, new(800, 1000));
        Add<Image>(panel);
        Add<Text>(AddBox(panel.gameObject, "title", new(0, 400), new(600, 100)));
        // Must be missing from the list because its object is inactive, as glow must be because
        // its component is disabled.
        Add<Image>(AddBox(panel.gameObject, "badge", Vector2.Zero, new(50, 50))).gameObject.SetActive(false);
        RectTransform button = AddBox(panel.gameObject, "button", new(0, -300), new(400, 150));
        Add<Image>(button);
        Add<Text>(AddStretch(button.gameObject, "label"));
        Add<Image>(AddStretch(button.gameObject, "glow")).enabled = false;
        Add<Image>(AddBox(m, "footer", new(0, -900), new(1080, 120)));
        GameObject toast = AddBox(m, "toast", Vector2.Zero, new(600, 200)).gameObject;
        toast.AddComponent<Canvas>().sortingOrder = 7; // a layer of its own, over the hud
        Add<Image>(AddStretch(toast, "toastBg"));

        Assert.Equal(new[] { "bg", "panel", "title", "button", "label", "footer", "coins", "toastBg" }, DrawnNames());

        // At -1 the hud goes below the menu's 0 and is drawn first. With its canvas disabled, the
        // toast does not fall back into the menu's layer: toastBg disappears altogether.
        hud.sortingOrder = -1;
        toast.GetComponent<Canvas>()!.enabled = false;
        Assert.Equal(new[] { "coins", "bg", "panel", "title", "button", "label", "footer" }, DrawnNames());
    }

    [Fact]
    public void An_item_carries_pixels_scaled_by_the_screen_and_the_element_and_alpha_from_every_group()
    {
        host.World.Input.ScreenSize = new Vector2(1920, 1080); // 0.5625 px a unit
        GameObject popup = AddStretch(NewCanvas().gameObject, "popup").gameObject;
        popup.AddComponent<CanvasGroup>().alpha = 0.5f;
        GameObject content = popup.CreateChild("content");
        content.AddComponent<CanvasGroup>().alpha = 0.5f;
        RectTransform button = AddBox(content, "button", Vector2.Zero, new(400, 200));
        button.transform.localScale = new Vector2(0.5f, 0.5f); // squashed while pressed
        Image image = Add<Image>(button);
        image.color = new Color(1, 0, 0, 0.8f);
        image.sprite = "btn_green";
        image.shape = ImageShape.Rounded;
        image.cornerRadius = 40;
        image.fillAmount = 0.3f;
        image.preserveAspect = true;
        Text label = Add<Text>(AddStretch(button.gameObject, "label"));
        label.text = "PLAY";
        label.fontSize = 60;
        label.alignment = TextAlignment.UpperLeft;

        Ui.CollectDrawItems(items);

        Assert.Equal(2, items.Count);
        UiDrawItem img = items[0], txt = items[1];
        // One unit is 0.5625 * 0.5 = 0.28125 px, so 400 x 200 becomes 112.5 x 56.25. Centred on
        // the screen at (960, 540), the corner is at 960 - 56.25 = 903.75 and 540 - 28.125 =
        // 511.875.
        var rect = new UiRect(903.75f, 511.875f, 112.5f, 56.25f);
        Assert.Equal(UiDrawKind.Image, img.Kind);
        RectLayoutTests.AssertRect(rect, img.ScreenRect);
        // Both groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2. The label's
        // colour is left at its default and comes out at 0.25, the product of the groups alone.
        Assert.Equal(0.2f, img.Color.a, 5);
        Assert.Equal(0.2f, image.effectiveAlpha, 5);
        Assert.Equal((1f, 0f, 0f), (img.Color.r, img.Color.g, img.Color.b));
        Assert.Equal(("btn_green", ImageShape.Rounded, 0.3f, true), (img.Sprite, img.Shape, img.FillAmount, img.PreserveAspect));
        // Lengths inside an item shrink with its rectangle: 40 * 0.28125 = 11.25 here, and 60 *
        // 0.28125 = 16.875 for the font size below.
        Assert.Equal(11.25f, img.CornerRadius, 4);

        Assert.Equal(UiDrawKind.Text, txt.Kind);
        // The label is stretched over the button and takes on its squash, hence the same
        // rectangle.
        RectLayoutTests.AssertRect(rect, txt.ScreenRect);
        Assert.Equal(("PLAY", TextAlignment.UpperLeft), (txt.Text, txt.Alignment));
        Assert.Equal(16.875f, txt.FontSize, 4);
        Assert.Equal(0.25f, txt.Color.a, 5);

        // What a single widget reports agrees with the walk over the canvas.
        Assert.Equal(img, image.GetDrawItem());
        Assert.Equal(txt, label.GetDrawItem());
    }

    [Fact]
    public void Collecting_into_a_reused_list_allocates_nothing()
    {
        GameObject canvas = NewCanvas().gameObject;
        GameObject grid = AddStretch(canvas, "levels").gameObject;
        grid.AddComponent<CanvasGroup>();
        for (int i = 0; i < 20; i++)
        {
            RectTransform cell = AddBox(grid, "level" + i, new(-400 + i * 40, 0), new(30, 30));
            Add<Image>(cell);
            Add<Text>(AddStretch(cell.gameObject, "number")).text = (i + 1).ToString();
        }
        // This first collection grows the list to its 40 items, an image and a text for each of 20
        // cells. It comes before the measurement so that the growth is not counted.
        Ui.CollectDrawItems(items);
        Assert.Equal(40, items.Count);

        // The counter covers the current thread, so allocations made by other threads do not
        // disturb the comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Ui.CollectDrawItems(items);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
