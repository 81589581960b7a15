/*
 * Drives a pin's ring with pointer presses, drags and releases, and checks whether the pin leaves
 * or snaps back. Each test takes a pin from the shared stage, aims at the ring's world position
 * and reads the handle, the animator and the pin's flags afterwards. A release counts as a tap if
 * it comes soon enough, and otherwise as a pull judged by distance along the outward axis. Tests
 * about pulling therefore hold for longer than half a second first or drag over several frames.
 * AssertSnappedBack gathers what a refused release must leave behind.
 */
using System.Numerics;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Tests.Pins;

/// <summary>Pulling, tapping and letting go of a pin's ring through the pointer.</summary>
public sealed class PinGestureTests : IDisposable
{
    private const float Near = 1e-3f;
    private readonly PinStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void A_quick_tap_sends_the_pin_out_without_any_drag()
    {
        PinView pin = stage.Pin();
        Vector2 headBefore = pin.Head.transform.position;

        stage.Host.Tap(pin.HandleWorld);

        Assert.False(pin.Handle.activeSelf);
        Assert.True(pin.Anim.IsInState("NormalPin"));
        Assert.True(stage.Sound.IsPlaying(SoundName.drag_pin));
        stage.Host.RunFrames(5);
        // An unrotated pin points outwards along -x, so leaving shows as a fall in x with y
        // unchanged.
        Vector2 travelled = pin.Head.transform.position - headBefore;
        Assert.True(travelled.X < -0.5f && MathF.Abs(travelled.Y) < Near, $"the head went {travelled}");
    }

    // A press is a tap for up to half a second: 30 frames, from any frame it starts on. Presses seen on
    // frames 34, 98 and 211 are ones whose float frame times made 30 frames come out over half a second.
    [Theory]
    [InlineData(33, 30, true)]
    [InlineData(97, 30, true)]
    [InlineData(210, 30, true)]
    [InlineData(210, 31, false)]
    [InlineData(150, 31, false)]
    public void A_press_released_within_half_a_second_is_a_tap(int startFrame, int heldFrames, bool goes)
    {
        PinView pin = stage.Pin();
        // Bringing up the pin uses frames of its own. Were they more than startFrame, the next
        // line would ask for a negative number of frames.
        Assert.True(stage.Host.FrameCount <= startFrame, $"the pin is up only at frame {stage.Host.FrameCount}");
        stage.Host.RunFrames(startFrame - (int)stage.Host.FrameCount);

        stage.Host.Press(pin.HandleWorld);
        // The press itself takes the first held frame, hence one fewer here. With startFrame 33
        // and 30 held frames, the press is seen on frame 34 and 29 more follow before the release.
        stage.Host.RunFrames(heldFrames - 1);
        stage.Host.Release(pin.HandleWorld);

        Assert.Equal(!goes, pin.Handle.activeSelf);
        Assert.Equal(goes, stage.Sound.IsPlaying(SoundName.drag_pin));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(210f)]
    [InlineData(300f)]
    public void A_pull_of_more_than_0_7_outwards_lets_the_pin_go_however_long_it_was_held(float rotation)
    {
        PinView pin = stage.Pin(rotation: rotation);

        // A full second rules out a tap, so only the 0.9 pull, over the 0.7 limit, can let the pin
        // go.
        stage.Pull(pin, outwards: 0.9f, holdFirst: 1.0);

        Assert.True(pin.Pin.isPinOut);
        Assert.True(pin.IsLeaving);
        Assert.True(pin.Check.IsInvoking(pin.Check.MovePinOut));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(160f, true)]
    [InlineData(135f, true)]   // the axis is at 45° to +x: still flat, the pointer's x drives it
    [InlineData(45f, false)]   // the axis is at 135°: upright, the pointer's y drives it
    [InlineData(60f, false)]
    [InlineData(90f, false)]
    public void The_ring_keeps_to_its_axis_following_the_pointers_x_on_flat_pins_and_y_on_upright_ones(float rotation, bool byX)
    {
        PinView pin = stage.Pin(rotation: rotation);
        Vector2 rest = pin.HandleWorld;
        // This offset lies on none of the tested axes, so a ring that simply copied the pointer
        // would fail the axis check.
        Vector2 pointer = rest + new Vector2(-0.5f, -0.35f);

        stage.Host.Press(rest);
        stage.Host.DragTo(pointer);

        Assert.Equal(byX, pin.Pin.IsOx);
        Vector2 moved = pin.HandleWorld - rest;
        Vector2 axis = pin.Outwards;
        // The cross product of movement and axis is zero when they are parallel. With axis (-1,
        // 0), a move of (-0.5, 0) gives 0, while (-0.5, -0.35) would give -0.35.
        Assert.True(MathF.Abs(moved.X * axis.Y - moved.Y * axis.X) < Near, $"the ring left its axis: moved {moved}");
        float followed = byX ? pin.HandleWorld.X - pointer.X : pin.HandleWorld.Y - pointer.Y;
        Assert.True(MathF.Abs(followed) < Near, $"the ring is {followed} off the pointer");
        Assert.True(pin.Anim.GetBool("HoldPin"));
    }

