/*
 * Plays levels in which ropes are cut by swiping, and checks what falls on whom. PlayMoves follows
 * the same course as LevelPlayTests.Play, but reads each move as either a swipe or a tap and sends
 * both through the host's pointer calls. It returns the run still open, and the tests dispose it
 * after looking at rope segments, monster, hero and princess. The last test sends its own pointer
 * moves, to cover a slower and more uneven finger than PlayMoves has.
 */
using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Monsters;
using static Pinfall.Game.Tests.Levels.LevelPlayTests;

namespace Pinfall.Game.Tests.Levels;

/// <summary>The rope level played as a player would: pins tapped, ropes swiped across through the pointer.</summary>
public sealed class RopeLevelTests
{
    /// <summary>
    /// Moves starting with this prefix are swipes; what follows it is the rope's name.
    /// </summary>
    private const string Swipe = "swipe:";

    /// <summary>Plays the named level; a move "swipe:Rope" swipes across the middle of the rope "Rope", any other taps that pin.</summary>
    private static (Outcome Outcome, GameRun Run) PlayMoves(string name, params string[] moves)
    {
        var run = new GameRun(startLevel: NumberOf(name));
        run.FinishLoading();
        run.Host.RunSeconds(1.0);
        Transform level = run.Controller.Level!.transform;
        Hero hero = level.GetComponentInChildren<Hero>()!;
        foreach (string move in moves)
        {
            // As soon as the level is decided for the hero, the remaining moves are dropped.
            if (hero.isTreasure || hero.isWin || hero.isLose) break;
            if (move.StartsWith(Swipe, StringComparison.Ordinal))
            {
                // Cuts the prefix off: "swipe:Rope" without its first six characters is "Rope".
                Transform rope = level.Find(move[Swipe.Length..]) ?? throw new InvalidOperationException($"{name} has no rope '{move}'");
                // Aims 0.12 below the position of the fourth segment and crosses level from 0.6
                // left of it to 0.6 right. With the segment at (2, 3) the finger goes from (1.4,
                // 2.88) to (2.6, 2.88).
                Vector2 middle = rope.Find("Seg4")!.position - new Vector2(0f, 0.12f);
                run.Host.Press(middle - new Vector2(0.6f, 0f));
                run.Host.DragTo(middle + new Vector2(0.6f, 0f), 8);
                run.Host.Release(middle + new Vector2(0.6f, 0f));
            }
            else
            {
                // Only pins with a LockDrag child are accepted here; sliding pins, which
                // LevelPlayTests.Play also takes, throw.
                Vector2 at = (level.Find(move + "/LockDrag") ?? throw new InvalidOperationException($"{name} has no pin '{move}'")).position;
                run.Host.Press(at);
                run.Host.RunFrames(2);
                run.Host.Release(at);
            }
            run.Host.RunSeconds(3.0);
        }
        // Waits up to 20 seconds for either popup; running out of time is no failure but gives
        // Undecided.
        run.Host.RunUntil(() => run.Shown("UI/PanelEnd") || run.Shown("UI/PanelReset"), 20);
        Outcome outcome = run.Shown("UI/PanelEnd") ? Outcome.Won : run.Shown("UI/PanelReset") ? Outcome.Lost : Outcome.Undecided;
        return (outcome, run);
    }

    /// <summary>
    /// Cutting is right in one level and wrong in the other: Level_016 is lost once its rope is
    /// cut, while Level_018 is won only if "MonsterRope" is cut before the gate opens.
    /// </summary>
    [Theory]
    [InlineData("Level_016", new[] { "Gate" }, Outcome.Won)]
    [InlineData("Level_016", new[] { "swipe:Rope", "Gate" }, Outcome.Lost)]
    [InlineData("Level_018", new[] { "swipe:MonsterRope", "Gate" }, Outcome.Won)]
    [InlineData("Level_018", new[] { "Gate" }, Outcome.Lost)]
    [InlineData("Level_018", new[] { "Gate", "swipe:MonsterRope" }, Outcome.Lost)]
    [InlineData("Level_018", new[] { "swipe:PrincessRope", "Gate" }, Outcome.Lost)]
    public void A_rope_level_played_in_this_order_ends_so(string name, string[] moves, Outcome expected)
    {
        (Outcome outcome, GameRun run) = PlayMoves(name, moves);
        using (run) Assert.Equal(expected, outcome);
    }

