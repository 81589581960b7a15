/*
 * Loads backgrounds and the showcase scene, runs one frame and inspects the draw list which the
 * render system leaves behind. World items are sorted by layer and kind to check coverage and
 * content, while UI items are read for their text and screen size. Both tests go through Frame,
 * which must follow the load because the list reflects the frame just run.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Content;

/// <summary>The showcase scene and the backgrounds the window shows, run through the headless host.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The screen size is set before the frame runs, so the list returned is laid out for 540 by
    /// 960; the full-screen check further down uses the same numbers.
    /// </summary>
    private DrawList Frame()
    {
        host.World.Input.ScreenSize = new Vector2(540, 960);
        host.RunFrame();
        return host.World.GetSystem<RenderSystem>()!.Current;
    }

    [Theory]
    [InlineData("Templates/Backgrounds/Background1")]
    [InlineData("Templates/Backgrounds/Background2")]
    [InlineData("Templates/Backgrounds/Background3")]
    public void A_background_fills_the_whole_view_from_the_background_layer(string path)
    {
        host.Load(path);
        DrawList list = Frame();

        int background = SortingLayers.ValueOf(SortingLayers.Background);
        var boxes = new List<ShapeBounds>();
        foreach (DrawItem item in list.WorldItems)
        {
            Assert.Equal(background, item.SortingLayer);
            foreach (DrawShape s in list.ShapesOf(item))
            {
                ShapeBounds local = s.Shape.GetBounds();
                // The shape's bounds are local, so both corners go through the item's transform to
                // reach world units. Two corners are enough for a move or a positive scale; a
                // rotated item would need all four.
                boxes.Add(new ShapeBounds(Vector2.Transform(local.Min, item.Transform), Vector2.Transform(local.Max, item.Transform)));
            }
        }
        Assert.True(boxes.Count > 20, $"only {boxes.Count} shapes");
        // The 9:16 view is 10 units high and 5.625 wide; a little more is asked for, so a wider screen shows no gap.
        for (float x = -3.2f; x <= 3.2f; x += 0.2f)
        {
            // Samples points 0.2 units apart, and one box must contain each of them. Bounds are
            // tested, not outlines, so a round shape counts as covering its corners too.
            for (float y = -5.2f; y <= 5.2f; y += 0.2f)
                Assert.True(boxes.Exists(b => b.Contains(new Vector2(x, y))), $"{path} leaves ({x:0.0}, {y:0.0}) uncovered");
        }
    }

    [Fact]
    public void The_showcase_scene_shows_the_background_chambers_liquids_and_loading_screen()
    {
        host.World.LoadScene(host.World.Content.Load<Template>("Scenes/Showcase"));
        DrawList list = Frame();

        Assert.NotNull(Camera.main);
        int background = SortingLayers.ValueOf(SortingLayers.Background);
        var fluids = new List<string>();
        int shapesInFront = 0, shapesBehind = 0;
        foreach (DrawItem item in list.WorldItems)
        {
            // Fluids are picked out first, so a liquid is counted neither as a background shape
            // nor as one in front.
            if (item.Kind == DrawItemKind.Fluid) fluids.Add(list.FluidOf(item).Tag);
            else if (item.SortingLayer == background) shapesBehind++;
            else shapesInFront++;
        }
        // There is no Distinct here: the scene must draw exactly one lava and one water batch.
        Assert.Equal(["lava", "water"], fluids.Order(StringComparer.Ordinal));
        Assert.True(shapesBehind > 20 && shapesInFront > 20, $"{shapesBehind} background and {shapesInFront} scene shapes");

        var texts = new List<string>();
        // The pattern skips elements whose text is null or empty.
        foreach (DrawItem item in list.UiItems)
            if (item.Kind == DrawItemKind.UiElement && list.UiElementOf(item).Text is { Length: > 0 } text) texts.Add(text);
        Assert.Contains("Pinfall", texts);
        // The loading screen's own sky is off, so the scene is not hidden behind it.
        Assert.DoesNotContain(list.UiItems.ToArray(), item =>
            item.Kind == DrawItemKind.UiElement && list.UiElementOf(item).ScreenRect.width >= 540 && list.UiElementOf(item).ScreenRect.height >= 960);
    }
}
