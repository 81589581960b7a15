/*
 * Feeds a pointer tracker one window frame at a time and checks the action and game-area position
 * it returns. The tracker remembers the button and the last position between frames, so the order
 * of calls within a test matters. The test framework makes a new instance of the class for each
 * test, which gives each one a fresh tracker.
 */
using System.Numerics;
using Pinfall.Desktop.Layout;

namespace Pinfall.Desktop.Tests;

public sealed class PointerTrackerTests
{
    // 1920×1080: the area is 607×1080 starting at x = 656.
    private readonly Letterbox box = Letterbox.Fit(new Vector2(1920, 1080), Vector2.One);
    private readonly PointerTracker tracker = new();

    private (PointerAction, Vector2) Frame(bool down, float x, float y) => tracker.Update(down, new Vector2(x, y), box);

    [Fact]
    public void A_press_release_on_the_area_reaches_the_game_in_area_pixels()
    {
        // The area starts at x = 656 and fills the window's height, so 700 becomes 44 and y stays
        // 500.
        Assert.Equal((PointerAction.Press, new Vector2(44, 500)), Frame(true, 700, 500));
        Assert.True(tracker.Held);
        // The button is still down at the same point, and an unchanged position is no move.
        Assert.Equal((PointerAction.None, new Vector2(44, 500)), Frame(true, 700, 500));
        Assert.Equal((PointerAction.Move, new Vector2(64, 510)), Frame(true, 720, 510));
        Assert.Equal((PointerAction.Release, new Vector2(64, 510)), Frame(false, 720, 510));
        Assert.False(tracker.Held);
    }

    [Fact]
    public void A_press_in_a_bar_is_ignored_even_when_dragged_onto_the_area()
    {
        Assert.Equal(PointerAction.None, Frame(true, 100, 500).Item1);
        // 800 is on the area, but the press began in the bar at 100, so no hold ever started.
        Assert.Equal(PointerAction.None, Frame(true, 800, 500).Item1);
        // The button coming up is no release to the game, which never saw it go down; it is a hover.
        Assert.Equal(PointerAction.Move, Frame(false, 800, 500).Item1);
        Assert.False(tracker.Held);
    }

    [Fact]
    public void A_drag_into_a_bar_follows_along_the_edge_and_its_release_is_delivered()
    {
        Frame(true, 700, 500);

        Assert.Equal((PointerAction.Move, new Vector2(0, 520)), Frame(true, 20, 520));
        Assert.Equal((PointerAction.Move, new Vector2(607, 0)), Frame(true, 1900, -40));
        Assert.Equal((PointerAction.Release, new Vector2(607, 0)), Frame(false, 1900, -40));
    }

    [Fact]
    public void Hovering_moves_the_pointer_only_over_the_area()
    {
        Assert.Equal((PointerAction.Move, new Vector2(100, 100)), Frame(false, 756, 100));
        // Repeating the same hover point yields no action, and x = 50 in the next check lies in
        // the left bar, before 656.
        Assert.Equal(PointerAction.None, Frame(false, 756, 100).Item1);
        Assert.Equal(PointerAction.None, Frame(false, 50, 100).Item1);
    }
}
