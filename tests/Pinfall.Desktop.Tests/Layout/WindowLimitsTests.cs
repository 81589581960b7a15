/*
 * Checks the smallest window size in the window system's own units, and that a window of that size
 * is filled by the game area.
 */
using System.Numerics;
using Pinfall.Desktop.Layout;

namespace Pinfall.Desktop.Tests.Layout;

public sealed class WindowLimitsTests
{
    /// <summary>
    /// The scale multiplies 360 by 640 only where units are pixels: 1.25 gives 450 by 800. A scale
    /// of zero or NaN counts as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 360, 640)]
    [InlineData(2f, true, 720, 1280)]
    [InlineData(1.25f, true, 450, 800)]
    [InlineData(1.5f, true, 540, 960)]
    [InlineData(2f, false, 360, 640)]     // macOS sizes windows in points
    [InlineData(0f, true, 360, 640)]      // a scale the system could not tell
    [InlineData(float.NaN, true, 360, 640)]
    public void The_smallest_window_is_360_by_640_logical_pixels_in_the_window_systems_units(float scale, bool unitsArePixels, int width, int height)
    {
        Assert.Equal((width, height), WindowLimits.MinimumSize(new Vector2(scale), unitsArePixels));
    }

    [Fact]
    public void At_the_smallest_size_the_game_area_is_the_whole_window_at_9_16()
    {
        // 360 by 640 is exactly 9:16, so doubling it for the DPI scale leaves no bars and no
        // offset.
        Letterbox box = Letterbox.Fit(new Vector2(WindowLimits.MinimumLogicalWidth, WindowLimits.MinimumLogicalHeight), new Vector2(2));

        Assert.Equal(new Vector2(720, 1280), box.AreaSize);
        Assert.Equal((0, 0), (box.AreaX, box.AreaY));
    }
}
