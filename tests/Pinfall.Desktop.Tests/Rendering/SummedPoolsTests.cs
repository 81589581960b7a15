/*
 * Checks SummedPools, which remembers for each slot what a liquid's field channel was summed from
 * and tells whether that sum still stands. Remember records a measured pool and its view, Holds
 * compares a new pool and view with that record, and ForgetFrom drops slots. A true answer lets
 * the caller skip the summing, so each input that shapes the field must turn it false when it
 * changes. The Pool helper builds batches over arrays the tests keep, which lets them rewrite
 * positions in place.
 */
using System.Numerics;
using Pinfall.Desktop.Rendering;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Desktop.Tests.Rendering;

/// <summary>When a liquid's field channel can be kept from the last frame instead of summed again.</summary>
public sealed class SummedPoolsTests
{
    /// <summary>
    /// 48 pixels a unit with y flipped and the world origin in the middle of a 540x960 target.
    /// </summary>
    private static readonly Matrix3x2 View = new(48, 0, 0, -48, 270, 480);

    /// <summary>
    /// Returns a new array on each call, so two results hold equal values without being the same
    /// buffer.
    /// </summary>
    private static Vector2[] Settled() => [new(-1f, 0.5f), new(-0.9f, 0.5f), new(-0.8f, 0.52f)];

    /// <summary>
    /// A negative count takes the whole array; otherwise only the first count positions belong to
    /// the pool, which lets one buffer stand for particles joining or leaving.
    /// </summary>
    private static PreparedPool Pool(Vector2[] positions, int count = -1, float reach = 6f, Color? color = null, string tag = "water")
    {
        var batch = new FluidBatch(tag, color ?? Color.White, 0.06f, new ReadOnlyMemory<Vector2>(positions, 0, count < 0 ? positions.Length : count));
        return PreparedPool.Measure(batch, View, reach, 540, 960, 0, 0);
    }

    [Fact]
    public void A_pool_whose_particles_have_not_moved_keeps_its_channel_even_in_another_colour_or_kind()
    {
        var summed = new SummedPools();
        Vector2[] buffer = Settled();
        summed.Remember(0, Pool(buffer), View);

        // The spawner writes its positions into the same buffer every frame: same values, same field.
        Assert.True(summed.Holds(0, Pool(buffer), View));
        // Colour and kind are the surface pass's, drawn every frame; the field does not change with them.
        Assert.True(summed.Holds(0, Pool(Settled(), color: new Color(0.9f, 0.2f, 0.1f, 1f), tag: "lava"), View));
    }

    /// <summary>
    /// Each name picks a case in the switch below and is also the message shown when that case
    /// fails, so the two must be spelled alike.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "one particle moved", "a particle left", "a particle joined", "blobs reach further", "the view moved", "the pool went off screen",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_pool_that_changed_since_its_channel_was_summed_is_summed_again(string change)
    {
        var summed = new SummedPools();
        // The fourth position lies outside the remembered count of 3 and comes into play only when
        // a particle joins.
        Vector2[] buffer = [.. Settled(), new(0f, 0f)];
        summed.Remember(0, Pool(buffer, count: 3), View);
        Matrix3x2 view = View;
        PreparedPool now = Pool(buffer, count: 3);
        switch (change)
        {
            case "one particle moved":
                // 0.0001 units is about 0.005 of a pixel in this view, so positions are compared
                // by exact value and not by the pixel they fall in.
                buffer[1].Y -= 0.0001f;
                break;
            case "a particle left":
                now = Pool(buffer, count: 2);
                break;
            case "a particle joined":
                now = Pool(buffer, count: 4);
                break;
            case "blobs reach further":
                // The particles stay where they are, but wider blobs put different amounts into
                // the field, so the reach is part of the record.
                now = Pool(buffer, count: 3, reach: 7f);
                break;
            case "the view moved":
                // Moves the picture down by one pixel: world positions are unchanged, but each
                // blob lands elsewhere in the channel.
                view = View * Matrix3x2.CreateTranslation(0f, 1f);
                break;
            case "the pool went off screen":
                for (int i = 0; i < 3; i++) buffer[i] = new Vector2(-100f, 0f);
                break;
        }

        Assert.False(summed.Holds(0, now, view), change);
    }

    [Fact]
    public void What_a_slot_held_is_copied_so_the_spawner_rewriting_its_buffer_is_seen()
    {
        var summed = new SummedPools();
        Vector2[] buffer = Settled();
        summed.Remember(0, Pool(buffer), View);

        // Had the slot kept only a reference to this array, it would be comparing the buffer with
        // itself and could not see the move.
        buffer[0] = new Vector2(-1f, 0.45f);

        Assert.False(summed.Holds(0, Pool(buffer), View));
        // Remembering again replaces the slot's old record, so the new positions now hold.
        summed.Remember(0, Pool(buffer), View);
        Assert.True(summed.Holds(0, Pool(buffer), View));
    }

    [Fact]
    public void Slots_are_apart_and_forgotten_slots_and_unknown_ones_hold_nothing()
    {
        var summed = new SummedPools();
        Vector2[] water = Settled(), lava = [new(1f, -2f), new(1.1f, -2f)];
        summed.Remember(0, Pool(water), View);
        summed.Remember(1, Pool(lava), View);

        Assert.True(summed.Holds(0, Pool(water), View));
        Assert.True(summed.Holds(1, Pool(lava), View));
        // The same particles in another slot's channel are not there yet.
        Assert.False(summed.Holds(1, Pool(water), View));
        Assert.False(summed.Holds(2, Pool(water), View));

        // A pool fewer: the last slot's channel is no one's any more; a new texture: nothing is known.
        summed.ForgetFrom(1);
        // ForgetFrom(1) drops slot 1 and those after it but leaves slot 0 alone; ForgetFrom(0)
        // then clears that too.
        Assert.True(summed.Holds(0, Pool(water), View));
        Assert.False(summed.Holds(1, Pool(lava), View));
        summed.ForgetFrom(0);
        Assert.False(summed.Holds(0, Pool(water), View));
    }

    [Fact]
    public void An_empty_pool_holds_wherever_its_particles_are_off_screen()
    {
        var summed = new SummedPools();
        // World x -100 lands at pixel -4530, far beyond a reach of 6, so the measured box is
        // empty.
        Vector2[] buffer = [new(-100f, 0f), new(-101f, 0f)];
        PreparedPool gone = Pool(buffer);
        Assert.True(gone.IsEmpty);
        summed.Remember(0, gone, View);

        // The positions differ from the remembered ones, yet both pools add nothing to the field,
        // so the channel is still right.
        buffer[1] = new Vector2(-102f, 3f);

        Assert.True(summed.Holds(0, Pool(buffer), View));
        // Back on screen: it adds to the field again.
        buffer[0] = new Vector2(0f, 0f);
        Assert.False(summed.Holds(0, Pool(buffer), View));
    }
}
