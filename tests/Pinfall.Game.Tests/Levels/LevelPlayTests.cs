/*
 * Loads a level in a GameRun, taps its pins by name and compares the popup that opens with the
 * expected outcome. Play does the loading, tapping and waiting, then hands back the run still
 * open, so a test can inspect the hero and the props after the end; the caller must dispose it.
 * NumberOf turns a catalogue name into the 1-based number that Play and GameRun take. Tests that
 * must look at a level midway drive a GameRun themselves, and there the order matters:
 * FinishLoading, then some game time, then the taps.
 */
using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Characters;
using Pinfall.Game.Pins;

namespace Pinfall.Game.Tests.Levels;

/// <summary>The real levels played as a player would: tap pins in an order, wait, and see which popup opens.</summary>
public sealed class LevelPlayTests
{
    /// <summary>
    /// Undecided means that neither popup opened before Play stopped waiting; it is an expected
    /// result for one row below, not an error.
    /// </summary>
    public enum Outcome { Won, Lost, Undecided }

    /// <summary>Plays level <paramref name="number"/> (1 is the first) and taps the named pins (or sliding pins) one after another.</summary>
    internal static (Outcome Outcome, GameRun Run) Play(int number, params string[] pins)
    {
        // Not disposed here, because the run is part of the result and its level must stay
        // readable for the caller.
        var run = new GameRun(startLevel: number);
        run.FinishLoading();
        run.Host.RunSeconds(1.0);
        // The level and its hero are fetched once, after the opening second, and serve for all the
        // taps that follow.
        Transform level = run.Controller.Level!.transform;
        Hero hero = level.GetComponentInChildren<Hero>()!;
        foreach (string pin in pins)
        {
            // Once the hero has his treasure, has won or has lost, the remaining pins are neither
            // looked up nor tapped. The outcome then rests on the pins before that point.
            if (hero.isTreasure || hero.isWin || hero.isLose) break;
            // An ordinary pin is tapped at its LockDrag child. A pin without one is accepted only
            // if it carries a PinSlide, and is tapped at its own position. Any other name throws,
            // since a skipped tap would otherwise pass for a level that ends differently.
            Transform handle = level.Find(pin + "/LockDrag")
                ?? (level.Find(pin)?.GetComponent<PinSlide>() is { } slide ? slide.transform : null)
                ?? throw new InvalidOperationException($"level {number} has no pin '{pin}'");
            // Read once, so that press and release hit the same point even if the handle moves in
            // the two frames between them.
            Vector2 at = handle.position;
            run.Host.Press(at);
            run.Host.RunFrames(2);
            run.Host.Release(at);
            // Gives the effects of this pin three seconds to play out before the next one is
            // tapped, so the order of names is an order of events too.
            run.Host.RunSeconds(3.0);
        }
        // Stops at the first popup or after 20 seconds. The result is ignored because a timeout is
        // a valid answer, read as Undecided in the next step.
        run.Host.RunUntil(() => run.Shown("UI/PanelEnd") || run.Shown("UI/PanelReset"), 20);
        Outcome outcome = run.Shown("UI/PanelEnd") ? Outcome.Won : run.Shown("UI/PanelReset") ? Outcome.Lost : Outcome.Undecided;
        return (outcome, run);
    }

    /// <summary>The number (1 is the first) under which the catalogue lists the level named <paramref name="name"/>.</summary>
    internal static int NumberOf(string name)
    {
        using GameRun probe = GameRun.Returning();
        // IndexOf counts from 0 and gives -1 for an unknown name. The first entry therefore
        // becomes 1, and a missing name throws instead of asking for level 0.
        int index = Array.IndexOf(probe.Controller.levels, name);
        return index >= 0 ? index + 1 : throw new InvalidOperationException($"the catalogue has no level '{name}'");
    }

