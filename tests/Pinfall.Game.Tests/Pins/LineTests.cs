/*
 * Checks a swipe's line at two levels. The first tests load a bare line and call UpdateLine by
 * hand, reading the kept points, the edge collider and the trail. The later ones load the line
 * manager through Swiping and work the pointer, so lines are created, replaced and removed by the
 * running game and must be looked up again through Lines. Every test owns its stage and disposes
 * it, since the helpers only hand it over.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Pins;

namespace Pinfall.Game.Tests.Pins;

/// <summary>The swipe's line: which pointer points it keeps, its edge and trail, and how long it lingers.</summary>
public sealed class LineTests
{
    /// <summary>
    /// The caller must dispose the returned stage. With the line standing still, each kept point is
    /// the pointer minus the line's position: a pointer at (1.5, 1.25) over a line at (1, 1) is
    /// kept as (0.5, 0.25).
    /// </summary>
    private static (PinStage Stage, LineBehaviour Line) StillLine(Vector2 at)
    {
        var stage = new PinStage();
        GameObject root = stage.Load("Templates/Line", at);
        LineBehaviour line = root.GetComponent<LineBehaviour>()!;
        line.speed = 0f;  // held where it was made, so the kept offsets are easy to read
        stage.Host.RunFrame();
        return (stage, line);
    }

    /// <summary>
    /// The count includes the first point, which goes into an empty list, so 1 means the second was
    /// turned down. A step of exactly 0.1 is turned down too: the limit itself does not count as
    /// farther.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.15f, 2)]
    [InlineData(1.0f, 2)]
    public void A_point_is_kept_only_farther_than_a_tenth_from_the_last(float step, int kept)
    {
        (PinStage stage, LineBehaviour line) = StillLine(Vector2.Zero);
        using (stage)
        {
            line.UpdateLine(Vector2.Zero);
            line.UpdateLine(new Vector2(step, 0f));
            Assert.Equal(kept, line.points.Count);
        }
    }

    [Fact]
    public void The_last_offset_is_measured_against_the_pointer_itself_so_a_still_pointer_away_from_the_origin_adds_a_point_every_frame()
    {
        (PinStage stage, LineBehaviour line) = StillLine(new Vector2(1f, 2f));
        using (stage)
        {
            // Each kept offset is (0, 0), yet the pointer it is compared with is (1, 2), about
            // 2.24 away and far over the tenth. Four calls therefore keep four equal points.
            for (int i = 0; i < 4; i++) line.UpdateLine(new Vector2(1f, 2f));
            Assert.Equal(Enumerable.Repeat(Vector2.Zero, 4), line.points);
        }
    }

    [Fact]
    public void The_edge_and_the_trail_take_the_track_from_its_second_point_and_not_before()
    {
        (PinStage stage, LineBehaviour line) = StillLine(new Vector2(1f, 1f));
        using (stage)
        {
            EdgeCollider2D edge = line.GetComponent<EdgeCollider2D>()!;
            ShapeRenderer trail = line.transform.Find("Trail")!.GetComponent<ShapeRenderer>()!;
            // Taken before any update, to show that a single point leaves the collider's own shape
            // in place.
            Vector2[] template = edge.points;

            line.UpdateLine(new Vector2(1f, 1f));
            Assert.Equal(template, edge.points);

            line.UpdateLine(new Vector2(1.5f, 1.25f));
            line.UpdateLine(new Vector2(2f, 1f));
            // The three pointer positions less the line's (1, 1). The collider and the trail must
            // both hold the whole track, including the point that was kept before they were first
            // written.
            Vector2[] track = [Vector2.Zero, new(0.5f, 0.25f), new(1f, 0f)];
            Assert.Equal(track, edge.points);
            Assert.Equal(track, trail.points);
            Assert.True(edge.isTrigger);
        }
    }

    [Fact]
    public void The_line_drifts_towards_the_pointer_at_its_speed()
    {
        using var stage = new PinStage();
        LineBehaviour line = stage.Load("Templates/Line").GetComponent<LineBehaviour>()!;
        stage.Host.RunFrame();
        // One frame is a sixtieth of a second, and the pointer is one unit away, so this is how
        // far the line moves in one update. The kept offset is 1 - fraction because it is taken
        // after that move.
        float fraction = line.speed / 60f;
        line.UpdateLine(new Vector2(1f, 0f));
        Assert.Equal(fraction, line.transform.position.X, 4);
        Assert.Equal(new Vector2(1f - fraction, 0f), line.points[0]);
    }

    /// <summary>
    /// Hands over a stage whose line manager has already had a frame, ready for a press. The caller
    /// disposes it.
    /// </summary>
    private static PinStage Swiping()
    {
        var stage = new PinStage();
        stage.Load("Templates/LineManager");
        stage.Host.RunFrame();
        return stage;
    }

    /// <summary>
    /// A snapshot of the lines alive now; call it again after each step, as an earlier array does
    /// not follow removals.
    /// </summary>
    private static LineBehaviour[] Lines(PinStage stage) => stage.Host.World.FindObjectsOfType<LineBehaviour>().ToArray();

    [Fact]
    public void A_released_line_lingers_a_fifth_of_a_second_then_goes()
    {
        using PinStage stage = Swiping();
        stage.Host.Press(new Vector2(-1f, 0f));
        stage.Host.DragTo(new Vector2(1f, 0f), 6);
        Assert.Single(Lines(stage));
        Assert.True(Lines(stage)[0].points.Count >= 2);
        stage.Host.Release(new Vector2(1f, 0f));

        // Checks at 0.15 s and 0.25 s stand on either side of the 0.2 s linger, so a frame more or
        // less does not change the outcome.
        stage.Host.RunSeconds(0.15);
        Assert.Single(Lines(stage));
        stage.Host.RunSeconds(0.1);
        Assert.Empty(Lines(stage));
    }

    /// <summary>
    /// The two cases differ in what would otherwise remove the line: a released one is already
    /// waiting out its linger, while a held one has no release to start that wait.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_still_on_screen_when_its_level_goes_goes_with_it(bool released)
    {
        var stage = new PinStage();
        using (stage)
        {
            GameObject manager = stage.Load("Templates/LineManager");
            stage.Host.RunFrame();
            stage.Host.Press(new Vector2(-1f, 0f));
            stage.Host.DragTo(new Vector2(1f, 0f), 6);
            if (released) stage.Host.Release(new Vector2(1f, 0f));
            Assert.Single(Lines(stage));

            // The level (and its line manager with it) is cleared before the line's linger is over.
            EngineObject.Destroy(manager);
            stage.Host.RunFrame();
            stage.Host.RunSeconds(1);

            Assert.Empty(Lines(stage));
        }
    }

    [Fact]
    public void A_press_and_release_in_one_frame_still_makes_a_line_that_goes_after_the_linger()
    {
        using PinStage stage = Swiping();
        // Both events go straight to the input with no frame between them, so the single RunFrame
        // below has to deal with press and release together.
        stage.Host.World.Input.PressPointer(stage.Host.WorldToScreen(new Vector2(0.5f, 0.5f)));
        stage.Host.World.Input.ReleasePointer(stage.Host.WorldToScreen(new Vector2(0.5f, 0.5f)));
        stage.Host.RunFrame();
        LineBehaviour line = Assert.Single(Lines(stage));
        Assert.Single(line.points);
        stage.Host.RunSeconds(0.25);
        Assert.Empty(Lines(stage));
    }

    [Fact]
    public void A_new_press_within_the_linger_removes_the_old_line_at_once_and_the_new_one_outlives_the_old_wait()
    {
        using PinStage stage = Swiping();
        stage.Host.Press(new Vector2(-1f, 0f));
        stage.Host.DragTo(new Vector2(0f, 0f), 4);
        stage.Host.Release(new Vector2(0f, 0f));
        LineBehaviour first = Assert.Single(Lines(stage));
        stage.Host.RunSeconds(0.1);

        stage.Host.Press(new Vector2(0f, 1f));
        LineBehaviour second = Assert.Single(Lines(stage));
        Assert.NotSame(first, second);
        Assert.False(EngineObject.IsAlive(first));

        stage.Host.RunSeconds(0.3);  // past the first release's wait, still held
        // About 0.4 s have passed since the first release, twice the linger. A wait that removed
        // whichever line is current, and not the one it was started for, would have taken the
        // second line by now.
        Assert.Same(second, Assert.Single(Lines(stage)));
        stage.Host.Release(new Vector2(0f, 1f));
        stage.Host.RunSeconds(0.25);
        Assert.Empty(Lines(stage));
    }

    [Fact]
    public void A_rope_the_released_line_meets_while_it_lingers_is_still_cut()
    {
        using PinStage stage = Swiping();
        GameObject rope = stage.Load("Templates/HangingBoulder", new Vector2(0f, 3f));
        stage.Host.RunSeconds(1.0);
        // The stroke runs to the right of the rope, which hangs at x = 0, so nothing is cut while
        // the pointer is down.
        stage.Host.Press(new Vector2(1f, 0f));
        stage.Host.DragTo(new Vector2(2f, 0f), 6);
        stage.Host.Release(new Vector2(2f, 0f));
        LineBehaviour line = Assert.Single(Lines(stage));
        stage.Host.RunFrame();
        Assert.True(rope.transform.Find("Seg4")!.gameObject.activeSelf);

        line.transform.position -= new Vector2(1.5f, -2.15f);  // the stroke now lies across Seg4
        // Half the linger, so the line is still there to meet the segment.
        stage.Host.RunSeconds(0.1);

        Assert.False(rope.transform.Find("Seg4")!.gameObject.activeSelf);
        Assert.True(rope.transform.Find("Seg3")!.gameObject.activeSelf);
    }
}
