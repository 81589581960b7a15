/*
 * Runs LevelBench against the real main scene and checks its replayed moves, their timing and the
 * outcome it reports. The bench works in step with the host: BeforeFrame is called ahead of each
 * RunFrame, and Playing turns true once the level is open. From then on Replay lists the moves it
 * has made. One test lets the replay win, one loses the level by a separate stroke first, and the
 * last asks ReplayOf directly for its refusals.
 */
using Pinfall.Desktop.Hosting;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Hosting;

/// <summary><c>--bench-frames N --level L</c>, headless: the level opened as the window opens it and its recorded moves replayed on their schedule.</summary>
[Collection(MainSceneCollection.Name)]
public sealed class LevelBenchTests
{
    [Theory]
    [InlineData(9, new[] { "Shelf", "Gate" })]   // two pins
    [InlineData(13, new[] { "Slide" })]          // a sliding pin's tap
    [InlineData(16, new[] { "Gate" })]           // a rope level, whose line manager sees the tap
    public void The_schedule_makes_the_recorded_moves_on_time_and_wins_the_level(int level, string[] recorded)
    {
        // The store comes from LevelBench.Save, which is how the main scene knows to open the
        // requested level.
        using var host = new GameHost(new WorldOptions { Store = LevelBench.Save(level), Content = GameContent.Library() });
        GameStart.LoadScene(host.World, DesktopHost.MainScene);
        var bench = new LevelBench(level);
        var begun = new List<double>();
        double appeared = double.NaN;
        Hero? hero = null;

        // Winning alone does not end the loop, as the replay must also have finished. The limit of
        // 60 seconds of host time stops a level that is never won, and the assertions below then
        // fail.
        while (host.Time < 60 && !(hero is { isWin: true } && bench.Replay!.Finished))
        {
            Assert.True(bench.BeforeFrame(host.World), bench.Problem);
            // True for the first playing frame only, since NaN marks that no time is stored yet.
            // Move times are measured from here, and the hero can be looked up only now that the
            // level exists.
            if (bench.Playing && double.IsNaN(appeared))
            {
                appeared = host.Time;
                hero = host.World.FindObjectOfType<LevelManager>()!.Level!.GetComponentInChildren<Hero>();
            }
            // A longer Made list means that BeforeFrame has just begun a move; its time is noted
            // before RunFrame advances the clock.
            if (bench.Replay is { } replay && replay.Made.Count > begun.Count) begun.Add(host.Time - appeared);
            host.RunFrame();
        }

        LevelManager controller = host.World.FindObjectOfType<LevelManager>()!;
        Assert.Equal($"Level_{level:000}", controller.Level!.name);
        // The loading screen and the play button come before the measured frames.
        Assert.InRange(appeared, 2.0, 5.0);
        Assert.Equal(recorded, bench.Replay!.Made);
        // Each move is compared with its due time by position in the list, and may be off by less
        // than one frame.
        Assert.Equal(recorded.Select((_, i) => MoveReplay.DueAt(i)), begun, (a, b) => Math.Abs(a - b) < GameHost.FrameTime);
        Assert.True(hero!.isWin);
        Assert.False(hero.isLose);
        Assert.Equal("won", bench.Outcome);
        // The end panel is not expected at the moment of the win, so the host runs on before the
        // check.
        host.RunSeconds(3);
        Assert.True(controller.panelEnd!.activeInHierarchy);
    }

    [Fact]
    public void No_move_begins_once_the_level_is_lost()
    {
        // Level 2 records Gate; a hand on the pointer drops the shelf's boulder on the hero first.
        using var host = new GameHost(new WorldOptions { Store = LevelBench.Save(2), Content = GameContent.Library() });
        GameStart.LoadScene(host.World, DesktopHost.MainScene);
        var bench = new LevelBench(2);
        while (!bench.Playing)
        {
            Assert.True(bench.BeforeFrame(host.World), bench.Problem);
            host.RunFrame();
        }
        GameObject level = host.World.FindObjectOfType<LevelManager>()!.Level!;
        // This stroke is made outside the bench's replay, so Shelf does not appear in Made.
        MoveStroke shelf = MoveStroke.Begin(host.World, level, LevelMoves.Find(level).Single(m => m.Name == "Shelf"))!;
        while (!shelf.Done)
        {
            shelf.FeedNext(host.World.Input);
            host.RunFrame();
        }

        Hero hero = level.GetComponentInChildren<Hero>()!;
        // Keeps the bench running to 20 seconds of host time, so that a Gate move still pending
        // after the loss would have the chance to begin.
        while (host.Time < 20)
        {
            bench.BeforeFrame(host.World);
            host.RunFrame();
        }

        Assert.True(hero.isLose);
        Assert.Equal("lost", bench.Outcome);
        // The gate stays in: nothing is tapped under the loss popup.
        Assert.True(bench.Replay!.Finished);
        Assert.Empty(bench.Replay.Made);
        Assert.True(level.transform.Find("Gate/LockDrag")!.gameObject.activeSelf);
    }

    /// <summary>
    /// The cases are no WinningMoves component, an empty list and a name the level lacks; the first
    /// two give the same message.
    /// </summary>
    public static TheoryData<string[]?, string> Refusals => new()
    {
        { null, "pinfall: --bench-frames --level 3: Level_003 cannot be replayed: no winning moves recorded (a WinningMoves on the level's root lists them)" },
        { [], "pinfall: --bench-frames --level 3: Level_003 cannot be replayed: no winning moves recorded (a WinningMoves on the level's root lists them)" },
        { ["Gate"], "pinfall: --bench-frames --level 3: Level_003 cannot be replayed: the recorded move 'Gate' is not one of the level's moves (it has none)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_level_without_playable_recorded_moves_is_refused_in_one_line(string[]? recorded, string refusal)
    {
        using var host = new GameHost(new WorldOptions { Content = GameContent.Library() });
        // A bare object has no moves of its own, so even the name "Gate" finds no match.
        var level = new GameObject("Level_003");
        if (recorded is not null) level.AddComponent<WinningMoves>().moves = recorded;

        // A refusal is a null replay together with the reason in the out parameter; nothing is
        // thrown.
        Assert.Null(LevelBench.ReplayOf(host.World, level, 3, "Level_003", 0, out string? problem));
        Assert.Equal(refusal, problem);
    }
}
