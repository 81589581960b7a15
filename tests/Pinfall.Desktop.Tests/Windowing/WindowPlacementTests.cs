/*
 * Checks WindowPlacement.Place, which turns a saved state, the connected monitors, a least size
 * and a fallback size into the place a window opens at. Each row of Cases feeds one run of the
 * theory, and the whole WindowPlace is compared, so size, position and fullscreen flag must match
 * together. A null position leaves the choice to the desktop. A separate fact settles the clash
 * between a tiny monitor and the least size.
 */
using Pinfall.Desktop.Windowing;

namespace Pinfall.Desktop.Tests.Windowing;

public sealed class WindowPlacementTests
{
    private static readonly (int, int) Least = (360, 640);
    private static readonly (int, int) Fallback = (540, 960);

    private static readonly ScreenRect Main = new(0, 0, 1920, 1080);

    /// <summary>A second monitor to the left of the main one, as a laptop beside a screen often stands.</summary>
    private static readonly ScreenRect Left = new(-1280, 100, 1280, 1024);

    /// <summary>
    /// A window brought back keeps its size and is centred: 540×960 on 1920×1080 gives x = (1920 -
    /// 540) / 2 = 690 and y = (1080 - 960) / 2 = 60, while a height of 900 gives y = 90. A top at
    /// 900 leaves 180 rows to catch and stays; a top at 1060 leaves 20 and does not.
    /// </summary>
    public static TheoryData<string, WindowState?, ScreenRect[], WindowPlace> Cases => new()
    {
        { "a first run opens at the default size where the desktop puts it", null, [Main], new(540, 960, null, false) },
        { "a window left on the main monitor opens there", new(100, 50, 600, 1000, false), [Main, Left], new(600, 1000, (100, 50), false) },
        { "a window left on the other monitor opens there", new(-1100, 150, 540, 960, false), [Main, Left], new(540, 960, (-1100, 150), false) },
        { "a window on an unplugged monitor opens on the main one", new(-1100, 150, 540, 960, false), [Main], new(540, 960, (690, 60), false) },
        { "a window past the desktop's right edge is brought back", new(1880, 50, 540, 960, false), [Main], new(540, 960, (690, 60), false) },
        { "a window with its title bar above the screen is brought back", new(100, -30, 540, 900, false), [Main], new(540, 900, (690, 90), false) },
        { "a window hanging mostly below the screen stays while its top can be caught", new(100, 900, 540, 960, false), [Main], new(540, 960, (100, 900), false) },
        { "a window whose top lies on the screen's last rows is brought back", new(100, 1060, 540, 960, false), [Main], new(540, 960, (690, 60), false) },
        { "a window larger than its monitor shrinks to it", new(0, 0, 3000, 2000, false), [Main], new(1920, 1080, (0, 0), false) },
        { "a window smaller than the game's least size grows to it", new(100, 50, 200, 300, false), [Main], new(360, 640, (100, 50), false) },
        { "a window left fullscreen opens fullscreen over its windowed place", new(100, 50, 600, 1000, true), [Main], new(600, 1000, (100, 50), true) },
        { "without monitors to check against the desktop places it", new(-5000, 50, 600, 1000, false), [], new(600, 1000, null, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_where_it_was_left_while_a_player_can_reach_it(string why, WindowState? saved, ScreenRect[] monitors, WindowPlace expected)
    {
        _ = why; // names the case in the test's report
        Assert.Equal(expected, WindowPlacement.Place(saved, monitors, Least, Fallback));
    }

    [Fact]
    public void A_monitor_smaller_than_the_least_size_still_gets_the_least_size()
    {
        // Shrinking 800×1000 to this monitor would give 320×480, below Least both ways, so the
        // least size has to win over the monitor's limit. The position is not asserted.
        WindowPlace place = WindowPlacement.Place(new WindowState(0, 0, 800, 1000, false), [new ScreenRect(0, 0, 320, 480)], Least, Fallback);

        Assert.Equal((360, 640), (place.Width, place.Height));
    }
}
