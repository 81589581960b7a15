/*
 * Checks that TextDrawer.Place returns the top left corner of a text block set in a rectangle for
 * each of the nine alignments.
 */
using System.Numerics;
using Pinfall.Desktop.Rendering;
using Pinfall.Engine.UI;
using Raylib_cs;

namespace Pinfall.Desktop.Tests.Rendering;

public sealed class TextPlacementTests
{
    /// <summary>
    /// The spare room is 200 - 100 = 100 across and 80 - 40 = 40 down. Left or upper uses none of
    /// it, centre half and right or lower all, so MiddleCenter gives 10 + 50 and 20 + 20.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 10, 20)]
    [InlineData(TextAlignment.UpperCenter, 60, 20)]
    [InlineData(TextAlignment.UpperRight, 110, 20)]
    [InlineData(TextAlignment.MiddleLeft, 10, 40)]
    [InlineData(TextAlignment.MiddleCenter, 60, 40)]
    [InlineData(TextAlignment.MiddleRight, 110, 40)]
    [InlineData(TextAlignment.LowerLeft, 10, 60)]
    [InlineData(TextAlignment.LowerCenter, 60, 60)]
    [InlineData(TextAlignment.LowerRight, 110, 60)]
    public void Text_sits_in_its_rect_by_its_alignment(TextAlignment alignment, float x, float y)
    {
        // A 200×80 rect at (10, 20) holding a 100×40 block of text.
        Vector2 at = TextDrawer.Place(new Rectangle(10, 20, 200, 80), new Vector2(100, 40), alignment);

        Assert.Equal(new Vector2(x, y), at);
    }
}
