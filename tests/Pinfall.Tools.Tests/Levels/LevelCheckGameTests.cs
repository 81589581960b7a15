using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Game.Flow;
using Pinfall.Tools.Commands;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Tests.Levels;

/// <summary>
/// The checker on the real main scene, with fixture levels whose pins are stand-ins: a tap on a handle
/// takes its bar away, and the ball that falls decides the level.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelCheckGameTests(CheckerContent content)
{
    [Fact]
    public void EveryFixtureLevelGetsTheVerdictItsLayoutCallsFor()
    {
        (int code, string[] lines, string error) = Run("levels", "check", "--content", content.Root, "--threads", "4");

        Assert.Equal(1, code);
        Assert.Equal(
        [
            "TwoWays: 1/2 winning, first win: Left, recorded: Left wins",
            "AlwaysWins: 1/1 winning, first win: Only, recorded: Only wins (fails: every order wins)",
            "Tutorial: 1/1 winning, first win: Only, recorded: Only wins",
            "NoWay: 0/1 winning, first win: none, recorded: Only loses (fails: no order wins; the recorded moves do not win when replayed (loss after 1.9 s))",
            "Stuck: 0/1 winning, first win: none, recorded: Only times out (fails: no order wins; the recorded moves do not win when replayed (time-out after 26.0 s))",
            "NoHero: cannot be checked: the level has no hero (no Hero)",
            $"Missing: cannot be checked: no template Levels/Missing under {content.Root}",
            "RealGate: 1/1 winning, first win: Gate, recorded: Gate wins (fails: every order wins)",
            "Unknown: cannot be checked: Levels/Unknown.json: $.children[1].components[0]: unknown component type 'Catapult'",
            "EdgePin: 2/2 winning, first win: Gate, recorded: Gate wins (fails: pin Edge cannot be pulled out by a drag that stays on screen (the screen reaches 0.21 beyond its ring))",
            "Unrecorded: 1/2 winning, first win: Left, recorded: none (fails: no winning moves recorded (a WinningMoves on the level's root lists them))",
            "Misnamed: 1/2 winning, first win: Left, recorded: Left > Middle cannot be played (fails: the recorded move 'Middle' is not one of the level's moves (it has Left, Right))",
            "SlideTapped: 6/12 winning, first win: Left, recorded: Slide > Slide > Slide > Left cannot be played (fails: the recorded moves tap the sliding pin Slide 3 times; a sliding pin is tapped at most 2 times)",
            "LosingRecord: 1/2 winning, first win: Left, recorded: Right loses (fails: the recorded moves do not win when replayed (loss after 1.9 s))",
            // The ball of the first move wins a second later, before the second move's time comes.
            "EarlyWin: 1/2 winning, first win: Left, recorded: Left > Right wins (fails: the recorded moves win before all of them are made (after 1.9 s, only Left made))",
        ], lines[..15]);
        Assert.Contains("mechanic pin: 12 levels", lines);
        Assert.Contains("mechanic sliding-pin: 1 levels", lines);
        Assert.Contains("mechanic tutorial: 1 levels", lines);
        Assert.Contains("mechanic princess: 2 levels", lines);
        Assert.Equal("levels: 15 checked, 2 solvable, 13 failed", lines[^1]);
        // The tries of the search only: a replay is not one of them.
        Assert.Matches(@"^levels check: 15 levels, 29 tries in \d+\.\d s on 4 threads", error);
    }

    [Fact]
    public void ShowTellsWhichPinsWerePulledBeforeTheOutcome()
    {
        (int code, string[] lines, _) = Run("levels", "check", "--content", content.Root, "--level", "TwoWays", "--show");

        Assert.Equal(0, code);
        Assert.Equal("TwoWays: 1/2 winning, first win: Left, recorded: Left wins", lines[0]);
        // The first pull decides, so the second pin is never pulled; the ball falls for about a second after the start settle.
        Assert.Matches(@"^  Left: win after 1\.\d s$", lines[1]);
        Assert.Matches(@"^  Right: loss after 1\.\d s$", lines[2]);
        // The replay makes its move a second after the level appeared, and the ball falls as long.
        Assert.Matches(@"^  replayed: Left: win after 1\.\d s$", lines[3]);
        Assert.Equal("levels: 1 checked, 1 solvable, 0 failed", lines[^1]);
    }

    [Fact]
    public void TheGamesOwnPinSlidesOutAndTheHeroWalksToThePrincess()
    {
        (int code, string[] lines, _) = Run("levels", "check", "--content", content.Root, "--level", "RealGate", "--show");

        Assert.Equal(1, code);
        Assert.Equal("RealGate: 1/1 winning, first win: Gate, recorded: Gate wins (fails: every order wins)", lines[0]);
        // The 2 s slide-out, a walk of over three units, then a second until the win is granted.
        Assert.Matches(@"^  Gate: win after \d+\.\d s$", lines[1]);
        double seconds = double.Parse(lines[1].Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 3.5, 15);
    }

    [Fact]
    public void APinWhoseRingSitsAtTheScreensEdgeFailsTheDragOnScreenThoughATapFreesIt()
    {
        (int code, string[] lines, _) = Run("levels", "check", "--content", content.Root, "--level", "EdgePin", "--show");

        Assert.Equal(1, code);
        Assert.Equal(
        [
            "EdgePin: 2/2 winning, first win: Gate, recorded: Gate wins (fails: pin Edge cannot be pulled out by a drag that stays on screen (the screen reaches 0.21 beyond its ring))",
            // Tapped, the edge pin comes out and the gate still wins.
            lines[1],
            lines[2],
            lines[3],
            // The gate's ring has the whole screen above it.
            "  drag Gate: comes out (the screen reaches 4.45 beyond its ring)",
            "  drag Edge: stays in (the screen reaches 0.21 beyond its ring)",
        ], lines[..6]);
        Assert.Matches(@"^  Gate: win after \d+\.\d s$", lines[1]);
        Assert.Matches(@"^  Edge > Gate: win after \d+\.\d s$", lines[2]);
        Assert.Matches(@"^  replayed: Gate: win after \d+\.\d s$", lines[3]);
    }

    [Fact]
    public void ADragOutStaysOnScreenAndLeavesAPinAtTheEdgeWhereItWas()
    {
        using var runner = new GameTrialRunner(content.Root, library: CheckerContent.Library);
        int index = Array.IndexOf(CheckerContent.Catalogue, "EdgePin");
        LevelSurvey level = runner.Survey(index, "EdgePin");
        // The stand-in pins of the other fixtures are tapped, not dragged.
        int twoWays = Array.IndexOf(CheckerContent.Catalogue, "TwoWays");
        Assert.Null(runner.Drag(twoWays, runner.Survey(twoWays, "TwoWays"), 0));

        using LevelSession session = LevelSession.Open(CheckerContent.Library(content.Root), index, "EdgePin", new TrialTiming());
        Transform edge = LevelMoves.Resolve(session.Level.transform, level.Pins[1].ChildPath)!.Find("LockDrag")!;
        Vector2 ring = edge.position;

        // From the ring to the left, 0.1 inside the 5.625-wide view: 2.8125 - 0.1 - 2.5.
        Assert.Equal(0.2125f, session.RoomOnScreen(ring, -Vector2.UnitX), 3);
        Assert.Equal(0f, session.RoomOnScreen(new Vector2(-2.75f, 0), -Vector2.UnitX));
        // Up and to the right, the top edge comes first: 4.9 - 3.5 upwards.
        Assert.Equal(1.4f * MathF.Sqrt(2), session.RoomOnScreen(ring, Vector2.Normalize(new Vector2(1, 1))), 3);
        PinDrag drag = session.DragOut(level.Pins[1])!;

        Assert.Equal(new PinDrag("Edge", false, drag.Room), drag);
        // Snapped back from the short pull, ready for a tap.
        Assert.True(edge.gameObject.activeSelf);
        Assert.Equal(ring, edge.position);
    }

    [Fact]
    public void ATryWithoutAnOutcomeTimesOutAfterItsLastPull()
    {
        using var runner = new GameTrialRunner(content.Root, library: CheckerContent.Library);
        int index = Array.IndexOf(CheckerContent.Catalogue, "Stuck");
        LevelSurvey stuck = runner.Survey(index, "Stuck");

        TrialResult result = runner.Play(index, stuck, [0]);

        Assert.Equal(TrialOutcome.TimeOut, result.Outcome);
        Assert.Equal(["Only"], result.Pulled);
        // Start settle, the pull's settle and then the whole wait for an outcome.
        Assert.InRange(result.Seconds, 0.5 + 2.5 + 25, 0.5 + 8 + 25 + 0.5);
    }

    [Fact]
    public void WorldsOnTwoThreadsAtOncePlayAsTheyDoOneAfterTheOther()
    {
        string[] alone = [Fingerprint(), Fingerprint()];
        string[] together = new string[2];
        using var bothLoaded = new Barrier(2);
        Thread[] threads = Enumerable.Range(0, 2)
            .Select(i => new Thread(() => together[i] = Fingerprint(bothLoaded)))
            .ToArray();
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();

        Assert.Equal(alone[0], alone[1]);
        Assert.Equal(alone, together);
    }

    /// <summary>
    /// Plays TwoWays with both pins pulled a few frames apart and records where every body ended up,
    /// to the last bit, and whether this thread's controller is this world's.
    /// </summary>
    private string Fingerprint(Barrier? meet = null)
    {
        using LevelSession session = LevelSession.Open(CheckerContent.Library(content.Root), 0, "TwoWays", new TrialTiming());
        meet?.SignalAndWait();
        IReadOnlyList<LevelMove> pins = LevelMoves.Find(session.Level);
        session.Pull(pins[1]);
        session.Host.RunFrames(7);
        session.Pull(pins[0]);
        session.Host.RunFrames(30);
        meet?.SignalAndWait();
        session.Host.RunFrames(60);
        IEnumerable<string> bodies = session.Level.GetComponentsInChildren<Rigidbody2D>(includeInactive: true)
            .Select(b => $"{b.gameObject.transform.parent?.gameObject.name}/{b.gameObject.name} {Bits(b.position)} {Bits(b.velocity)}");
        bool ownController = ReferenceEquals(LevelManager.instance, session.Controller);
        return $"{ownController} {session.Host.FrameCount} {session.Decided}\n" + string.Join("\n", bodies);
    }

    private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):X8},{BitConverter.SingleToInt32Bits(v.Y):X8}";

    private static (int Code, string[] Lines, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLineRunner.Invoke(ToolRoot.Create(CheckerContent.Library), args, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), error.ToString());
    }
}
