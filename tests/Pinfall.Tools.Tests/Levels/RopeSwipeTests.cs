/*
 * Plays the rope level from the content folder beside the test binaries. Open loads a fresh
 * session for each test, which the caller disposes. One test checks how LevelMoves.Find lists and
 * resolves the rope, and the other pulls that move through the session, runs the host for two
 * frames and reads which segments remain.
 */
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Tests.Levels;

/// <summary>The checker's rope moves, on the real rope level: found after the pins, swiped through the pointer.</summary>
public sealed class RopeSwipeTests
{
    private const string RopeLevel = "Level_016";

    private static LevelSession Open()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        // IndexOf gives -1 for a name that is not in the catalogue; the check below turns that
        // into a readable failure before the index is used.
        int index = LevelCatalogue.Load(root).ToList().IndexOf(RopeLevel);
        Assert.True(index >= 0, $"the catalogue has no {RopeLevel}");
        return LevelSession.Open(GameContent.Library(root), index, RopeLevel, new TrialTiming());
    }

    [Fact]
    public void A_rope_is_a_move_found_after_the_pins()
    {
        using LevelSession session = Open();
        IReadOnlyList<LevelMove> moves = LevelMoves.Find(session.Level);

        Assert.Equal(["Gate", "Rope"], moves.Select(m => m.Name));
        Assert.Equal([false, true], moves.Select(m => m.IsRope));
        // ChildPath is resolved from the level's own transform, and the object it leads to must
        // hold the rope's six segments.
        Assert.Equal(6, LevelMoves.SegmentsOf(LevelMoves.Resolve(session.Level.transform, moves[1].ChildPath)!).Count);
    }

    [Fact]
    public void The_swipe_cuts_the_rope_at_its_middle_segment_once()
    {
        using LevelSession session = Open();
        LevelMove rope = LevelMoves.Find(session.Level).Single(m => m.IsRope);
        Transform segments = session.Level.transform.Find("Rope")!;

        Assert.True(session.Pull(rope));
        // The result is read after two more frames, not straight after the pull.
        session.Host.RunFrames(2);

        bool[] shown = Enumerable.Range(1, 6).Select(i => segments.Find("Seg" + i)!.gameObject.activeSelf).ToArray();
        // Of six segments the one at index 6 / 2 = 3, Seg4, is hit; it and those after it are
        // hidden while Seg1 to Seg3 stay.
        Assert.Equal([true, true, true, false, false, false], shown);
        Assert.False(session.Pull(rope));  // nothing left there to swipe
    }
}
