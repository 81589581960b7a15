/*
 * Checks how presses, drags and releases reach UI elements, and what the world behind them gets to
 * see. Each test builds a small tree with the UiScene helpers, sends screen points through the
 * host, then reads two records: the clicks list, filled by button listeners, and the probe's press
 * count. A press the UI takes leaves the count at zero, and one it lets through raises it. xunit
 * makes a new instance for each test, so host, lists and probe start fresh and are disposed
 * afterwards.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Input;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using static Pinfall.Engine.Tests.UI.UiScene;

namespace Pinfall.Engine.Tests.UI;

/// <summary>
/// xunit runs test classes that share a collection one after another, not in parallel.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PointerTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> clicks = new();
    private readonly WorldProbe world = new();

    /// <summary>
    /// The probe takes the place of the world's hit tester, so a press that falls through the UI is
    /// counted, not lost.
    /// </summary>
    public PointerTests() => host.World.WorldHitTester = world;

    public void Dispose() => host.Dispose();

    /// <summary>Stands in for the colliders: counts the presses the UI let through.</summary>
    private sealed class WorldProbe : IPointerHitTester
    {
        public int presses;

        public GameObject? HitTest(Vector2 screen, Vector2 worldPoint)
        {
            // Returning null means no world object receives the press; the count is the only trace
            // it leaves.
            presses++;
            return null;
        }
    }

    /// <summary>
    /// Asks the UI tester directly and so leaves the probe's count alone. Tests can mix it with
    /// taps and still expect exact counts.
    /// </summary>
    private GameObject? HitAt(Vector2 screen) => host.World.UiHitTester!.HitTest(screen, Vector2.Zero);

    /// <summary>
    /// No frame runs between press and release, so callers can check the clicks straight after it.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        host.PressScreen(screen);
        host.ReleaseScreen(screen);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_tap_on_a_button_clicks_it_once(float screenWidth, float screenHeight)
    {
        host.World.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Button play = AddButton(NewCanvas().gameObject, "play", new(0, -300), new(400, 160), clicks);
        Vector2 centre = ScreenCentre(play);

        // The press alone only marks the button; the click has to wait for the release.
        host.PressScreen(centre);
        Assert.True(play.isPressed);
        Assert.Empty(clicks);

        host.ReleaseScreen(centre);
        // Extra frames would show a click that repeats or arrives late, which a check right after
        // the release would miss.
        host.RunFrames(3);
        Assert.False(play.isPressed);
        Assert.Equal(new[] { "play" }, clicks);
        Assert.Equal(0, world.presses);
    }

    [Fact]
    public void Releasing_off_the_button_does_not_click()
    {
        Button play = AddButton(NewCanvas().gameObject, "play", Vector2.Zero, new(400, 160), clicks);

        host.PressScreen(ScreenCentre(play));
        // The button spans x 340 to 740 and y 880 to 1040 on the portrait screen, so (10, 10) is
        // well outside it.
        host.DragToScreen(new Vector2(10, 10));
        host.ReleaseScreen(new Vector2(10, 10));

        Assert.False(play.isPressed);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Each row holds a label, an action that locks the button and one that undoes it. The actions
    /// run only after the test has built its tree, so they can look up the group then.
    /// </summary>
    public static TheoryData<string, Action<Button>, Action<Button>> Locks => new()
    {
        { "not interactable", b => b.interactable = false, b => b.interactable = true },
        { "in a locked group", b => Group(b).interactable = false, b => Group(b).interactable = true },
        { "button disabled", b => b.enabled = false, b => b.enabled = true },
    };

    /// <summary>
    /// Needs the button to sit directly under an object with a CanvasGroup; the null-forgiving
    /// marks make any other tree throw.
    /// </summary>
    private static CanvasGroup Group(Button b) => b.transform.parent!.gameObject.GetComponent<CanvasGroup>()!;

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_locked_button_takes_the_press_but_does_not_click(string why, Action<Button> lockIt, Action<Button> unlock)
    {
        Canvas canvas = NewCanvas();
        GameObject popup = AddStretch(canvas.gameObject, "popup").gameObject;
        // Added for every row, though only the group row changes it, so that all three locks are
        // tried on the same tree.
        popup.AddComponent<CanvasGroup>();
        Button claim = AddButton(popup, "claim", Vector2.Zero, new(400, 160), clicks);

        lockIt(claim);
        Tap(ScreenCentre(claim));
        Assert.Empty(clicks);
        Assert.Equal(0, world.presses); // the image still blocks the world behind it

        // The second tap shows that the lock was what stopped the first, and that the ignored
        // press left nothing behind that blocks or doubles the next click.
        unlock(claim);
        Tap(ScreenCentre(claim));
        Assert.True(clicks.Count == 1, why);
    }

    [Fact]
    public void A_press_taken_while_locked_does_not_click_when_unlocked_before_the_release()
    {
        Button claim = AddButton(NewCanvas().gameObject, "claim", Vector2.Zero, new(400, 160), clicks);
        // Locked at the press and free at the release: the state at the press decides, so
        // unlocking in between must not complete a click.
        claim.interactable = false;
        host.PressScreen(ScreenCentre(claim));
        claim.interactable = true;
        host.ReleaseScreen(ScreenCentre(claim));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_hidden_panel_lets_the_press_through_to_the_world()
    {
        Canvas canvas = NewCanvas();
        GameObject popup = AddStretch(canvas.gameObject, "popup").gameObject;
        popup.AddComponent<Image>();
        Button close = AddButton(popup, "close", Vector2.Zero, new(200, 200), clicks);
        // Taken while the popup is active and reused after it is hidden, so both checks probe the
        // same pixel.
        Vector2 centre = ScreenCentre(close);
        Assert.Same(close.gameObject, HitAt(centre));

        popup.SetActive(false);
        Assert.Null(HitAt(centre));
        Tap(centre);
        // Exactly one, because the probe is asked on the press and not again on the release.
        Assert.Equal(1, world.presses);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_canvas_group_that_does_not_block_raycasts_lets_presses_reach_what_is_behind(bool blocks)
    {
        Canvas canvas = NewCanvas();
        Button play = AddButton(canvas.gameObject, "play", Vector2.Zero, new(400, 160), clicks);
        GameObject fade = AddStretch(canvas.gameObject, "fade").gameObject; // in front of the button
        fade.AddComponent<Image>();
        fade.AddComponent<CanvasGroup>().blocksRaycasts = blocks;

        // Both images cover this point. The fade is the later sibling and wins while it blocks;
        // otherwise the search goes on to the button. The fade is not a child of the button, so a
        // press it takes cannot bubble there.
        Assert.Same(blocks ? fade : play.gameObject, HitAt(ScreenCentre(play)));
        Tap(ScreenCentre(play));
        Assert.Equal(blocks ? 0 : 1, clicks.Count);
    }

    [Fact]
    public void Of_overlapping_buttons_the_later_sibling_is_in_front()
    {
        GameObject canvas = NewCanvas().gameObject;
        Button back = AddButton(canvas, "back", Vector2.Zero, new(400, 400), clicks);
        Button front = AddButton(canvas, "front", new(100, 0), new(400, 400), clicks);
        // The centres are at x 540 and 640, so the midpoint 590 lies inside both 400-wide buttons.
        Vector2 overlap = (ScreenCentre(back) + ScreenCentre(front)) / 2;

        Tap(overlap);
        // Moving the front button to first place draws it behind, so the same point now belongs to
        // the other one.
        front.transform.SetAsFirstSibling();
        Tap(overlap);

        Assert.Equal(new[] { "front", "back" }, clicks);
    }

    [Fact]
    public void A_press_on_a_child_image_bubbles_to_its_button_and_a_caption_is_not_a_target()
    {
        Button level = AddButton(NewCanvas().gameObject, "level", Vector2.Zero, new(400, 200), clicks);
        RectTransform star = AddBox(level.gameObject, "star", new(-100, 0), new(80, 80));
        star.gameObject.AddComponent<Image>();
        RectTransform caption = AddBox(level.gameObject, "caption", new(100, 0), new(150, 80));
        caption.gameObject.AddComponent<Text>().text = "12";

        // The hit test names the star itself; the click still reaches the button because the press
        // climbs to the parent. The caption has no such step: its Text is skipped and the button's
        // own image is hit.
        Assert.Same(star.gameObject, HitAt(ScreenCentre(star)));
        Assert.Same(level.gameObject, HitAt(ScreenCentre(caption)));

        Tap(ScreenCentre(star));
        Tap(ScreenCentre(caption));
        Assert.Equal(new[] { "level", "level" }, clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_in_front_whatever_its_creation_order()
    {
        // Created first but sorted higher, so going by creation order would give the wrong winner.
        // The menu's button fills the whole canvas and therefore lies under every point tried.
        Canvas popups = NewCanvas("popups", sortingOrder: 10);
        Button ok = AddButton(popups.gameObject, "ok", Vector2.Zero, new(300, 300), clicks);
        Canvas menu = NewCanvas("menu", sortingOrder: 0);
        AddButton(menu.gameObject, "menu", Vector2.Zero, new(1080, 1920), clicks);

        Tap(ScreenCentre(ok));
        popups.sortingOrder = -1;
        Tap(ScreenCentre(ok));
        // Two ways of taking a canvas out of hit testing, a disabled component and an inactive
        // object; the null below needs both to work.
        popups.enabled = false;
        menu.gameObject.SetActive(false);
        Assert.Null(HitAt(ScreenCentre(ok)));

        Assert.Equal(new[] { "ok", "menu" }, clicks);
    }

    [Fact]
    public void The_letterbox_bars_belong_to_the_world()
    {
        host.World.Input.ScreenSize = new Vector2(1920, 1080);
        GameObject bg = AddStretch(NewCanvas().gameObject, "bg").gameObject;
        bg.AddComponent<Image>();

        // At this size the game area runs from x 656.25 to 1263.75, so 300 and 1700 fall in the
        // bars although the background stretches over the whole canvas.
        Assert.Null(HitAt(new Vector2(300, 540)));
        Assert.Null(HitAt(new Vector2(1700, 540)));
        Assert.Same(bg, HitAt(new Vector2(960, 540)));
    }

    [Fact]
    public void A_copied_button_has_listeners_of_its_own()
    {
        GameObject canvas = NewCanvas().gameObject;
        Button original = AddButton(canvas, "original", new(0, 400), new(300, 150), clicks);
        Button copy = host.World.Instantiate(original.gameObject, canvas.transform).GetComponent<Button>()!;
        // The copy starts at the original's place; moving it 800 units down keeps the two 150-high
        // buttons apart, so each tap can reach only one.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -400);
        copy.onClick.AddListener(() => clicks.Add("copy"));

        Tap(ScreenCentre(copy));
        Tap(ScreenCentre(original));
        // One entry per tap: the copy did not bring the original's listener along, and the
        // listener added to the copy did not reach the original.
        Assert.Equal(new[] { "copy", "original" }, clicks);
    }

    [Fact]
    public void Hit_testing_allocates_nothing()
    {
        GameObject canvas = NewCanvas().gameObject;
        GameObject popup = AddStretch(canvas, "popup").gameObject;
        popup.AddComponent<CanvasGroup>();
        // Buttons 30 wide at a spacing of 40 leave gaps of 10, and the popup has no image to fill
        // them. Sampling every 10 pixels thus gives both hits and misses.
        for (int i = 0; i < 20; i++) AddButton(popup, "level" + i, new(-400 + i * 40, 0), new(30, 30));
        IPointerHitTester tester = host.World.UiHitTester!;
        // Warm every path the measured loop takes (misses, hits on each button, caches filled on first use).
        for (int i = 0; i < 100; i++) tester.HitTest(new Vector2(i * 10, 960), Vector2.Zero);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) tester.HitTest(new Vector2(i * 10, 960), Vector2.Zero);
        // The second reading is taken as an argument, before the assertion runs, so the
        // assertion's own allocations do not count.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
