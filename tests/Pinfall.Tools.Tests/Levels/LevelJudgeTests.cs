/*
 * Pins down how LevelJudge turns the results of a level's tries, its on-screen drags and the
 * replay of its recorded moves into one verdict. No game runs: the tests build surveys and results
 * by hand, pass them to Judge and compare the problem text, which is null when the level passes.
 * Each theory varies one kind of input and holds the others at values that raise no problem of
 * their own, apart from cases that show which problem wins or how two are joined. Wording is
 * compared exactly, so a change to a message in the judge or the report must be made here too.
 */
using Pinfall.Game.Flow;
using Pinfall.Tools.Levels;
using static Pinfall.Tools.Levels.TrialOutcome;

namespace Pinfall.Tools.Tests.Levels;

public sealed class LevelJudgeTests
{
    /// <summary>
    /// A winning replay of the single move A. It matches the Recorded = ["A"] of the surveys it is
    /// used with, so the recorded-moves check adds nothing and a problem can come only from the
    /// tries or drags.
    /// </summary>
    private static readonly TrialResult RecordedWin = new(["A"], Win, 4);

    /// <summary>
    /// A level needs at least one win and at least one try that does not win; a time-out counts as
    /// not winning, but not as a win. The tutorial mechanic lifts only the second demand, so {
    /// true, [Win, Win] } passes while { true, [Loss, Loss] } still fails. A crashed try is
    /// reported even when the other outcomes alone would pass.
    /// </summary>
    public static TheoryData<bool, TrialOutcome[], string?> Cases => new()
    {
        // tutorial, outcomes of the tries in order, the problem (null: the level passes)
        { false, [Loss, Win, TimeOut], null },
        { false, [Loss, TimeOut], LevelJudge.NoWin },
        { false, [TimeOut], LevelJudge.NoWin },
        { false, [Win, Win], LevelJudge.NeverLost },
        { false, [Win], LevelJudge.NeverLost },
        { true, [Win, Win], null },
        { true, [Win], null },
        { true, [Loss, Loss], LevelJudge.NoWin },
        { true, [Win, Crashed], "a try crashed: boom" },
        { false, [Loss, Win, Crashed], "a try crashed: boom" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALevelMustBeWinnableAndLosableUnlessItTeaches(bool tutorial, TrialOutcome[] outcomes, string? problem)
    {
        var mechanics = new HashSet<string> { "pin" };
        if (tutorial) mechanics.Add(LevelMechanics.Tutorial);
        var level = new LevelSurvey("L", [new LevelMove("A", [0])], mechanics) { Recorded = ["A"] };
        // Try i pulls a pin named P{i}, so the pulled list of the verdict's first win tells which
        // try it was taken from.
        TrialResult[] tries = outcomes.Select((o, i) => o == Crashed ? TrialResult.Crash("boom") : new TrialResult([$"P{i}"], o, 1)).ToArray();

        LevelVerdict verdict = LevelJudge.Judge(level, tries, replay: RecordedWin);

        Assert.Equal(problem, verdict.Problem);
        Assert.Equal(problem is null, verdict.Passed);
        Assert.Equal(outcomes.Count(o => o == Win), verdict.Wins);
        // Crashed tries count as tries too: [Loss, Win, Crashed] gives 3 tries and 1 win.
        Assert.Equal(outcomes.Length, verdict.Tries);
        // For [Loss, Win, TimeOut] the index is 1 and the first win must be P1; without a win
        // IndexOf gives -1 and FirstWin must be null.
        int first = Array.IndexOf(outcomes, Win);
        Assert.Equal(first < 0 ? null : new[] { $"P{first}" }, verdict.FirstWin);
    }

    /// <summary>
    /// Shows the order of precedence. Pins that stay in are listed together, joined by "; ", and
    /// replace the search's own problem: [Win, Win] does not also say that every order wins, nor
    /// does [Loss, Loss] say that none does. A crashed drag is reported alone, hiding pin A's
    /// failure, and a crashed try comes before the drags. The room is printed with two decimals, so
    /// 0.2125 reads 0.21.
    /// </summary>
    public static TheoryData<TrialOutcome[], PinDrag[], string?> DragCases => new()
    {
        // outcomes of the tries, the pins dragged on screen, the problem (null: the level passes)
        { [Loss, Win], [new("A", true, 4.2f), new("B", true, 0.76f)], null },
        { [Loss, Win], [new("A", true, 4.2f), new("B", false, 0.36f)], "pin B cannot be pulled out by a drag that stays on screen (the screen reaches 0.36 beyond its ring)" },
        {
            [Win, Win], [new("A", false, 0.2125f), new("B", false, 0f)],
            "pin A cannot be pulled out by a drag that stays on screen (the screen reaches 0.21 beyond its ring); " +
            "pin B cannot be pulled out by a drag that stays on screen (the screen reaches 0.00 beyond its ring)"
        },
        { [Loss, Loss], [new("A", false, 0.3f)], "pin A cannot be pulled out by a drag that stays on screen (the screen reaches 0.30 beyond its ring)" },
        { [Loss, Win], [new("A", false, 0.3f), PinDrag.Crash("B", "boom")], "a drag of pin B crashed: boom" },
        { [Win, Crashed], [new("A", false, 0.3f)], "a try crashed: boom" },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void EveryDraggedPinMustComeOutOfADragOnScreen(TrialOutcome[] outcomes, PinDrag[] drags, string? problem)
    {
        var level = new LevelSurvey("L", [new LevelMove("A", [0]), new LevelMove("B", [1])], new HashSet<string> { "pin" }) { Recorded = ["A"] };
        TrialResult[] tries = outcomes.Select((o, i) => o == Crashed ? TrialResult.Crash("boom") : new TrialResult([$"P{i}"], o, 1)).ToArray();

        LevelVerdict verdict = LevelJudge.Judge(level, tries, drags, replay: RecordedWin);

        Assert.Equal(problem, verdict.Problem);
        // Wins are still counted when a drag or a crash decides the problem.
        Assert.Equal(outcomes.Count(o => o == Win), verdict.Wins);
    }

    /// <summary>
    /// The moves are checked before the replay is looked at: names must match by case ("gate" is
    /// not "Gate"), and each kind of move has its own limit, two taps for a sliding pin and one for
    /// a pin or rope. Then the replay must win, and with all the moves made. When it made fewer
    /// than were recorded, the message adds which ones, as in "only Rope made". A missing list and
    /// an empty one are treated alike.
    /// </summary>
    public static TheoryData<string[]?, TrialResult?, string?, string> RecordedCases => new()
    {
        // the recorded moves, their replay, the problem (null: the level passes), the report's column
        { ["Gate", "Slide", "Slide", "Rope"], new(["Gate", "Slide", "Slide", "Rope"], Win, 9), null, "recorded: Gate > Slide > Slide > Rope wins" },
        { null, null, "no winning moves recorded (a WinningMoves on the level's root lists them)", "recorded: none" },
        { [], null, "no winning moves recorded (a WinningMoves on the level's root lists them)", "recorded: none" },
        { ["Gate", "gate"], null, "the recorded move 'gate' is not one of the level's moves (it has Gate, Slide, Rope)", "recorded: Gate > gate cannot be played" },
        {
            ["Slide", "Slide", "Gate", "Slide"], null,
            "the recorded moves tap the sliding pin Slide 3 times; a sliding pin is tapped at most 2 times", "recorded: Slide > Slide > Gate > Slide cannot be played"
        },
        { ["Gate", "Gate"], null, "the recorded moves pull the pin Gate 2 times; a pin comes out once", "recorded: Gate > Gate cannot be played" },
        { ["Rope", "Gate", "Rope"], null, "the recorded moves swipe across the rope Rope 2 times; a rope is cut once", "recorded: Rope > Gate > Rope cannot be played" },
        { ["Rope", "Gate"], new(["Rope", "Gate"], Loss, 3.04), "the recorded moves do not win when replayed (loss after 3.0 s)", "recorded: Rope > Gate loses" },
        { ["Gate"], new(["Gate"], TimeOut, 26), "the recorded moves do not win when replayed (time-out after 26.0 s)", "recorded: Gate times out" },
        { ["Rope", "Gate"], new(["Rope"], Loss, 2), "the recorded moves do not win when replayed (loss after 2.0 s, only Rope made)", "recorded: Rope > Gate loses" },
        { ["Gate", "Rope"], new(["Gate"], Win, 6.5), "the recorded moves win before all of them are made (after 6.5 s, only Gate made)", "recorded: Gate > Rope wins" },
        { ["Gate"], TrialResult.Crash("boom"), "the replay of the recorded moves crashed: boom", "recorded: Gate crashes" },
        { ["Gate"], null, "the recorded moves were not replayed", "recorded: Gate cannot be played" },
    };

    [Theory]
    [MemberData(nameof(RecordedCases))]
    public void TheRecordedMovesMustNameTheLevelsMovesAndWinWhenReplayed(string[]? recorded, TrialResult? replay, string? problem, string column)
    {
        // Slide stands twice because a survey lists a sliding pin once per tap; the message for an
        // unknown move still names it once.
        LevelMove[] moves = [new("Gate", [0]), new("Slide", [1], IsSlide: true), new("Slide", [1], IsSlide: true), new("Rope", [2], IsRope: true)];
        var level = new LevelSurvey("L", moves, new HashSet<string> { "pin" }) { Recorded = recorded };
        // One win and one loss satisfy the search, so the problem can come only from the recorded
        // moves.
        TrialResult[] tries = [new(["Gate"], Win, 5), new(["Rope"], Loss, 2)];

        LevelVerdict verdict = LevelJudge.Judge(level, tries, replay: replay);

        Assert.Equal(problem, verdict.Problem);
        // The report's column is checked on the same verdict because it can differ from the
        // problem: a replay that wins too early fails the level, yet its column still says "wins".
        Assert.Equal(column, LevelReport.RecordedText(verdict));
        // The replay is not counted among the tries.
        Assert.Equal(2, verdict.Tries);
    }

    [Fact]
    public void ARecordedProblemFollowsTheSearchsOwn()
    {
        var level = new LevelSurvey("L", [new LevelMove("A", [0])], new HashSet<string> { "pin" }) { Recorded = ["A"] };

        // The only try and the replay both lose, so both problems apply; the search's must come
        // first and neither may hide the other.
        LevelVerdict verdict = LevelJudge.Judge(level, [new(["A"], Loss, 2)], replay: new(["A"], Loss, 2));

        Assert.Equal($"{LevelJudge.NoWin}; the recorded moves do not win when replayed (loss after 2.0 s)", verdict.Problem);
    }

    [Fact]
    public void ALevelThatDoesNotLoadFailsWithItsError()
    {
        // A broken survey has no tries, no recorded moves and no replay, yet only the load error
        // may appear, not the problems those gaps would otherwise raise.
        LevelVerdict verdict = LevelJudge.Judge(LevelSurvey.Broken("L", "Levels/L.json: $.children[0]: bad"), []);
        Assert.False(verdict.Passed);
        Assert.Equal("Levels/L.json: $.children[0]: bad", verdict.Problem);
        Assert.Equal(0, verdict.Tries);
    }
}
