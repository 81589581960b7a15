/*
 * Checks sprites from file to screen: parsing and bounds, drawing about the pivot with tint and
 * mirroring, templates that name content by path, and the messages for broken files. The first
 * tests read the fixture sprite "Sprites/Pin", whose pivot of (-0.6, 0) and bounds are the base
 * for the positions expected later. The error tests hand text straight to Sprite.Parse or load a
 * broken fixture, and expect a ContentException that names the file, the place in it and the
 * reason.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;

namespace Pinfall.Engine.Tests.Rendering;

public sealed class SpriteTests : IDisposable
{
    private readonly ArtScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_sprite_file_loads_its_shapes_pivot_and_bounds()
    {
        Sprite pin = scene.Load<Sprite>("Sprites/Pin");

        Assert.Equal("Pin", pin.Name);
        Assert.Equal(new[] { ShapeKind.RoundedRectangle, ShapeKind.Circle }, pin.Shapes.Select(s => s.Kind));
        Assert.Equal(new Vector2(-0.6f, 0f), pin.Pivot);
        VectorShape bar = pin.Shapes[0];
        Assert.Equal(0.075f, bar.CornerRadius);
        Approx.Equal(new Color(0.8f, 0.5333f, 0.2f, 1f), bar.FillColor);
        Approx.Equal(new Color(0f, 0f, 0f, 0.5f), bar.OutlineColor);
        // Bar with half its outline on the right, knob on the left and at the top and bottom.
        Approx.Equal(new Vector2(-0.72f, -0.12f), pin.Bounds.Min);
        Approx.Equal(new Vector2(0.61f, 0.12f), pin.Bounds.Max);
        // A second load returns the same instance, so sprites are shared and renderers can be
        // compared by reference.
        Assert.Same(pin, scene.Load<Sprite>("Sprites/Pin"));
    }

    [Fact]
    public void A_sprite_renderer_draws_about_the_pivot_mirrored_and_tinted()
    {
        SpriteRenderer r = scene.Create("pin", new Vector2(2f, 0f)).AddComponent<SpriteRenderer>();
        r.sprite = scene.Load<Sprite>("Sprites/Pin");
        r.color = new Color(0.5f, 1f, 1f, 0.5f);

        scene.Host.RunFrame();
        DrawItem item = Assert.Single(scene.Drawn.WorldItems.ToArray());
        // The pivot lands on the object, so a sprite point is shifted by 2 - (-0.6) = 2.6 along x;
        // that takes 0.6 to 3.2 in the next check.
        Approx.Equal(new Vector2(2f, 0f), Vector2.Transform(new Vector2(-0.6f, 0f), item.Transform)); // the knob sits on the object
        Approx.Equal(new Vector2(3.2f, 0f), Vector2.Transform(new Vector2(0.6f, 0f), item.Transform));
        DrawShape[] shapes = scene.Drawn.ShapesOf(item).ToArray();
        // The tint multiplies the file's colours, (0.8 * 0.5, 0.5333, 0.2, 1 * 0.5), and the
        // outline's alpha halves in the same way, 0.5 to 0.25.
        Approx.Equal(new Color(0.4f, 0.5333f, 0.2f, 0.5f), shapes[0].FillColor);
        Approx.Equal(new Color(0f, 0f, 0f, 0.25f), shapes[0].OutlineColor);
        Approx.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), shapes[1].FillColor);

        r.flipX = true;
        scene.Host.RunFrame();
        item = scene.Drawn.WorldItems[0];
        // Mirroring is about the pivot, not the sprite's middle: the point lies 1.2 to the right
        // of the pivot, so it ends 1.2 to the left of the object, at 2 - 1.2 = 0.8.
        Approx.Equal(new Vector2(0.8f, 0f), Vector2.Transform(new Vector2(0.6f, 0f), item.Transform));
        // The bounds are mirrored too, so the sprite's right edge gives the new minimum, 2 - (0.61
        // + 0.6) = 0.79, and its left edge the new maximum, 2 - (-0.72 + 0.6) = 2.12.
        Approx.Equal(new Vector2(0.79f, -0.12f), r.bounds.Min);
        Approx.Equal(new Vector2(2.12f, 0.12f), r.bounds.Max);
    }

    [Fact]
    public void Templates_set_sprites_shapes_and_skeletons_by_content_path()
    {
        // No frame is run in this test, so the template must have set everything by the time Load
        // returns.
        GameObject pin = scene.Host.Load("Sprites/PinObject");

        SpriteRenderer sprite = pin.GetComponent<SpriteRenderer>()!;
        Assert.Same(scene.Load<Sprite>("Sprites/Pin"), sprite.sprite);
        Assert.Equal(SortingLayers.ValueOf(SortingLayers.Foreground), sprite.SortingLayerValue);
        Assert.Equal(3, sprite.sortingOrder);
        ShapeRenderer shape = pin.GetComponent<ShapeRenderer>()!;
        // The fill is taken from the shape under test, so this pins its kind, size and outline
        // width and leaves its fill colour open.
        Assert.Equal(new VectorShape { Kind = ShapeKind.Capsule, Size = new Vector2(0.4f, 0.15f), FillColor = shape.fillColor, OutlineWidth = 0.01f },
            shape.vectorShape);
        SkeletonAnimation hero = pin.transform.Find("Hero")!.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("gold", hero.skeleton.Skin.Name);
        // The animation is already current on track 0, though nothing here has called Play.
        Assert.Equal("wave", hero.state.GetCurrent(0)!.AnimationName);
    }

    /// <summary>
    /// Each row pairs a broken file with the path and reason its message must hold. Indexes in the
    /// path count from 0, so size[1] is the height. The corner radius row fails because half the
    /// shorter side of 1 by 0.2 is 0.1, below the 0.3 asked for.
    /// </summary>
    [Theory]
    [InlineData("""{ "shapes": [] }""", "$.shapes: a sprite needs at least one shape")]
    [InlineData("""{ "shapes": [ { "kind": "star" } ] }""", "$.shapes[0].kind: unknown shape kind \"star\"")]
    [InlineData("""{ "shapes": [ { "kind": "circle" } ] }""", "$.shapes[0]: a circle needs \"radius\"")]
    [InlineData("""{ "shapes": [ { "kind": "rectangle", "size": [1, 0] } ] }""", "$.shapes[0].size[1]: must be above 0")]
    [InlineData("""{ "shapes": [ { "kind": "polygon", "points": [[0, 0], [1, 0]] } ] }""", "$.shapes[0].points: a polygon needs at least 3 points")]
    [InlineData("""{ "shapes": [ { "kind": "line", "points": [[0, 0], [1, "up"]] } ] }""", "$.shapes[0].points[1][1]: expected a number")]
    [InlineData("""{ "shapes": [ { "kind": "circle", "radius": 1, "fillColor": "red" } ] }""", "$.shapes[0].fillColor: expected a colour")]
    [InlineData("""{ "shapes": [ { "kind": "circle", "radius": 1, "fillColor": [1, 2, 0] } ] }""", "$.shapes[0].fillColor[1]: a colour channel is 0 to 1")]
    [InlineData("""{ "shapes": [ { "kind": "roundedRectangle", "size": [1, 0.2], "cornerRadius": 0.3 } ] }""", "$.shapes[0].cornerRadius: must be from 0 to half the shorter side")]
    [InlineData("""{ "shapes": [ { "kind": "circle", "radius": 1, "colour": "#FFFFFF" } ] }""", "$.shapes[0].colour: unknown key")]
    [InlineData("""{ "shapes": [ { "kind": "circle", "radius": 1 } ], "pivot": [0] }""", "$.pivot: expected [x, y]")]
    [InlineData("""{ "shapes": [ """, "not valid JSON")]
    public void Broken_sprite_files_say_where_and_what(string json, string expected)
    {
        // Parse works on text alone, so the file need not exist; the name passed in only has to
        // come back at the front of the message.
        var e = Assert.Throws<ContentException>(() => Sprite.Parse("Sprites/Bad.json", json));
        Assert.StartsWith("Sprites/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_broken_sprite_in_the_content_folder_names_its_file()
    {
        var e = Assert.Throws<ContentException>(() => scene.Load<Sprite>("Sprites/Broken"));
        Assert.StartsWith("Sprites/Broken.json: $.shapes[0]: a circle needs \"radius\"", e.Message);
        // A missing file gives null from TryLoad, while a file that is there but broken throws on
        // Load.
        Assert.Null(scene.Content.TryLoad<Sprite>("Sprites/Missing"));
    }
}
