using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Tests.Pins;

/// <summary>What happens once a pin has been let go: it slides out for 2 s and is gone, or it hits another pin and comes back.</summary>
public sealed class PinSlideOutTests : IDisposable
{
    private readonly PinStage stage = new();

    public void Dispose() => stage.Dispose();

    [Theory]
    [InlineData("Templates/PinGroup", new string[0])]
    [InlineData("Templates/PinGroupHinged", new[] { "Hinge" })]
    public void After_two_seconds_of_sliding_every_part_but_the_hinge_is_hidden_and_the_way_is_open(string template, string[] left)
    {
        PinView pin = stage.Pin(template, new Vector2(0, 1), 0f);
        Assert.True(BarBetween(new Vector2(1.4f, 2f), new Vector2(1.4f, 0f)), "the bar should close the way before the pull");

        stage.Host.Tap(pin.HandleWorld);
        stage.Host.RunSeconds(1.9);
        // Its own bar overlaps the head the whole way, and never stops it.
        Assert.True(pin.Bar.activeSelf && pin.Head.activeSelf);
        Assert.False(pin.Check.isLock);
        stage.Host.RunSeconds(0.2);

        string[] shown = pin.Group.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).ToArray();
        Assert.Equal(left, shown);
        Assert.False(pin.Check.IsInvoking());
        Assert.True(pin.Head.transform.position.X < -20f, $"the head stopped at {pin.Head.transform.position}");
        Assert.False(BarBetween(new Vector2(1.4f, 2f), new Vector2(1.4f, 0f)), "the way should be open once the pin is gone");
    }

    [Fact]
    public void A_pin_slides_out_for_exactly_two_seconds_of_frames_a_fifth_of_a_unit_each()
    {
        PinView pin = stage.Pin("Templates/PinGroup", new Vector2(0, 1), 0f);
        float start = pin.Head.transform.position.X;

        stage.Host.Tap(pin.HandleWorld);
        Assert.True(stage.Host.RunUntil(() => !pin.Head.activeSelf, 3), "the pin never went");

        // One step a frame for 120 frames; a float sum of the frame times used to take a 121st.
        Assert.Equal(start - 120 * 0.2f, pin.Head.transform.position.X, 0.01f);
    }

    [Fact]
    public void What_stands_on_a_bar_stays_up_until_the_pin_is_pulled_then_falls()
    {
        GameObject level = stage.Load("Tests/Pins/Shelf");
        stage.Host.RunSeconds(1);
        GameObject crate = level.transform.Find("Crate")!.gameObject;
        float resting = crate.transform.position.Y;
        Assert.InRange(resting, 0.3f, 0.36f);

        var pin = new PinView(level.transform.Find("Pin1")!.gameObject);
        stage.Host.Tap(pin.HandleWorld);
        stage.Host.RunSeconds(1.5);

        Assert.True(crate.transform.position.Y < resting - 2f, $"the crate is still at {crate.transform.position}");
    }

    [Fact]
    public void A_pin_that_hits_another_pins_bar_springs_back_in_half_a_second_shakes_and_can_be_pulled_again()
    {
        GameObject level = stage.Load("Tests/Pins/CrossedPins");
        stage.Host.RunFrame();
        var across = new PinView(level.transform.Find("Across")!.gameObject);
        var upright = new PinView(level.transform.Find("Upright")!.gameObject);
        Vector2 headHome = across.Head.transform.position;

        stage.Host.Tap(across.HandleWorld);
        Assert.True(stage.Host.RunUntil(() => across.Check.isLock, 0.5), "the head never reached the other bar");

        Assert.True(stage.Sound.IsPlaying(SoundName.pin_block));
        Assert.Equal(Vector2.Zero, across.Bar.transform.localPosition);
        Assert.False(across.Check.IsInvoking());
        Assert.False(across.Handle.activeSelf);
        double blockedAt = stage.Host.Time;
        Assert.True(stage.Host.RunUntil(() => !across.Check.isLock, 1));
        Assert.InRange(stage.Host.Time - blockedAt, 0.48, 0.52);
        Assert.Equal(headHome, across.Head.transform.position);
        Assert.True(across.Handle.activeSelf);
        Assert.Equal(Vector2.Zero, across.Handle.transform.localPosition);
        Assert.True(across.Anim.IsInState("Shake"));
        Assert.False(across.Check.isMove);
        // The pin that was in the way is untouched.
        Assert.True(upright.Handle.activeSelf && !upright.Check.isLock);

        // Tried again, it is blocked again; once the other pin has gone, it goes too.
        stage.Host.Tap(across.HandleWorld);
        Assert.True(stage.Host.RunUntil(() => across.Check.isLock, 0.5));
        stage.Host.RunSeconds(0.6);
        stage.Host.Tap(upright.HandleWorld);
        stage.Host.RunSeconds(2.2);
        Assert.False(upright.Bar.activeSelf);
        stage.Host.Tap(across.HandleWorld);
        stage.Host.RunSeconds(2.2);
        Assert.False(across.Bar.activeSelf);
        Assert.False(across.Check.isLock);
    }

    [Fact]
    public void A_resting_pin_swept_by_another_pins_bar_knocks_and_settles_without_shaking_while_the_other_goes_on()
    {
        GameObject level = stage.Load("Tests/Pins/SweptPin");
        stage.Host.RunFrame();
        var mover = new PinView(level.transform.Find("Mover")!.gameObject);
        var bystander = new PinView(level.transform.Find("Bystander")!.gameObject);
        Vector2 home = bystander.Head.transform.position;

        stage.Host.Tap(mover.HandleWorld);
        Assert.True(stage.Host.RunUntil(() => bystander.Check.isLock, 0.5), "the bar never swept the resting head");

        Assert.True(stage.Sound.IsPlaying(SoundName.pin_block));
        Assert.True(mover.Check.IsInvoking(mover.Check.MovePinOut));
        stage.Host.RunSeconds(0.55);
        Assert.False(bystander.Check.isLock);
        Assert.Equal(home, bystander.Head.transform.position);
        Assert.True(bystander.Handle.activeSelf && bystander.Bar.activeSelf);
        Assert.False(bystander.Anim.IsInState("Shake"));
        stage.Host.RunSeconds(2);
        Assert.False(mover.Bar.activeSelf);
        Assert.True(bystander.Bar.activeSelf);
    }

    /// <summary>
    /// A path test like the hero's: does a ray between two points meet a pin's bar? The object of a hit is
    /// the one carrying the hit collider's body, or the collider's own object when it has none.
    /// </summary>
    private static bool BarBetween(Vector2 from, Vector2 to)
        => Physics2D.RaycastAll(from, Vector2.Normalize(to - from), Vector2.Distance(from, to))
            .Select(hit => hit.rigidbody?.gameObject ?? hit.collider!.gameObject)
            .Any(hit => hit.CompareTag(GameConstants.LOCK_TAG) && hit.name == GameConstants.LINE_NAME);
}
