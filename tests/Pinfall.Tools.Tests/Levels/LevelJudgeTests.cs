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

    [Fact]
    public void ALevelThatDoesNotLoadFailsWithItsError()
    {
        LevelVerdict verdict = LevelJudge.Judge(LevelSurvey.Broken("L", "Levels/L.json: $.children[0]: bad"), []);
        Assert.False(verdict.Passed);
        Assert.Equal("Levels/L.json: $.children[0]: bad", verdict.Problem);
        Assert.Equal(0, verdict.Tries);
    }
}
