/*
 * Runs the level check against scripted levels, so each outcome is known in advance. The private
 * Run helper passes the catalogue and a FakeTrialRunner to LevelsCommand.Run, then hands back the
 * exit code, the report as lines and the raw error text for literal comparison. Two tests go round
 * that helper: bad command lines go through CommandLineRunner so that parsing is covered, and the
 * sliding pin test calls LevelChecker directly to look at its verdict. The exit codes expected are
 * 0 when the checked levels pass, 1 when one fails and 2 for a usage error.
 */
using Pinfall.Tools.Commands;
using Pinfall.Tools.Levels;
using static Pinfall.Tools.Levels.TrialOutcome;

namespace Pinfall.Tools.Tests.Levels;

public sealed class LevelsCommandTests
{
    /// <summary>
    /// The order matters: report lines follow it and are read by index, so Crowded has to stay
    /// fourth (lines[3]).
    /// </summary>
    private static readonly string[] Catalogue = ["First", "Bridge", "Lucky", "Crowded", "Broken"];

    /// <summary>
    /// First: a tutorial that only wins. Bridge: wins when B is pulled before A. Lucky: always wins.
    /// Crowded: eight pins (a sampled level); wins when pin 7 comes first. Broken: does not load.
    /// </summary>
    private static FakeTrialRunner Runner(bool jitter = false) => new FakeTrialRunner { Jitter = jitter }
        .Add("First", ["Pin"], _ => Win, "pin", "tutorial", "princess")
        .Add("Bridge", ["A", "B"], p => p[0] == "B" ? Win : Loss, "pin", "water", "lava")
        .Add("Lucky", ["A"], _ => Win, "pin", "water")
        .Add("Crowded", Enumerable.Range(1, 8).Select(i => $"P{i}").ToArray(), p => p[0] == "P7" ? Win : TimeOut, "pin", "gold")
        .Broken("Broken", "Levels/Broken.json: $.children[1].layer: no layer named 'Gorund'")
        .Records("First", "Pin")
        .Records("Bridge", "B", "A")
        .Records("Lucky", "A")
        .Records("Crowded", "P7", "P1");

    /// <summary>
    /// Lucky fails although it can be won, because a level with water that no order can lose is
    /// rejected; First also wins in its one order but passes as a tutorial. With Broken that makes
    /// 2 failed and 3 solvable out of 5.
    /// </summary>
    [Fact]
    public void ReportsEveryLevelTheMechanicsAndATotal()
    {
        (int code, string[] lines, string error) = Run(Runner(), threads: 3);

        // One failed level is enough for exit code 1, and here both Lucky and Broken fail.
        Assert.Equal(1, code);
        // Cuts out the text between ", first win: " and ", recorded: ". The orders of Crowded are
        // sampled, so the exact winning order is taken from the output and only its start, P7, is
        // fixed.
        string crowdedWin = lines[3]["Crowded: ".Length..].Split(", first win: ")[1].Split(", recorded: ")[0];
        Assert.StartsWith("P7 > ", crowdedWin);
        Assert.Equal(
        [
            "First: 1/1 winning, first win: Pin, recorded: Pin wins",
            "Bridge: 1/2 winning, first win: B > A, recorded: B > A wins",
            "Lucky: 1/1 winning, first win: A, recorded: A wins (fails: every order wins)",
            $"Crowded: {lines[3].Split(' ')[1]} winning, first win: {crowdedWin}, recorded: P7 > P1 wins",
            "Broken: cannot be checked: Levels/Broken.json: $.children[1].layer: no layer named 'Gorund'",
            "mechanic pin: 4 levels",
            "mechanic sliding-pin: 0 levels",
            "mechanic tutorial: 1 levels",
            "mechanic princess: 1 levels",
            "mechanic gold: 1 levels",
            "mechanic chest: 0 levels",
            "mechanic kill-all: 0 levels",
            "mechanic monster: 0 levels",
            "mechanic gun-monster: 0 levels",
            "mechanic sword: 0 levels",
            "mechanic water: 2 levels",
            "mechanic lava: 1 levels",
            "mechanic poison: 0 levels",
            "mechanic snow: 0 levels",
            "mechanic bomb: 0 levels",
            "mechanic breakable: 0 levels",
            "mechanic trap: 0 levels",
            "mechanic saw: 0 levels",
            "mechanic rope: 0 levels",
            "mechanic dead-zone: 0 levels",
            "levels: 5 checked, 3 solvable, 2 failed",
        ], lines);
        // The sample of eight pins is 720 orders, about an eighth of which start with P7.
        string[] crowded = lines[3].Split(' ')[1].Split('/');
        // The line "Crowded: n/720 winning" split at spaces has "n/720" as its second piece. That
        // piece was copied into the expected report above, so the comparison there proves nothing
        // about it and both numbers are checked here.
        Assert.Equal("720", crowded[1]);
        // One order in eight gives about 90 wins; the range leaves room for the luck of the
        // sample.
        Assert.InRange(int.Parse(crowded[0]), 50, 130);
        // The tries add up as 1 for First, 2 for Bridge, 1 for Lucky and 720 for Crowded; Broken
        // is never played. The elapsed time varies, so only its shape with one decimal is matched.
        Assert.Matches(@"^levels check: 5 levels, 724 tries in \d+\.\d s on 3 threads\r?\n$", error);
    }

