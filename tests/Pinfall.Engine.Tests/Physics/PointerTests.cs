/*
 * Tests which object receives a pointer press on a world collider and what it hears until the
 * release. Pins are static boxes with a handler that writes the object's name and the event into
 * the fixture's log, so one list shows both the receiver and the order. The receiver is chosen
 * when the press begins and stays the same until release, so the tests vary what lies under that
 * first point.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

/// <summary>Presses on world colliders, through the real hit test and the world's pointer routing.</summary>
public sealed class PointerTests : PhysicsFixture
{
    private sealed class Handle : Behaviour
    {
        /// <summary>
        /// Has to be assigned right after the component is added; a press before that would fail on
        /// a null list.
        /// </summary>
        public List<string> log = null!;

        protected internal override void OnMouseDown() => log.Add(name + ".down");

        protected internal override void OnMouseDrag() => log.Add(name + ".drag");

        protected internal override void OnMouseUp() => log.Add(name + ".up");
    }

    /// <summary>Stands in for a renderer's place in the drawing order.</summary>
    private sealed class Drawn : Behaviour, ISortingOrder
    {
        public int SortingLayerValue { get; set; }

        public int sortingOrder { get; set; }
    }

    private GameObject Pin(string name, Vector2 at, Vector2 size)
    {
        GameObject pin = StaticBox(name, at, size);
        pin.AddComponent<Handle>().log = log;
        return pin;
    }

    [Fact]
    public void A_press_on_a_pin_drags_it_wherever_the_pointer_goes_until_release()
    {
        Pin("Pin", new Vector2(0f, 1f), new Vector2(2f, 0.3f));

        // The pin covers x -1 to 1 and y 0.85 to 1.15, so the press hits it and both drags lie
        // outside. Each DragTo gives one drag call, and the release at the last drag point adds
        // none.
        host.Press(new Vector2(0.5f, 1f));
        host.DragTo(new Vector2(1.5f, 3f)); // well off the pin
        host.DragTo(new Vector2(2f, 4f));
        host.Release(new Vector2(2f, 4f));

        Assert.Equal(new[] { "Pin.down", "Pin.drag", "Pin.drag", "Pin.up" }, log);
    }

    [Fact]
    public void A_press_on_empty_space_sends_nothing()
    {
        Pin("Pin", new Vector2(0f, 1f), new Vector2(2f, 0.3f));
        host.Press(new Vector2(0f, -2f));
        // The pointer now moves onto the pin with the button held, but the press began on nothing,
        // so the pin does not pick it up.
        host.DragTo(new Vector2(0f, 1f));
        host.Release(new Vector2(0f, 1f));
        Assert.Empty(log);
    }

    [Fact]
    public void A_trigger_takes_presses_but_a_hidden_or_disabled_collider_or_the_ignore_raycast_layer_does_not()
    {
        GameObject trigger = Pin("Trigger", new Vector2(0f, 2f), Vector2.One);
        trigger.GetComponent<BoxCollider2D>()!.isTrigger = true;
        GameObject hidden = Pin("Hidden", new Vector2(0f, 0f), Vector2.One);
        hidden.SetActive(false);
        GameObject off = Pin("Off", new Vector2(0f, -2f), Vector2.One);
        off.GetComponent<BoxCollider2D>()!.enabled = false;
        GameObject ignored = Pin("Ignored", new Vector2(0f, -4f), Vector2.One);
        ignored.layer = LayerTable.IgnoreRaycast;

        // The four unit boxes lie 2 apart, so each tap can reach just one of them, and a collider
        // that wrongly took its tap would add its own down and up lines.
        foreach (float y in new[] { 2f, 0f, -2f, -4f }) host.Tap(new Vector2(0f, y));

        Assert.Equal(new[] { "Trigger.down", "Trigger.up" }, log);
    }

    [Fact]
    public void Of_overlapping_colliders_the_one_drawn_on_top_takes_the_press_then_the_one_made_last()
    {
        GameObject back = Pin("Back", Vector2.Zero, Vector2.One * 2f);
        GameObject front = Pin("Front", Vector2.Zero, Vector2.One);
        // Both boxes cover the origin and neither has a sorting order yet, so creation order
        // decides and Front, made later, wins.
        host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Front.down", "Front.up" }, log);

        // The drawing order wins over creation; a renderer on a parent counts for its children.
        var holder = new GameObject("Holder");
        holder.AddComponent<Drawn>().sortingOrder = 5;
        back.transform.SetParent(holder.transform);
        // Back takes order 5 from its new parent, which beats Front's own 3 although Front was
        // made later.
        front.AddComponent<Drawn>().sortingOrder = 3;
        log.Clear();
        host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Back.down", "Back.up" }, log);

        // A higher sorting layer beats any order inside a lower one.
        front.GetComponent<Drawn>()!.SortingLayerValue = 1;
        log.Clear();
        // Front is now at layer 1 with order 3 and Back at layer 0 with order 5: the layer is
        // compared first, and the order decides only within one layer.
        host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Front.down", "Front.up" }, log);
    }

    [Fact]
    public void A_collider_on_a_child_sends_the_press_to_the_child_object()
    {
        var group = new GameObject("Group");
        GameObject handle = group.CreateChild("Handle");
        handle.AddComponent<BoxCollider2D>();
        handle.AddComponent<Handle>().log = log;
        // The parent holds the body and a handler too, so a press passed on to the body's object,
        // as collision calls are, would show up as "Group" lines.
        group.AddComponent<Handle>().log = log;
        group.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Handle.down", "Handle.up" }, log);
    }
}