    [Theory]
    [InlineData(false, false)] // released straight after the jump: that frame still read the rest distance
    [InlineData(true, true)]   // one more held frame reads the far distance
    public void The_pull_out_test_reads_the_distance_the_ring_had_at_the_start_of_the_frame(bool holdOneMoreFrame, bool letsGo)
    {
        PinView pin = stage.Pin();
        Vector2 rest = pin.HandleWorld;
        Vector2 far = rest + pin.Outwards * 2f;

        stage.Host.Press(rest);
        // Past the tap limit, so the release is judged by distance alone.
        stage.Host.RunSeconds(0.6);
        stage.Host.DragTo(far);
        // The ring has jumped two units out, but this frame's test ran on the distance from before
        // the jump.
        Assert.False(pin.Pin.isPinOut);
        if (holdOneMoreFrame) stage.Host.RunFrame();
        stage.Host.Release(far);

        Assert.Equal(letsGo, pin.IsLeaving);
        if (!letsGo) AssertSnappedBack(pin);
    }

    [Fact]
    public void A_slow_press_without_movement_snaps_back_and_shakes_the_head()
    {
        PinView pin = stage.Pin();
        Vector2 headBefore = pin.Head.transform.position;

        stage.Host.Press(pin.HandleWorld);
        stage.Host.RunSeconds(0.6);
        stage.Host.Release(pin.HandleWorld);

        AssertSnappedBack(pin);
        // Long enough for a delayed departure to show; the head must end exactly where it began.
        stage.Host.RunSeconds(3);
        Assert.Equal(headBefore, pin.Head.transform.position);
        Assert.True(pin.Handle.activeSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Dragging_inwards_however_far_never_lets_the_pin_go(float rotation)
    {
        PinView pin = stage.Pin(rotation: rotation);

        // Three units is far over 0.7 in length, so this fails if the distance is taken without
        // its direction.
        stage.Pull(pin, outwards: -3f, frames: 20, holdFirst: 0.6);

        Assert.False(pin.Pin.isPinOut);
        AssertSnappedBack(pin);
    }

    [Fact]
    public void A_ring_pulled_out_past_0_7_and_pushed_back_in_before_release_snaps_back()
    {
        PinView pin = stage.Pin();
        Vector2 rest = pin.HandleWorld;

        stage.Host.Press(rest);
        stage.Host.DragTo(rest + pin.Outwards, 10);
        // The pull-out test lags the ring by a frame, so one more is needed before the flag
        // reflects the full unit of pull.
        stage.Host.RunFrame();
        Assert.True(pin.Pin.isPinOut);
        stage.Host.DragTo(rest - pin.Outwards * 0.3f, 10);
        stage.Host.Release(rest - pin.Outwards * 0.3f);

        Assert.False(pin.Pin.isPinOut);
        AssertSnappedBack(pin);
    }

    /// <summary>
    /// Call it right after the release, while the head is still in its Shake state. IsInvoking
    /// without an argument covers any scheduled call, so no departure may be pending.
    /// </summary>
    private static void AssertSnappedBack(PinView pin)
    {
        Assert.True(pin.Handle.activeSelf);
        Assert.Equal(Vector2.Zero, pin.Handle.transform.localPosition);
        Assert.True(pin.Anim.IsInState("Shake"));
        Assert.False(pin.Anim.GetBool("HoldPin"));
        Assert.False(pin.Check.IsInvoking());
    }
}