    [Fact]
    public void TheReportDoesNotDependOnHowTheThreadsRan()
    {
        (_, string[] alone, _) = Run(Runner(), threads: 1, show: true);
        (_, string[] scrambled, _) = Run(Runner(jitter: true), threads: 8, show: true);
        // Compares line by line, so a level, a try or a first win that comes out in another order
        // under eight threads with jitter fails the test.
        Assert.Equal(alone, scrambled);
    }

    /// <summary>
    /// The tries are listed in lexicographic order of the pins, not winners first, and the replay
    /// of the recorded order comes last. The replay's 6.0 s against 8.0 s for a try shows that it
    /// is a run of its own.
    /// </summary>
    [Fact]
    public void ShowListsEveryTryUnderItsLevel()
    {
        (_, string[] lines, _) = Run(Runner(), threads: 2, show: true, only: "Bridge");
        Assert.Equal(
        [
            "Bridge: 1/2 winning, first win: B > A, recorded: B > A wins",
            "  A > B: loss after 8.0 s",
            "  B > A: win after 8.0 s",
            "  replayed: B > A: win after 6.0 s",
        ], lines[..4]);
        // The mechanic lines stand between the tries and the total, so the total is read from the
        // end.
        Assert.Equal("levels: 1 checked, 1 solvable, 0 failed", lines[^1]);
    }

    [Fact]
    public void APinThatADragOnScreenCannotPullOutFailsItsLevelByName()
    {
        // Bridge can only be won by pulling B first. Making B the pin that stays in shows that a
        // level with a winning order and a winning record still fails when a drag cannot carry
        // that order out.
        FakeTrialRunner runner = Runner()
            .Dragged("Bridge", "A", comesOut: true, room: 4.2f)
            .Dragged("Bridge", "B", comesOut: false, room: 0.36f);

        (int code, string[] lines, _) = Run(runner, threads: 2, show: true, only: "Bridge");

        // The same level passes with exit code 0 when no drag results are set.
        Assert.Equal(1, code);
        Assert.Equal(
        [
            "Bridge: 1/2 winning, first win: B > A, recorded: B > A wins (fails: pin B cannot be pulled out by a drag that stays on screen (the screen reaches 0.36 beyond its ring))",
            "  A > B: loss after 8.0 s",
            "  B > A: win after 8.0 s",
            "  replayed: B > A: win after 6.0 s",
            "  drag A: comes out (the screen reaches 4.20 beyond its ring)",
            "  drag B: stays in (the screen reaches 0.36 beyond its ring)",
        ], lines[..6]);
        Assert.Equal("levels: 1 checked, 0 solvable, 1 failed", lines[^1]);
    }

