/*
 * Checks the arithmetic that turns anchors, pivot, offset, size and scale into a screen rectangle.
 * Canvas space is 1080 by 1920 units with y up, while screen space is in pixels with y down, so
 * each expected y is measured from the top. The theory picks a named builder from the Layouts
 * table and compares its element on a portrait and a wide screen. The other tests cover the canvas
 * mapping itself and changes made to a parent after a first query.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using static Pinfall.Engine.Tests.UI.UiScene;

namespace Pinfall.Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    // Each layout builds its elements under the canvas and returns the one measured.
    private static readonly Dictionary<string, Func<GameObject, RectTransform>> Layouts = new()
    {
        ["stretch"] = canvas => AddStretch(canvas, "bg"),
        ["stretch inset"] = canvas => AddRect(canvas, "frame", Vector2.Zero, Vector2.One, new(0.5f), new(0, 50), new(-100, -200)),
        ["top-left corner"] = canvas => AddRect(canvas, "coins", new(0, 1), new(0, 1), new(0, 1), new(40, -60), new(200, 100)),
        ["bottom-right corner"] = canvas => AddRect(canvas, "next", new(1, 0), new(1, 0), new(1, 0), new(-20, 30), new(100, 50)),
        ["centre"] = canvas => AddBox(canvas, "play", new(100, -200), new(300, 150)),
        ["nested bottom strip"] = canvas =>
        {
            // The popup covers x 240 to 840 and y 560 to 1360 in canvas units.
            GameObject popup = AddBox(canvas, "popup", Vector2.Zero, new(600, 800)).gameObject;
            // Anchored along the whole bottom edge, so the width is the parent's 600 less 40,
            // giving 560, while the height is the plain 100. The bottom sits at 560 + 20 = 580 and
            // the top at 680, which is 1920 - 680 = 1240 from the top of the screen.
            return AddRect(popup, "footer", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 20), new(-40, 100));
        },
        ["through a plain object"] = canvas =>
        {
            GameObject popup = AddBox(canvas, "popup", Vector2.Zero, new(600, 800)).gameObject;
            GameObject group = popup.CreateChild("group"); // no RectTransform: covers the popup
            // Stretches over the popup two levels up, so the expected rectangle is the popup's
            // own.
            return AddStretch(group, "shade");
        },
        ["scaled about its pivot"] = canvas =>
        {
            // With the pivot at its bottom-left corner, that corner stays at the canvas centre
            // (540, 960) when the scale is applied.
            RectTransform rt = AddRect(canvas, "bar", new(0.5f), new(0.5f), new(0, 0), Vector2.Zero, new(400, 200));
            // 400 by 200 becomes 200 by 50. The top edge is then at 1010 in canvas units, or 910
            // pixels down.
            rt.transform.localScale = new Vector2(0.5f, 0.25f);
            return rt;
        },
        ["child of a scaled parent"] = canvas =>
        {
            RectTransform button = AddBox(canvas, "button", Vector2.Zero, new(400, 400));
            button.transform.localScale = new Vector2(0.5f, 0.5f);
            // The parent's half scale applies to the offset as well as the size: the centre moves
            // 50, not 100, to x 590, and the icon is 50 wide, so it starts at 565.
            return AddBox(button.gameObject, "icon", new(100, 0), new(100, 100));
        },
    };

    // Portrait: one pixel per unit, y flipped. Wide 1920x1080: 0.5625 px per unit, the 607.5 px wide area
    // centred with 656.25 px bars left and right.
    [Theory]
    [InlineData("stretch", 1080, 1920, 0, 0, 1080, 1920)]
    [InlineData("stretch", 1920, 1080, 656.25, 0, 607.5, 1080)]
    [InlineData("stretch inset", 1080, 1920, 50, 50, 980, 1720)]
    [InlineData("stretch inset", 1920, 1080, 684.375, 28.125, 551.25, 967.5)]
    [InlineData("top-left corner", 1080, 1920, 40, 60, 200, 100)]
    [InlineData("top-left corner", 1920, 1080, 678.75, 33.75, 112.5, 56.25)]
    [InlineData("bottom-right corner", 1080, 1920, 960, 1840, 100, 50)]
    [InlineData("bottom-right corner", 1920, 1080, 1196.25, 1035, 56.25, 28.125)]
    [InlineData("centre", 1080, 1920, 490, 1085, 300, 150)]
    [InlineData("centre", 1920, 1080, 931.875, 610.3125, 168.75, 84.375)]
    [InlineData("nested bottom strip", 1080, 1920, 260, 1240, 560, 100)]
    [InlineData("nested bottom strip", 1920, 1080, 802.5, 697.5, 315, 56.25)]
    [InlineData("through a plain object", 1080, 1920, 240, 560, 600, 800)]
    [InlineData("through a plain object", 1920, 1080, 791.25, 315, 337.5, 450)]
    [InlineData("scaled about its pivot", 1080, 1920, 540, 910, 200, 50)]
    [InlineData("scaled about its pivot", 1920, 1080, 960, 511.875, 112.5, 28.125)]
    [InlineData("child of a scaled parent", 1080, 1920, 565, 935, 50, 50)]
    [InlineData("child of a scaled parent", 1920, 1080, 974.0625, 525.9375, 28.125, 28.125)]
    public void Screen_rect_follows_anchors_pivot_size_and_scale(string layout, float screenWidth, float screenHeight,
        float x, float y, float width, float height)
    {
        // Set before the canvas is built; the test below also changes it afterwards.
        host.World.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas canvas = NewCanvas();
        RectTransform element = Layouts[layout](canvas.gameObject);

        // For "centre" on the wide screen, the box starts at canvas x 490 and its top is 1085
        // units down: x = 656.25 + 490 * 0.5625 = 931.875 and y = 1085 * 0.5625 = 610.3125.
        AssertRect(new UiRect(x, y, width, height), element.GetScreenRect());
        Assert.True(element.Contains(element.GetScreenRect().center));
        // The canvas rect is the same whatever the screen; only the mapping changes.
        AssertRect(element.GetScreenRect(), canvas.CanvasToScreen(element.GetCanvasRect()));
    }

    [Fact]
    public void The_canvas_keeps_the_game_area_and_maps_points_both_ways()
    {
        host.World.Input.ScreenSize = new Vector2(1920, 1080);
        Canvas canvas = NewCanvas();

        // The smaller of 1920 / 1080 and 1080 / 1920 wins, so the whole area fits on the screen.
        Assert.Equal(0.5625f, canvas.scaleFactor, 4);
        AssertRect(new UiRect(656.25f, 0, 607.5f, 1080), canvas.screenArea);
        Assert.Equal(new Vector2(656.25f, 1080), canvas.CanvasToScreen(Vector2.Zero)); // bottom-left of the area
        // The opposite corner, top-right: x is 656.25 + 607.5, and y is 0 because screen y runs
        // down.
        Assert.Equal(new Vector2(1080, 1920), canvas.ScreenToCanvas(new Vector2(1263.75f, 0)));

        // A tall phone: bars above and below instead.
        host.World.Input.ScreenSize = new Vector2(1080, 2400);
        // The width now limits the scale to 1, leaving (2400 - 1920) / 2 = 240 pixels above and
        // below. The same canvas is asked again, so it must pick up the new screen size without
        // being rebuilt.
        AssertRect(new UiRect(0, 240, 1080, 1920), canvas.screenArea);
    }

    [Fact]
    public void Moving_or_rescaling_a_parent_moves_its_children_on_the_next_query()
    {
        Canvas canvas = NewCanvas();
        RectTransform popup = AddBox(canvas.gameObject, "popup", Vector2.Zero, new(600, 800));
        RectTransform close = AddRect(popup.gameObject, "close", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        // Queried once before the parent changes, so a rectangle remembered from here and not
        // refreshed would fail the second check. The popup's top-right corner is (840, 1360),
        // which puts the close box at x 740 and 560 from the top.
        AssertRect(new UiRect(740, 560, 100, 100), close.GetScreenRect());

        popup.anchoredPosition = new Vector2(0, 100);
        popup.transform.localScale = new Vector2(0.5f, 0.5f);
        // The popup shrinks about its centre (540, 1060): its top-right corner comes in to (690, 1260).
        AssertRect(new UiRect(640, 660, 50, 50), close.GetScreenRect());
    }

    /// <summary>
    /// Compares each side separately, so a failure tells which one is off.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        // Rounding to three decimals absorbs float error in the scaled values and still tells
        // apart fractions such as 656.25.
        const int digits = 3;
        Assert.Equal(expected.x, actual.x, digits);
        Assert.Equal(expected.y, actual.y, digits);
        Assert.Equal(expected.width, actual.width, digits);
        Assert.Equal(expected.height, actual.height, digits);
    }
}