    [Fact]
    public void The_swipe_first_drops_the_boulder_on_the_princess()
    {
        (Outcome outcome, GameRun run) = PlayMoves("Level_016", "swipe:Rope");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Transform level = run.Controller.Level!.transform;
            // The cut hides the segment that was swiped across and leaves its neighbour showing,
            // so the rope is parted and not removed whole.
            Assert.False(level.Find("Rope/Seg4")!.gameObject.activeSelf);
            Assert.True(level.Find("Rope/Seg3")!.gameObject.activeSelf);
            Assert.True(level.GetComponentInChildren<Princess>()!.isDead);
        }
    }

    [Fact]
    public void Cutting_the_rope_over_the_monster_crushes_it_and_the_hero_walks_past_to_the_princess()
    {
        (Outcome outcome, GameRun run) = PlayMoves("Level_018", "swipe:MonsterRope", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Transform level = run.Controller.Level!.transform;
            Monster monster = level.GetComponentInChildren<Monster>()!;
            Assert.False(monster.isLive);
            Assert.Equal("die", monster.skeletonAnimation!.animationName);
            Assert.False(level.Find("MonsterRope/Seg4")!.gameObject.activeSelf);
            // The rope over the princess must be whole; the swipe may cut only the rope it
            // crosses.
            Assert.True(level.Find("PrincessRope/Seg6")!.gameObject.activeSelf);
            Assert.True(level.GetComponentInChildren<Princess>()!.isSaved);
        }
    }

    [Fact]
    public void With_the_gate_opened_first_the_monster_under_the_rope_kills_the_hero()
    {
        (Outcome outcome, GameRun run) = PlayMoves("Level_018", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Transform level = run.Controller.Level!.transform;
            // The monster lives and the princess is unharmed, so the hero's death is what lost the
            // level.
            Assert.True(level.GetComponentInChildren<Monster>()!.isLive);
            Assert.Equal("DIE", level.GetComponentInChildren<Hero>()!.skeletonAnimation!.animationName);
            Assert.False(level.GetComponentInChildren<Princess>()!.isDead);
        }
    }

    [Fact]
    public void A_swipe_whose_finger_rests_before_it_moves_in_long_strides_still_cuts_the_rope()
    {
        using var run = new GameRun(startLevel: NumberOf("Level_018"));
        run.FinishLoading();
        run.Host.RunSeconds(1.0);
        Transform rope = run.Controller.Level!.transform.Find("MonsterRope")!;
        // The same starting point as in PlayMoves: 0.6 to the left of the segment and 0.12 below
        // it.
        Vector2 from = rope.Find("Seg4")!.position - new Vector2(0.6f, 0.12f);

        // Held still for a few frames first, as a finger lands, then dragged a quarter unit every third frame.
        run.Host.Press(from);
        run.Host.RunFrames(3);
        // Five strides of 0.26 cover 1.3, from 0.6 left of the segment to 0.7 right. The third
        // goes from 0.08 left to 0.18 right, so the rope is passed within a single stride and no
        // pointer position falls on its middle.
        for (int stride = 1; stride <= 5; stride++)
        {
            run.Host.DragTo(from + new Vector2(0.26f * stride, 0f));
            run.Host.RunFrames(3);
        }
        // Releases where the last stride ended, 5 times 0.26, so that letting go adds no further
        // movement.
        run.Host.Release(from + new Vector2(1.3f, 0f));
        run.Host.RunSeconds(2.0);

        Assert.False(rope.Find("Seg4")!.gameObject.activeSelf);
        // The dead monster shows that the cut really dropped the load, beyond hiding a segment.
        Assert.False(run.Controller.Level!.GetComponentInChildren<Monster>()!.isLive);
    }
}