    /// <summary>
    /// With one level checked, the expected exit code doubles as the number of failed levels: 0
    /// gives "1 solvable, 0 failed" and 1 gives "0 solvable, 1 failed".
    /// </summary>
    [Theory]
    [InlineData("First", 0)]
    [InlineData("Bridge", 0)]
    [InlineData("Lucky", 1)]
    [InlineData("Broken", 1)]
    public void OneLevelIsCheckedAloneAndSetsTheExitCode(string level, int expected)
    {
        var runner = Runner();
        (int code, string[] lines, _) = Run(runner, threads: 2, only: level);
        Assert.Equal(expected, code);
        Assert.StartsWith(level + ": ", lines[0]);
        // The second line is already the first mechanic, which proves that no other level was
        // reported.
        Assert.StartsWith("mechanic pin: ", lines[1]);
        Assert.Equal($"levels: 1 checked, {1 - expected} solvable, {expected} failed", lines[^1]);
    }

    [Fact]
    public void AnUnknownLevelIsAUsageError()
    {
        var runner = Runner();
        (int code, string[] lines, string error) = Run(runner, threads: 2, only: "Fisrt");
        Assert.Equal(2, code);
        Assert.Empty(lines);
        // The name is rejected before a single order is played, and the report stays empty.
        Assert.Equal(0, runner.Plays);
        Assert.StartsWith("pinfall-tools: no level 'Fisrt' in the catalogue", error);
    }

    /// <summary>
    /// The cases are a missing subcommand, a thread count below one, an option without its value
    /// and a surplus argument.
    /// </summary>
    [Theory]
    [InlineData("levels")]
    [InlineData("levels", "check", "--threads", "0")]
    [InlineData("levels", "check", "--level")]
    [InlineData("levels", "check", "extra")]
    public void BadCommandLinesPrintOneLineAndExitTwo(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLineRunner.Invoke(ToolRoot.Create(), args, output, error);
        Assert.Equal(CommandLineRunner.UsageError, code);
        // Single fails on a second line, so a usage text or stack trace after the message would be
        // caught.
        Assert.StartsWith("pinfall-tools: ", Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void ASlidingPinIsTappedAtMostTwicePerOrderAndNeverDragged()
    {
        // Wins when the gate is tapped open before the bridge is pulled.
        var runner = new FakeTrialRunner()
            .Add("Slide", ["Bridge", "Gate*"], p => p[0] == "Gate" && p[1] == "Bridge" ? Win : Loss, "pin", "sliding-pin")
            .Records("Slide", "Gate", "Bridge", "Gate")
            .Dragged("Slide", "Bridge", comesOut: true, room: 1f);

        // Gate* contributes two moves, so the move indices are 0 for Bridge and 1 and 2 for the
        // taps of Gate.
        LevelCheck check = Assert.Single(new LevelChecker(runner, 2).Check(["Slide"], [0]));

        // Bridge and two taps of Gate: three orders as a player sees them, not the six permutations.
        Assert.Equal(3, runner.Plays);
        // Swapping the two equal taps changes nothing, which leaves 3!/2! = 3 orders:
        // Bridge-Gate-Gate, Gate-Bridge-Gate and Gate-Gate-Bridge. Each still contains both taps.
        Assert.All(check.Results, r => Assert.Equal(2, r.Pulled.Count(m => m == "Gate")));
        Assert.Equal(["Bridge"], check.Drags.Select(d => d.Pin));
        // Of those three, only Gate-Bridge-Gate has Gate first and Bridge second.
        Assert.Equal(1, check.Verdict.Wins);
        Assert.Equal(["Gate", "Bridge", "Gate"], check.Verdict.FirstWin);
        // The record's two taps are the slide's two moves, in the order written.
        Assert.Equal([1, 0, 2], check.Recorded!.Order);
        Assert.Equal(1, runner.Replays);
        Assert.Equal(Win, check.Verdict.Replayed);
        Assert.Null(check.Verdict.Problem);
    }

    /// <summary>
    /// The report is split at line feeds with carriage returns trimmed, so comparisons hold on
    /// every platform. Empty lines are dropped and would go unnoticed. The error text is returned
    /// untouched, which is why its pattern allows an optional carriage return.
    /// </summary>
    private static (int Code, string[] Lines, string Error) Run(ITrialRunner runner, int threads, bool show = false, string? only = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = LevelsCommand.Run(Catalogue, only, show, runner, threads, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), error.ToString());
    }
}
