/*
 * Feeds FocusWatch one focus value per frame and checks two results: Holding, the state after the
 * update, and the value Update returns, which marks a change.
 */
using Pinfall.Desktop.Hosting;

namespace Pinfall.Desktop.Tests.Hosting;

public sealed class FocusWatchTests
{
    [Theory]
    // Frames of focus, and whether the game is held after each.
    [InlineData(new[] { false, false, false }, new[] { false, false, false })]
    [InlineData(new[] { true, false, false, true }, new[] { false, true, true, false })]
    [InlineData(new[] { false, true, false, true, false }, new[] { false, false, true, false, true })]
    public void The_game_is_held_only_after_a_focus_it_had_is_lost_and_until_it_comes_back(bool[] focused, bool[] held)
    {
        var watch = new FocusWatch();
        // Update runs before Holding is read, and ToArray walks the frames once, in order, on the
        // same watch.
        bool[] seen = focused.Select(f =>
        {
            watch.Update(f);
            return watch.Holding;
        }).ToArray();

        Assert.Equal(held, seen);
    }

    [Fact]
    public void A_change_is_reported_once()
    {
        var watch = new FocusWatch();
        // The first focus is not reported; the loss in frame three and the return in frame five
        // are, and the repeated values between them are not.
        Assert.Equal([false, false, true, false, true], new[] { true, true, false, false, true }.Select(watch.Update).ToArray());
    }
}
