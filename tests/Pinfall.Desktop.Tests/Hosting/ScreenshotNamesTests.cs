/*
 * Checks that a screenshot is named from the game time to two decimals, with negative, NaN and
 * infinite times named as zero, and that a taken name gets a counter.
 */
using Pinfall.Desktop.Hosting;

namespace Pinfall.Desktop.Tests.Hosting;

public sealed class ScreenshotNamesTests
{
    [Theory]
    [InlineData(12.3456, "shot_12.35.png")]
    [InlineData(12.35, "shot_12.35.png")]
    [InlineData(0, "shot_0.00.png")]
    [InlineData(0.004, "shot_0.00.png")]
    [InlineData(3600.5, "shot_3600.50.png")]
    [InlineData(1234567.891, "shot_1234567.89.png")]
    [InlineData(-1, "shot_0.00.png")]
    [InlineData(double.NaN, "shot_0.00.png")]
    [InlineData(double.PositiveInfinity, "shot_0.00.png")]
    public void A_shot_is_named_after_the_game_time_with_two_decimals(double time, string name)
        => Assert.Equal(name, ScreenshotNames.For(time));

    [Fact]
    public void A_second_shot_at_the_same_moment_does_not_overwrite_the_first()
    {
        // The set's Contains answers whether a path is taken, so no file is made. The plain name
        // counts as the first, so numbering starts at _2.
        var taken = new HashSet<string> { Path.Combine("/data", "shot_2.00.png"), Path.Combine("/data", "shot_2.00_2.png") };

        Assert.Equal(Path.Combine("/data", "shot_2.00_3.png"), ScreenshotNames.UniquePath("/data", 2.0, taken.Contains));
        Assert.Equal(Path.Combine("/data", "shot_2.50.png"), ScreenshotNames.UniquePath("/data", 2.5, taken.Contains));
    }
}
