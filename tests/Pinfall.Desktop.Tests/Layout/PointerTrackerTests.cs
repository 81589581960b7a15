using System.Numerics;
using Pinfall.Desktop.Layout;

namespace Pinfall.Desktop.Tests.Layout;

public sealed class PointerTrackerTests
{
    // 1920×1080: the area is 607×1080 starting at x = 656.
    private readonly Letterbox box = Letterbox.Fit(new Vector2(1920, 1080), Vector2.One);
    private readonly PointerTracker tracker = new();

    private (PointerAction, Vector2) Frame(bool down, float x, float y) => tracker.Update(down, new Vector2(x, y), box);

    [Fact]
    public void A_press_release_on_the_area_reaches_the_game_in_area_pixels()
    {
        Assert.Equal((PointerAction.Press, new Vector2(44, 500)), Frame(true, 700, 500));
        Assert.True(tracker.Held);
        Assert.Equal((PointerAction.None, new Vector2(44, 500)), Frame(true, 700, 500));
        Assert.Equal((PointerAction.Move, new Vector2(64, 510)), Frame(true, 720, 510));
        Assert.Equal((PointerAction.Release, new Vector2(64, 510)), Frame(false, 720, 510));
        Assert.False(tracker.Held);
    }

    [Fact]
    public void A_press_in_a_bar_is_ignored_even_when_dragged_onto_the_area()
    {
        Assert.Equal(PointerAction.None, Frame(true, 100, 500).Item1);
        Assert.Equal(PointerAction.None, Frame(true, 800, 500).Item1);
        // The button coming up is no release to the game, which never saw it go down; it is a hover.
        Assert.Equal(PointerAction.Move, Frame(false, 800, 500).Item1);
        Assert.False(tracker.Held);
    }

    public static TheoryData<float, float, float, float> HeldPoints => new()
    {
        // window point while held, the game-area point the game is given
        { 720, 510, 64, 510 },        // on the area
        { 20, 520, -636, 520 },       // in the left bar: left of the area's edge, not on it
        { -40, 520, -696, 520 },      // past the window's left edge
        { 1900, -40, 1244, -40 },     // in the right bar, above the window
        { 700, 2000, 44, 2000 },      // below the window
    };

    [Theory]
    [MemberData(nameof(HeldPoints))]
    public void A_held_pointer_follows_past_the_area_and_the_window_and_is_released_there(float wx, float wy, float ax, float ay)
    {
        Frame(true, 700, 500);

        Assert.Equal((PointerAction.Move, new Vector2(ax, ay)), Frame(true, wx, wy));
        Assert.True(tracker.Held);
        Assert.Equal((PointerAction.Release, new Vector2(ax, ay)), Frame(false, wx, wy));
        Assert.False(tracker.Held);
    }

    [Fact]
    public void On_a_HiDPI_window_a_drag_past_the_edge_goes_on_in_render_pixels()
    {
        // 540×960 logical at 2×: the area fills the window, 1080×1920 render pixels.
        Letterbox hidpi = Letterbox.Fit(new Vector2(540, 960), new Vector2(2));

        Assert.Equal((PointerAction.Press, new Vector2(100, 900)), tracker.Update(true, new Vector2(50, 450), hidpi));
        Assert.Equal((PointerAction.Move, new Vector2(-60, 900)), tracker.Update(true, new Vector2(-30, 450), hidpi));
        Assert.Equal((PointerAction.Release, new Vector2(-60, 900)), tracker.Update(false, new Vector2(-30, 450), hidpi));
    }

    [Fact]
    public void A_position_that_is_not_a_number_keeps_the_last_one()
    {
        Frame(true, 700, 500);
        Frame(true, 20, 520);

        Assert.Equal((PointerAction.None, new Vector2(-636, 520)), Frame(true, float.NaN, 520));
        Assert.Equal((PointerAction.Release, new Vector2(-636, 520)), Frame(false, float.NaN, float.NaN));
    }

    [Fact]
    public void Hovering_moves_the_pointer_only_over_the_area()
    {
        Assert.Equal((PointerAction.Move, new Vector2(100, 100)), Frame(false, 756, 100));
        Assert.Equal(PointerAction.None, Frame(false, 756, 100).Item1);
        Assert.Equal(PointerAction.None, Frame(false, 50, 100).Item1);
    }
}