    /// <summary>
    /// From level 2 on, each level has a winning and a losing row, so a level that ended the same
    /// way whatever was tapped would fail. One pin too many can decide it: in level 2 "Gate" wins,
    /// but "Shelf" before "Gate" loses. Level 7 wins with these two in either order.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Pin1" }, Outcome.Won)]
    [InlineData(2, new[] { "Gate" }, Outcome.Won)]
    [InlineData(2, new[] { "Shelf", "Gate" }, Outcome.Lost)]
    [InlineData(3, new[] { "Gate" }, Outcome.Won)]
    [InlineData(3, new[] { "Bridge", "Gate" }, Outcome.Lost)]
    [InlineData(4, new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData(4, new[] { "Trapdoor" }, Outcome.Lost)]
    [InlineData(5, new[] { "Gate" }, Outcome.Won)]
    [InlineData(5, new[] { "Shelf", "Gate" }, Outcome.Lost)]
    [InlineData(6, new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData(6, new[] { "Gate", "Bridge" }, Outcome.Lost)]
    [InlineData(7, new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData(7, new[] { "Gate", "Shelf" }, Outcome.Won)]
    [InlineData(7, new[] { "Bridge", "Shelf", "Gate" }, Outcome.Lost)]
    [InlineData(8, new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData(8, new[] { "Gate", "Shelf", "Ledge" }, Outcome.Won)]
    [InlineData(8, new[] { "Ledge" }, Outcome.Lost)]
    public void A_level_played_in_this_order_ends_so(int number, string[] pins, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(number, pins);
        // The using statement disposes the run even when the assertion throws.
        using (run) Assert.Equal(expected, outcome);
    }

    // Levels found by name, wherever the catalogue puts them.
    [Theory]
    [InlineData("Level_009", new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData("Level_009", new[] { "Gate", "Shelf" }, Outcome.Lost)]
    [InlineData("Level_010", new[] { "Shelf", "Gate" }, Outcome.Won)]
    [InlineData("Level_010", new[] { "Gate", "Shelf" }, Outcome.Lost)]
    [InlineData("Level_013", new[] { "Slide" }, Outcome.Won)]
    [InlineData("Level_013", new[] { "Bridge", "Slide" }, Outcome.Lost)]
    [InlineData("Level_013", new[] { "Bridge" }, Outcome.Undecided)]
    public void A_named_level_played_in_this_order_ends_so(string name, string[] pins, Outcome expected)
    {
        (Outcome outcome, GameRun run) = Play(NumberOf(name), pins);
        using (run) Assert.Equal(expected, outcome);
    }

    /// <summary>
    /// Plays the same level twice, with and without "Shelf" before "Gate", and compares the hero's
    /// colour: tinted after the blast, plain white when the boulder took the bomb away.
    /// </summary>
    [Fact]
    public void In_the_bomb_level_the_hero_who_walks_into_the_bomb_dies_of_its_blast_and_the_boulder_set_off_spares_him()
    {
        (Outcome lost, GameRun walked) = Play(NumberOf("Level_009"), "Gate");
        using (walked)
        {
            Assert.Equal(Outcome.Lost, lost);
            Hero hero = walked.Controller.Level!.GetComponentInChildren<Hero>()!;
            Assert.Equal("DIE", hero.skeletonAnimation!.animationName);
            Assert.NotEqual(Pinfall.Engine.Mathematics.Color.White, hero.skeletonAnimation.color);
        }
        (Outcome won, GameRun shielded) = Play(NumberOf("Level_009"), "Shelf", "Gate");
        using (shielded)
        {
            Assert.Equal(Outcome.Won, won);
            // The bomb must be gone as well; otherwise a win could also come from a bomb that
            // never went off.
            Assert.Null(shielded.Controller.Level!.GetComponentInChildren<Pinfall.Game.Hazards.Bomb>());
            Assert.Equal(Pinfall.Engine.Mathematics.Color.White, shielded.Controller.Level!.GetComponentInChildren<Hero>()!.skeletonAnimation!.color);
        }
    }

    [Fact]
    public void In_the_sliding_pin_level_the_hero_waits_at_the_shut_gate_and_walks_on_once_it_has_slid_open()
    {
        var run = new GameRun(startLevel: NumberOf("Level_013"));
        using (run)
        {
            run.FinishLoading();
            // Long enough for the hero to walk up to the gate and be stopped there, which the next
            // checks take for granted.
            run.Host.RunSeconds(3.0);
            Transform level = run.Controller.Level!.transform;
            Hero hero = level.GetComponentInChildren<Hero>()!;
            Transform gate = level.Find("Slide")!;
            Assert.True(hero.isBlockBySlide);
            float waiting = hero.transform.position.X;
            Assert.True(waiting < gate.position.X, "the hero is not on his side of the gate");
            run.Host.RunSeconds(2.0);
            // Two seconds without a tap may shift him by no more than 0.02, which tells waiting
            // from slow walking.
            Assert.Equal(waiting, hero.transform.position.X, 0.02f);

            // Brackets the gate's opening time: the hero is still held 1.0 s after the tap and
            // free at 1.6 s. A change to the slide's speed or length can break either check.
            run.Host.Tap(gate.position);
            run.Host.RunSeconds(1.0);
            Assert.True(hero.isBlockBySlide);
            run.Host.RunSeconds(0.6);
            Assert.False(hero.isBlockBySlide);
            Assert.True(run.Host.RunUntil(() => hero.transform.position.X > gate.position.X, 5), "the hero never passed the gate");
        }
    }

    [Fact]
    public void In_the_breakable_level_the_bomb_dropped_first_clears_the_block_from_the_hero_s_way()
    {
        var run = new GameRun(startLevel: NumberOf("Level_010"));
        using (run)
        {
            run.FinishLoading();
            run.Host.RunSeconds(1.0);
            Transform level = run.Controller.Level!.transform;
            // Without this check, a level that had no block from the start would pass the wait
            // below at once.
            Assert.NotNull(level.Find("Block"));
            run.Host.Tap(level.Find("Shelf/LockDrag")!.position);
            // Looks the block up by name at each check, so the wait ends when the level no longer
            // has such a child.
            Assert.True(run.Host.RunUntil(() => level.Find("Block") == null, 4), "the block still stands");
            Hero hero = level.GetComponentInChildren<Hero>()!;
            Assert.False(hero.isLose);
        }
    }

    [Fact]
    public void In_level_4_the_sword_dropped_first_is_picked_up_on_the_way_and_he_wins_holding_it()
    {
        (Outcome outcome, GameRun run) = Play(4, "Shelf", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Hero hero = run.Controller.Level!.GetComponentInChildren<Hero>()!;
            Assert.True(hero.haveSword);
            Assert.Equal("buff_win", hero.skeletonAnimation!.animationName);
        }
    }

    [Fact]
    public void In_level_8_the_chest_dropped_first_is_his_goal_and_opens_when_he_reaches_it()
    {
        (Outcome outcome, GameRun run) = Play(8, "Shelf", "Gate");
        using (run)
        {
            Assert.Equal(Outcome.Won, outcome);
            Transform chest = run.Controller.Level!.transform.Find("Chest")!;
            // Compares by identity: the goal must be this very chest, not just some object with a
            // chest's name.
            Assert.Same(chest.gameObject, run.Controller.Level!.GetComponentInChildren<Hero>()!.goal);
            Assert.Equal("animation", chest.Find("Art")!.GetComponent<SkeletonAnimation>()!.animationName);
        }
    }

    [Fact]
    public void In_level_6_the_gate_springs_back_while_the_shelf_pin_bars_its_way()
    {
        // "Shelf" is left untouched here, as its bar is what must stop the gate.
        var run = new GameRun(startLevel: 6);
        using (run)
        {
            run.FinishLoading();
            run.Host.RunSeconds(1.0);
            Transform level = run.Controller.Level!.transform;
            PinCheck gate = level.Find("Gate/LockCheck")!.GetComponent<PinCheck>()!;
            run.Host.Tap(level.Find("Gate/LockDrag")!.position);
            // The lock is watched for from frame to frame because the gate springs back
            // afterwards. A fixed wait might look too late, when the line and the handle are
            // already restored.
            Assert.True(run.Host.RunUntil(() => gate.isLock, 1), "the gate was never stopped by the shelf's bar");
            run.Host.RunSeconds(0.6);
            Assert.True(level.Find("Gate/Line")!.gameObject.activeSelf);
            Assert.True(level.Find("Gate/LockDrag")!.gameObject.activeSelf);
        }
    }
}
