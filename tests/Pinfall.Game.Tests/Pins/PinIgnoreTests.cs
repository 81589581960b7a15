/*
 * Checks that a pin ignores the pointer while a popup is open or after the hero has won or lost.
 * Each test gets a fresh stage with a bare hero and one pin group, and plays the pin through the
 * host's simulated pointer. Decide turns a theory's reason into the matching flag on the level
 * controller or the hero, either midway through a drag or before the pin is touched.
 */
using System.Numerics;
using Pinfall.Game.Characters;

namespace Pinfall.Game.Tests.Pins;

/// <summary>Pins leave the pointer alone while a popup covers the level and once the level is decided.</summary>
public sealed class PinIgnoreTests : IDisposable
{
    private readonly PinStage stage = new();
    private readonly Hero hero;
    private readonly PinView pin;

    public PinIgnoreTests()
    {
        // The hero has to exist before the pin wakes up, and stage.Pin runs the frame in which it
        // does.
        hero = stage.AddHero();
        pin = stage.Pin();
    }

    public void Dispose() => stage.Dispose();

    public static TheoryData<string> Reasons => new() { "popup", "won", "lost" };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void A_release_then_leaves_the_ring_where_it_was_dragged_and_only_clears_the_hold(string reason)
    {
        Vector2 rest = pin.HandleWorld;
        stage.Host.Press(rest);
        stage.Host.DragTo(rest + pin.Outwards * 0.5f, 5);
        Vector2 displaced = pin.HandleWorld;
        Assert.True(pin.Anim.GetBool("HoldPin"));

        Decide(reason);
        // The pointer goes on from 0.5 to 1.5 units, yet the ring must stay at the spot recorded
        // before Decide.
        stage.Host.DragTo(rest + pin.Outwards * 1.5f, 10);
        stage.Host.Release(rest + pin.Outwards * 1.5f);

        Assert.Equal(displaced, pin.HandleWorld);
        Assert.True(pin.Handle.activeSelf);
        Assert.False(pin.Anim.GetBool("HoldPin"));
        Assert.False(pin.Anim.IsInState("Shake"));
        Assert.False(pin.Check.IsInvoking());
    }

    [Theory]
    [MemberData(nameof(Reasons))]
    public void A_tap_or_a_long_pull_then_does_nothing(string reason)
    {
        Decide(reason);
        Vector2 rest = pin.HandleWorld;

        stage.Host.Tap(rest);
        stage.Pull(pin, outwards: 1.5f);
        stage.Host.RunSeconds(1);

        Assert.Equal(rest, pin.HandleWorld);
        Assert.True(pin.Handle.activeSelf);
        Assert.False(pin.Pin.isPinOut);
        Assert.False(pin.Check.isMove);
    }

    [Fact]
    public void Once_the_popup_closes_the_pin_answers_again()
    {
        stage.Controller.isPopup = true;
        // This tap must be lost, not saved up: only the one after the popup closes may send the
        // pin out.
        stage.Host.Tap(pin.HandleWorld);
        stage.Controller.isPopup = false;

        stage.Host.Tap(pin.HandleWorld);

        Assert.True(pin.IsLeaving);
    }

    private void Decide(string reason)
    {
        switch (reason)
        {
            case "popup": stage.Controller.isPopup = true; break;
            case "won": hero.isWin = true; break;
            case "lost": hero.isLose = true; break;
        }
    }
}
