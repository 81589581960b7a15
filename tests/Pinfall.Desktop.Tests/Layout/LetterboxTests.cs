using System.Numerics;
using Pinfall.Desktop.Layout;

namespace Pinfall.Desktop.Tests.Layout;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h, DPI scale, then the area in render pixels: x, y, width, height
    [InlineData(540, 960, 1f, 0, 0, 540, 960)]          // the default portrait window: no bars
    [InlineData(1920, 1080, 1f, 656, 0, 607, 1080)]     // landscape: bars left and right
    [InlineData(1000, 1000, 1f, 219, 0, 562, 1000)]     // square
    [InlineData(540, 1200, 1f, 0, 120, 540, 960)]       // taller than 9:16: bars above and below
    [InlineData(540, 960, 2f, 0, 0, 1080, 1920)]        // HiDPI: twice the render pixels, same shape
    [InlineData(1280, 720, 1.5f, 656, 0, 607, 1080)]    // fractional scale
    [InlineData(0, 0, 1f, 0, 0, 1, 1)]                  // a minimised window still has an area to draw
    public void The_game_area_is_the_largest_centred_9_by_16_box(int w, int h, float dpi, int x, int y, int width, int height)
    {
        Letterbox box = Letterbox.Fit(new Vector2(w, h), new Vector2(dpi));

        Assert.Equal((x, y, width, height), (box.AreaX, box.AreaY, box.AreaWidth, box.AreaHeight));
        Assert.Equal(new Vector2(width, height), box.AreaSize);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(777, 333)]
    [InlineData(333, 2000)]
    public void The_area_fits_the_window_and_keeps_9_by_16_to_a_pixel(int w, int h)
    {
        Letterbox box = Letterbox.Fit(new Vector2(w, h), Vector2.One);

        Assert.True(box.AreaX + box.AreaWidth <= w && box.AreaY + box.AreaHeight <= h);
        Assert.True(box.AreaWidth == w || box.AreaHeight == h);
        Assert.InRange(box.AreaWidth * 16 - box.AreaHeight * 9, -16, 16);
    }

    [Fact]
    public void On_a_HiDPI_window_the_area_is_drawn_at_its_logical_place()
    {
        Letterbox box = Letterbox.Fit(new Vector2(1000, 600), new Vector2(2f));

        (Vector2 position, Vector2 size) = box.AreaInWindow;
        Assert.Equal((2000, 1200), box.RenderSize);
        Assert.Equal(new Vector2(331f, 0f), position);
        Assert.Equal(new Vector2(337.5f, 600f), size);
    }

    [Theory]
    // window point (logical) → game-area pixel, and whether it is on the area
    [InlineData(1920, 1080, 1f, 656, 0, 0, 0, true)]
    [InlineData(1920, 1080, 1f, 960, 540, 304, 540, true)]
    [InlineData(1920, 1080, 1f, 100, 540, -556, 540, false)]
    [InlineData(1920, 1080, 1f, 1263, 10, 607, 10, false)]
    [InlineData(540, 1200, 1f, 270, 60, 270, -60, false)]
    [InlineData(540, 1200, 1f, 270, 1079, 270, 959, true)]
    [InlineData(540, 960, 2f, 100, 200, 200, 400, true)]
    [InlineData(1000, 600, 2f, 500, 300, 338, 600, true)]
    public void Window_points_map_to_game_area_pixels(int w, int h, float dpi, float px, float py, float ax, float ay, bool inside)
    {
        Letterbox box = Letterbox.Fit(new Vector2(w, h), new Vector2(dpi));

        Vector2 area = box.WindowToArea(new Vector2(px, py));

        Assert.Equal(new Vector2(ax, ay), area);
        Assert.Equal(inside, box.Contains(area));
    }
}
