/*
 * Runs the real Showcase scene and checks how many leading world items SteadyShapes reports as
 * unchanged. Each step runs one host frame, which rebuilds the render system's draw list, and then
 * passes that list, the view and the background colour to Update. The tracker remembers what it
 * saw between calls, so the number and order of frames decide the results. xunit builds a new
 * instance for each test case, so every case starts with a fresh host and an empty tracker.
 */
using System.Numerics;
using Pinfall.Desktop.Rendering;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Rendering;

/// <summary>
/// Which leading shapes the renderer may keep drawn: those unchanged for a few frames, up to the first
/// that changed or the first item that is not shapes.
/// </summary>
public sealed class SteadyShapesTests : IDisposable
{
    /// <summary>
    /// The input system and the world-to-pixel view both use this size, so the view matches the
    /// screen the host believes it has.
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);

    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });
    private readonly SteadyShapes steady = new();
    private readonly GameObject scene;

    public SteadyShapesTests()
    {
        host.World.Input.ScreenSize = Screen;
        scene = host.Load("Scenes/Showcase");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up again on each use, so it reads the render system's current list; read it after the
    /// frame it should describe.
    /// </summary>
    private DrawList List => host.World.GetSystem<RenderSystem>()!.Current;

    /// <summary>Runs a frame and tells the tracker about it, through the camera's view unless told otherwise.</summary>
    private int Frame(Matrix3x2? view = null)
    {
        host.RunFrame();
        return steady.Update(List, view ?? GameRenderer.WorldToPixels(List.View, Screen), List.BackgroundColor);
    }

    /// <summary>World items before the first that is not shapes: here, everything up to the water.</summary>
    private int LeadingShapes()
    {
        // Counts independently of the tracker, so the tests have a full run length to compare its
        // answer with.
        int n = 0;
        foreach (DrawItem item in List.WorldItems)
        {
            if (item.Kind != DrawItemKind.Shapes) break;
            n++;
        }
        return n;
    }

    /// <summary>
    /// Matches by reference, since two renderers may look alike. A renderer that drew nothing gives
    /// -1, which the range check in the caller rejects.
    /// </summary>
    private int IndexOf(ShapeRenderer renderer)
    {
        ReadOnlySpan<DrawItem> items = List.WorldItems;
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i].Source, renderer)) return i;
        return -1;
    }

    [Fact]
    public void The_leading_shapes_count_once_they_have_stayed_the_same_for_a_few_frames()
    {
        var runs = new List<int>();
        // The first update only records the items, and SteadyFrames unchanged ones must follow it.
        // So the first SteadyFrames answers are 0 and the two after them are the full run.
        for (int i = 0; i < SteadyShapes.SteadyFrames + 2; i++) runs.Add(Frame());

        int leading = LeadingShapes();
        Assert.True(leading > 20, $"only {leading} leading shapes");
        Assert.All(runs.Take(SteadyShapes.SteadyFrames), run => Assert.Equal(0, run));
        Assert.All(runs.Skip(SteadyShapes.SteadyFrames), run => Assert.Equal(leading, run));
    }

    [Theory]
    [InlineData("Background/Sun", "move")]
    [InlineData("Background/Sun", "recolour")]
    [InlineData("Showcase/WaterChamber/Cavity", "move")]
    [InlineData("Showcase/LavaChamber/Wall", "recolour")]
    public void A_shape_that_changes_ends_the_run_until_it_has_been_still_again(string path, string change)
    {
        // One frame to record the items and SteadyFrames to prove them still brings the tracker to
        // its full run before anything changes.
        for (int i = 0; i < SteadyShapes.SteadyFrames + 1; i++) Frame();
        GameObject target = scene.transform.Find(path)!.gameObject;
        ShapeRenderer renderer = target.GetComponentInChildren<ShapeRenderer>()!;
        int leading = LeadingShapes();

        // A hundredth of a unit is enough to count as a change, and either edit leaves the item in
        // its place in the list.
        if (change == "move") target.transform.position += new Vector2(0.01f, 0f);
        else renderer.fillColor = renderer.fillColor with { r = 1f - renderer.fillColor.r };
        int afterChange = Frame();
        int index = IndexOf(renderer);
        var after = new List<int>();
        for (int i = 0; i < SteadyShapes.SteadyFrames; i++) after.Add(Frame());

        // Makes sure the changed shape lay inside the run; otherwise the next check would prove
        // nothing about it.
        Assert.InRange(index, 0, leading - 1);
        Assert.True(afterChange <= index, $"the run of {afterChange} takes in item {index}, which changed");
        // The frame with the change counts as the new first sighting, so the run is whole again
        // exactly SteadyFrames frames later.
        Assert.Equal(leading, after[^1]);
    }

    [Fact]
    public void A_moved_camera_or_another_background_colour_starts_over()
    {
        for (int i = 0; i < SteadyShapes.SteadyFrames + 1; i++) Frame();
        Matrix3x2 view = GameRenderer.WorldToPixels(List.View, Screen);

        int moved = Frame(view * Matrix3x2.CreateTranslation(1f, 0f));
        // The view now equals the last one, but a single unchanged frame is too few, so the run is
        // still 0.
        int back = Frame(view * Matrix3x2.CreateTranslation(1f, 0f));
        // Frame always passes the list's own background, so this step runs the host and calls the
        // tracker by hand to swap in another colour.
        host.RunFrame();
        int recoloured = steady.Update(List, view * Matrix3x2.CreateTranslation(1f, 0f), List.BackgroundColor with { g = 0f });

        Assert.Equal(0, moved);
        Assert.Equal(0, back);
        Assert.Equal(0, recoloured);
    }
}
