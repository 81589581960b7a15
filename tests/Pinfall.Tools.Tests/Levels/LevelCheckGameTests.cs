using System.Numerics;
using Pinfall.Engine.Content;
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
            "TwoWays: 1/2 winning, first win: Left",
            "AlwaysWins: 1/1 winning, first win: Only (fails: every order wins)",
            "Tutorial: 1/1 winning, first win: Only",
            "NoWay: 0/1 winning, first win: none (fails: no order wins)",
            "Stuck: 0/1 winning, first win: none (fails: no order wins)",
            "NoHero: cannot be checked: the level has no hero (no Hero)",
            $"Missing: cannot be checked: no template Levels/Missing under {content.Root}",
            "RealGate: 1/1 winning, first win: Gate (fails: every order wins)",
        ], lines[..8]);
        Assert.Contains("mechanic pin: 6 levels", lines);
        Assert.Contains("mechanic tutorial: 1 levels", lines);
        Assert.Contains("mechanic princess: 1 levels", lines);
        Assert.Equal("levels: 8 checked, 2 solvable, 6 failed", lines[^1]);
        Assert.Matches(@"^levels check: 8 levels, 7 tries in \d+\.\d s on 4 threads", error);
    }

    [Fact]
    public void ShowTellsWhichPinsWerePulledBeforeTheOutcome()
    {
        (int code, string[] lines, _) = Run("levels", "check", "--content", content.Root, "--level", "TwoWays", "--show");

        Assert.Equal(0, code);
        Assert.Equal("TwoWays: 1/2 winning, first win: Left", lines[0]);
        // The first pull decides, so the second pin is never pulled; the ball falls for about a second after the start settle.
        Assert.Matches(@"^  Left: win after 1\.\d s$", lines[1]);
        Assert.Matches(@"^  Right: loss after 1\.\d s$", lines[2]);
        Assert.Equal("levels: 1 checked, 1 solvable, 0 failed", lines[^1]);
    }

    [Fact]
    public void TheGamesOwnPinSlidesOutAndTheHeroWalksToThePrincess()
    {
        (int code, string[] lines, _) = Run("levels", "check", "--content", content.Root, "--level", "RealGate", "--show");

        Assert.Equal(1, code);
        Assert.Equal("RealGate: 1/1 winning, first win: Gate (fails: every order wins)", lines[0]);
        // The 2 s slide-out, a walk of over three units, then a second until the win is granted.
        Assert.Matches(@"^  Gate: win after \d+\.\d s$", lines[1]);
        double seconds = double.Parse(lines[1].Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 3.5, 15);
    }

    [Fact]
    public void ATryWithoutAnOutcomeTimesOutAfterItsLastPull()
    {
        var runner = new GameTrialRunner(content.Root);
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
        using LevelSession session = LevelSession.Open(new ContentLibrary(content.Root), 0, "TwoWays", new TrialTiming());
        meet?.SignalAndWait();
        IReadOnlyList<LevelPin> pins = LevelPins.Find(session.Level);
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
        int code = CommandLineRunner.Invoke(ToolRoot.Create(), args, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), error.ToString());
    }
}
