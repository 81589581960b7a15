/*
 * Draws small SVG sources and checks the pixels, and checks that sources outside the supported
 * subset are refused. Drawing wraps the given shapes in a square svg element and reads them;
 * IconRasterizer then renders the result to RGBA bytes at a chosen size. Refusals come from the
 * reading step, so those tests never render.
 */
using System.Xml.Linq;
using Pinfall.Tools.Icons;

namespace Pinfall.Tools.Tests.Icons;

public sealed class IconRasterizerTests
{
    /// <summary>
    /// SetLineInfo makes the parser keep line numbers, which the refusal messages quote. The whole
    /// source is one line, so that number is 1.
    /// </summary>
    private static IconDrawing Drawing(string shapes, int size = 100)
        => IconSource.Read(XDocument.Parse($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {size} {size}\">{shapes}</svg>", LoadOptions.SetLineInfo), "test.svg");

    /// <summary>The area a picture covers, in pixels: its alpha summed.</summary>
    private static double Area(byte[] rgba)
    {
        double sum = 0;
        // Alpha is the fourth byte of each pixel. A half-covered pixel adds about 0.5, so edges
        // count by their share.
        for (int i = 3; i < rgba.Length; i += 4) sum += rgba[i] / 255.0;
        return sum;
    }

    /// <summary>
    /// The scale is 40 / 100 = 0.4, and 0.4² = 0.16. The stroked circle is a ring from radius 25 to
    /// 35, as a stroke lies half on each side of its path. The thin line is 0.625 × 0.4 = 0.25 px
    /// wide, and its two round caps add one full circle of radius 0.3125.
    /// </summary>
    [Theory]
    // A shape's area in pixels, at 40 px for a 100-unit square (0.16 px² a unit²).
    [InlineData("<circle cx='50' cy='50' r='30'/>", Math.PI * 30 * 30 * 0.16)]
    [InlineData("<rect x='10' y='20' width='50' height='30'/>", 50 * 30 * 0.16)]
    [InlineData("<rect x='10' y='10' width='80' height='80' rx='20'/>", (80 * 80 - (4 - Math.PI) * 20 * 20) * 0.16)]
    [InlineData("<polygon points='10,90 90,90 50,10'/>", 80 * 80 / 2 * 0.16)]
    [InlineData("<circle cx='50' cy='50' r='30' fill='none' stroke='#000' stroke-width='10'/>", Math.PI * (35 * 35 - 25 * 25) * 0.16)]
    // A line a quarter of a pixel wide still covers its share of the pixels it crosses.
    [InlineData("<line x1='10' y1='50' x2='90' y2='50' stroke='#000' stroke-width='0.625' stroke-linecap='round'/>", (80 * 0.625 + Math.PI * 0.3125 * 0.3125) * 0.16)]
    // The clip keeps the left half of the circle.
    [InlineData("<clipPath id='half'><rect x='0' y='0' width='50' height='100'/></clipPath><g clip-path='url(#half)'><circle cx='50' cy='50' r='30'/></g>", Math.PI * 30 * 30 / 2 * 0.16)]
    public void Each_shape_covers_its_area_to_within_a_percent(string shapes, double pixels)
        => Assert.Equal(pixels, Area(IconRasterizer.Render(Drawing(shapes), 40)), pixels * 0.01);

    [Fact]
    public void A_rotated_group_turns_its_shapes_about_the_point_it_names()
    {
        // A bar along the top edge turned a quarter about the middle lies along the right edge.
        byte[] rgba = IconRasterizer.Render(Drawing("<g transform='rotate(90 50 50)'><rect x='0' y='0' width='100' height='20' fill='#FF0000'/></g>"), 10);

        // A pixel's first byte is at (row × 10 + column) × 4. Row 5, column 9 is the middle of the
        // right edge; a turn the other way would put the bar on the left.
        Assert.Equal(255, rgba[(5 * 10 + 9) * 4 + 3]);
        Assert.Equal(255, rgba[(5 * 10 + 9) * 4]);
        // The middle of the top edge, where the bar would be without the turn, is empty.
        Assert.Equal(0, rgba[(0 * 10 + 5) * 4 + 3]);
    }

    [Fact]
    public void Later_shapes_cover_earlier_ones_and_opacity_lets_them_show_through()
    {
        byte[] rgba = IconRasterizer.Render(Drawing("<rect width='100' height='100' fill='#0000FF'/><rect width='100' height='100' fill='#FF0000' fill-opacity='0.25'/>"), 4);

        // Red is 0.25 × 255 = 63.75, rounded to 64, and blue 0.75 × 255 = 191.25, rounded to 191.
        // The mix is made on the stored colour values, with no conversion to linear light, and the
        // opaque layer below keeps alpha at 255.
        Assert.Equal(new byte[] { 64, 0, 191, 255 }, rgba[..4]);
    }

    /// <summary>
    /// Each source breaks one rule, and its message names the offending element, attribute or
    /// value. In the last rect a stroke-width of 4 would need an rx of at least 2, and none is
    /// given.
    /// </summary>
    [Theory]
    [InlineData("<ellipse cx='1' cy='1' rx='1' ry='2'/>", ":1: <ellipse> is not drawn")]
    [InlineData("<circle cx='1' cy='1'/>", "needs a positive r")]
    [InlineData("<circle r='4' fill='red'/>", "fill 'red' is not none, #RGB or #RRGGBB")]
    [InlineData("<circle r='4' style='fill:#000'/>", "has 'style', which the icon rasteriser does not read")]
    [InlineData("<line x2='9' stroke='#000'/>", "round caps")]
    [InlineData("<polyline points='0,0 5,5' stroke='#000' stroke-linecap='round' stroke-linejoin='round'/>", "cannot be filled")]
    [InlineData("<g transform='skewX(20)'><circle r='4'/></g>", "transform 'skewX(20)' cannot be read")]
    [InlineData("<g transform='scale(2 1)'><circle r='4'/></g>", "is not drawn (translate, rotate and one positive scale are)")]
    [InlineData("<g clip-path='url(#nowhere)'><circle r='4'/></g>", "names no clipPath")]
    [InlineData("<rect width='9' height='9' stroke='#000' stroke-width='4'/>", "rx of at least half its stroke-width")]
    [InlineData("<circle r='4' opacity='2'/>", "opacity must lie from 0 to 1")]
    public void A_source_the_rasteriser_would_draw_wrongly_is_refused_with_its_line(string shapes, string message)
    {
        var error = Assert.Throws<IconSourceException>(() => Drawing(shapes));

        Assert.StartsWith("test.svg:1: ", error.Message);
        Assert.Contains(message, error.Message);
    }
}
