using Pinfall.Tools.Levels;
using static Pinfall.Tools.Levels.TrialOutcome;

namespace Pinfall.Tools.Tests.Levels;

public sealed class LevelJudgeTests
{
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
        var level = new LevelSurvey("L", [new LevelPin("A", [0])], mechanics);
        TrialResult[] tries = outcomes.Select((o, i) => o == Crashed ? TrialResult.Crash("boom") : new TrialResult([$"P{i}"], o, 1)).ToArray();

        LevelVerdict verdict = LevelJudge.Judge(level, tries);

        Assert.Equal(problem, verdict.Problem);
        Assert.Equal(problem is null, verdict.Passed);
        Assert.Equal(outcomes.Count(o => o == Win), verdict.Wins);
        Assert.Equal(outcomes.Length, verdict.Tries);
        int first = Array.IndexOf(outcomes, Win);
        Assert.Equal(first < 0 ? null : new[] { $"P{first}" }, verdict.FirstWin);
    }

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
        var level = new LevelSurvey("L", [new LevelPin("A", [0]), new LevelPin("B", [1])], new HashSet<string> { "pin" });
        TrialResult[] tries = outcomes.Select((o, i) => o == Crashed ? TrialResult.Crash("boom") : new TrialResult([$"P{i}"], o, 1)).ToArray();

        LevelVerdict verdict = LevelJudge.Judge(level, tries, drags);

        Assert.Equal(problem, verdict.Problem);
        Assert.Equal(outcomes.Count(o => o == Win), verdict.Wins);
    }

    [Fact]
    public void ALevelThatDoesNotLoadFailsWithItsError()
    {
        LevelVerdict verdict = LevelJudge.Judge(LevelSurvey.Broken("L", "Levels/L.json: $.children[0]: bad"), []);
        Assert.False(verdict.Passed);
        Assert.Equal("Levels/L.json: $.children[0]: bad", verdict.Problem);
        Assert.Equal(0, verdict.Tries);
    }
}
