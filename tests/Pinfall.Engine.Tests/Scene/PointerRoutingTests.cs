/*
 * Checks who receives a pointer press, drag and release when a UI object and a world object
 * compete for it. The constructor plugs two fake hit testers into the host's world, and a test
 * decides what lies under the pointer by setting their hit field between steps. Handlers on the
 * objects write to one shared log, so comparing that list proves the order of calls and also that
 * no other handler was called.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Input;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Scene;

/// <summary>Routing of presses between the UI layer and world objects, with hit testers faked.</summary>
public sealed class PointerRoutingTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> log = new();
    private readonly FakeHitTester ui = new();
    private readonly FakeHitTester world = new();

    public PointerRoutingTests()
    {
        host.World.UiHitTester = ui;
        host.World.WorldHitTester = world;
    }

    public void Dispose() => host.Dispose();

    private sealed class FakeHitTester : IPointerHitTester
    {
        public GameObject? hit;
        /// <summary>
        /// Both coordinates are ignored, so the answer stays the same wherever the pointer moves
        /// until a test changes the field; null means nothing was hit.
        /// </summary>
        public GameObject? HitTest(Vector2 screen, Vector2 worldPoint) => hit;
    }

    private sealed class Handle : Behaviour
    {
        public List<string> log = null!;
        /// <summary>
        /// Down and drag log the world x to one decimal, which shows that the position is already
        /// up to date when the callback runs.
        /// </summary>
        protected internal override void OnMouseDown() => log.Add($"down@{Pinfall.Engine.Input.Input.mouseWorldPosition.X:0.0}");
        protected internal override void OnMouseDrag() => log.Add($"drag@{Pinfall.Engine.Input.Input.mouseWorldPosition.X:0.0}");
        protected internal override void OnMouseUp() => log.Add("up");
    }

    private sealed class UiButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> log = null!;
        public void OnPointerDown(PointerEventData e) => log.Add("ui-down");
        public void OnPointerUp(PointerEventData e) => log.Add("ui-up");
        public void OnPointerClick(PointerEventData e) => log.Add("ui-click");
    }

    [Fact]
    public void A_world_press_gets_down_then_drag_every_held_frame_wherever_the_pointer_goes_then_up()
    {
        var pin = new GameObject("LockDrag");
        pin.AddComponent<Handle>().log = log;
        world.hit = pin;
        host.Press(new Vector2(0, 0));
        world.hit = null; // the pointer leaves the collider: the drag still belongs to the pin
        host.DragTo(new Vector2(1, 0));
        host.RunFrame();
        // The release frame gives up and no further drag: x = 2.0 never shows in the log, though
        // the pointer moved there.
        host.Release(new Vector2(2, 0));
        Assert.Equal(new[] { "down@0.0", "drag@1.0", "drag@1.0", "up" }, log);
    }

    [Fact]
    public void The_ui_takes_a_press_first_and_bubbles_it_from_a_child_to_its_handler()
    {
        var button = new GameObject("Play");
        button.AddComponent<UiButton>().log = log;
        // The label has no handler of its own, so the press has to climb to the button to be
        // logged.
        var label = button.CreateChild("Label");
        var pin = new GameObject("pin");
        pin.AddComponent<Handle>().log = log;
        ui.hit = label;
        world.hit = pin;

        // The pin is under the pointer too and writes to the same log, so a press leaking through
        // to the world would show up as an extra entry.
        host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "ui-down", "ui-up", "ui-click" }, log);

        log.Clear();
        host.Press(Vector2.Zero);
        ui.hit = null; // released somewhere else: no click
        // The button still gets its up because it took the down, and the pin gets nothing even
        // though the UI no longer covers it.
        host.Release(Vector2.Zero);
        Assert.Equal(new[] { "ui-down", "ui-up" }, log);
    }

    [Fact]
    public void Pressing_a_buttons_icon_and_releasing_on_its_background_still_clicks()
    {
        var button = new GameObject("Play");
        button.AddComponent<UiButton>().log = log;
        var icon = button.CreateChild("Icon");
        ui.hit = icon;
        host.Press(Vector2.Zero);
        // The raw hit differs between press and release, icon then button, but both lead to the
        // same handler, and that is enough for a click.
        ui.hit = button;
        host.Release(Vector2.Zero);
        Assert.Equal(new[] { "ui-down", "ui-up", "ui-click" }, log);
    }

    [Fact]
    public void A_tap_between_two_frames_still_gives_a_press_frame_and_a_release_frame()
    {
        var pin = new GameObject("pin");
        pin.AddComponent<Handle>().log = log;
        world.hit = pin;
        // Both events arrive before any frame runs. They must be spread over two frames, or game
        // code that looks once per frame would miss the tap; this screen point logs as world x
        // 0.0.
        host.World.Input.PressPointer(new Vector2(540, 960));
        host.World.Input.ReleasePointer(new Vector2(540, 960));
        host.RunFrame();
        Assert.Equal(new[] { "down@0.0" }, log);
        host.RunFrame();
        Assert.Equal(new[] { "down@0.0", "up" }, log);
    }

    [Fact]
    public void Hiding_the_pressed_object_ends_its_drag_without_a_release_call()
    {
        var pin = new GameObject("pin");
        pin.AddComponent<Handle>().log = log;
        world.hit = pin;
        host.Press(Vector2.Zero);
        // The tester goes on returning the pin, so it is the pin's inactive state, not a missed
        // hit, that silences both drag and up.
        pin.SetActive(false);
        host.DragTo(Vector2.One);
        host.Release(Vector2.One);
        Assert.Equal(new[] { "down@0.0" }, log);
    }
}
