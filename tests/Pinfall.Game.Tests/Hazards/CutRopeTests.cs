/*
 * Hangs the boulder template from a fixed hook, cuts its rope, and reads the result from which
 * segments are still active and how low the boulder is. Hang builds and settles the scene, and
 * Shown and Boulder read it back by child name. Some tests call CutTheRope on a segment; the swipe
 * tests go through press, drag and release, and need the LineManager template in the stage for a
 * cut to happen.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Hazards;
using Pinfall.Game.Tests.Pins;

namespace Pinfall.Game.Tests.Hazards;

/// <summary>A boulder hanging on its six-segment rope, cut by code and by a swipe through the pointer.</summary>
public sealed class CutRopeTests
{
    private static readonly Vector2 Hook = new(0f, 3f);

    /// <summary>
    /// Runs one second before returning so that the rope has settled when a test measures or cuts
    /// it. The stage comes back undisposed, and the caller must put it in a using block.
    /// </summary>
    private static (PinStage Stage, GameObject Rope) Hang(bool withLineManager = false)
    {
        var stage = new PinStage();
        GameObject rope = stage.Load("Templates/HangingBoulder", Hook);
        if (withLineManager) stage.Load("Templates/LineManager");
        stage.Host.RunSeconds(1.0);
        return (stage, rope);
    }

    /// <summary>
    /// Index 0 stands for Seg1, so a rope cut at Seg4 reads true, true, true, false, false, false.
    /// Segments are looked up by name, which works only while the six names are distinct.
    /// </summary>
    private static bool[] Shown(GameObject rope)
        => Enumerable.Range(1, 6).Select(i => rope.transform.Find("Seg" + i)!.gameObject.activeSelf).ToArray();

    private static Vector2 Boulder(GameObject rope) => rope.transform.Find("Boulder")!.position;

    [Fact]
    public void An_uncut_rope_holds_its_boulder_under_the_hook()
    {
        (PinStage stage, GameObject rope) = Hang();
        using (stage)
        {
            stage.Host.RunSeconds(2.0);
            Assert.All(Shown(rope), Assert.True);
            // With the hook at y = 3 the boulder must hang between 1.15 and 1.4; a rope that
            // stretched or came loose would leave this band.
            Assert.InRange(Boulder(rope).Y, Hook.Y - 1.85f, Hook.Y - 1.6f);
            Assert.InRange(Boulder(rope).X, -0.05f, 0.05f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Cutting_a_segment_hides_it_and_every_one_below_and_the_boulder_falls(int cut)
    {
        (PinStage stage, GameObject rope) = Hang();
        using (stage)
        {
            GameObject segment = rope.transform.Find("Seg" + cut)!.gameObject;
            segment.GetComponent<CutRope>()!.CutTheRope();

            Assert.False(segment.GetComponent<HingeJoint2D>()!.enabled);
            // Only segments numbered below the cut stay: for cut = 3 that is Seg1 and Seg2. This
            // is checked before another frame runs, so the hiding has to happen within the call
            // itself.
            Assert.Equal(Enumerable.Range(1, 6).Select(i => i < cut).ToArray(), Shown(rope));
            Assert.True(rope.transform.Find("Boulder")!.gameObject.activeSelf);
            stage.Host.RunSeconds(1.0);
            Assert.True(Boulder(rope).Y < Hook.Y - 4f, $"the boulder still hangs at {Boulder(rope)}");
            // What is left above the cut must still hang at the hook. With cut = 1 Seg1 itself is
            // hidden, so there is nothing left to measure.
            if (cut > 1) Assert.InRange(rope.transform.Find("Seg1")!.position.Y, Hook.Y - 0.05f, Hook.Y + 0.05f);
        }
    }

    [Fact]
    public void An_earlier_segment_of_the_cut_ones_name_is_where_the_hiding_starts()
    {
        (PinStage stage, GameObject rope) = Hang();
        using (stage)
        {
            // Two children now bear the name Seg5, the renamed one coming first. Cutting the later
            // one must hide from the earlier one on, which shows that the start is found by name
            // and not by the segment that was cut.
            rope.transform.Find("Seg2")!.gameObject.name = "Seg5";
            GameObject cut = rope.transform.GetChild(5).gameObject;  // the real Seg5, after the hook
            Assert.Equal("Seg5", cut.name);

            cut.GetComponent<CutRope>()!.CutTheRope();

            Assert.True(rope.transform.Find("Seg1")!.gameObject.activeSelf);
            // Read by child position, skipping the hook at index 0, because Shown would look for a
            // Seg2 that no longer exists.
            Assert.Equal([true, false, false, false, false, false], rope.transform.Children.Skip(1).Take(6).Select(c => c.gameObject.activeSelf).ToArray());
        }
    }

    [Fact]
    public void A_swipe_across_the_middle_of_the_rope_cuts_it_there()
    {
        (PinStage stage, GameObject rope) = Hang(withLineManager: true);
        using (stage)
        {
            Vector2 middle = Hook - new Vector2(0f, 0.85f);  // across Seg4
            stage.Host.Press(middle - new Vector2(0.7f, 0f));
            // Moves the pointer from x = -0.7 to 0.7 in 8 steps at y = 2.15, so that the stroke
            // crosses the rope, which hangs near x = 0.
            stage.Host.DragTo(middle + new Vector2(0.7f, 0f), 8);
            stage.Host.Release(middle + new Vector2(0.7f, 0f));
            stage.Host.RunSeconds(1.0);

            Assert.Equal([true, true, true, false, false, false], Shown(rope));
            Assert.True(Boulder(rope).Y < Hook.Y - 4f, $"the boulder still hangs at {Boulder(rope)}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swipe_that_misses_the_rope_or_a_level_without_a_line_cuts_nothing(bool withLineManager)
    {
        (PinStage stage, GameObject rope) = Hang(withLineManager);
        using (stage)
        {
            // With the line, the swipe passes beside the rope; without it, straight across the rope.
            float x = withLineManager ? 0.5f : -0.7f;
            Vector2 at = Hook - new Vector2(0f, 0.85f);
            stage.Host.Press(at + new Vector2(x, 0f));
            stage.Host.DragTo(at + new Vector2(withLineManager ? 1.5f : 0.7f, 0f), 8);
            stage.Host.Release(at + new Vector2(withLineManager ? 1.5f : 0.7f, 0f));
            stage.Host.RunSeconds(1.0);

            Assert.All(Shown(rope), Assert.True);
            Assert.InRange(Boulder(rope).Y, Hook.Y - 1.85f, Hook.Y - 1.6f);
        }
    }
}
