/*
 * Checks the soak tool at three levels: a real run over the shipped catalogue, the command line's
 * handling of bad options, and the text and verdict of a report built by hand. The real run loads
 * levels from the content folder beside the test binaries, so that folder must be present there.
 * The report test needs no game at all, since its plays and memory figures are made up.
 */
using Pinfall.Game.Platform;
using Pinfall.Tools.Commands;
using Pinfall.Tools.Levels;
using Pinfall.Tools.Soak;

namespace Pinfall.Tools.Tests.Soak;

/// <summary>
/// A short soak of the game's own catalogue: every level once, then a few more, in one long-lived game
/// with random moves and taps, without an exception. The full soak (<c>soak --plays 2000</c>, which also
/// compares managed memory) runs in CI after the tests.
/// </summary>
public sealed class SoakTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void A_short_soak_plays_every_level_of_the_catalogue_without_an_exception()
    {
        IReadOnlyList<string> catalogue = LevelCatalogue.Load(Content);
        var warnings = new StringWriter();

        // Six plays more than there are levels, so the run must carry on past one full pass; the
        // seed and single thread are fixed.
        SoakReport report = SoakRun.Run(new SoakSettings(catalogue.Count + 6, Seed: 3, Threads: 1, Content), catalogue, folder => GameContent.Library(folder), warnings);

        Assert.Empty(report.Failures);
        Assert.Equal(catalogue.Count + 6, report.Plays.Count);
        // Distinct and sorted, the played indices must be exactly 0 to Count - 1: a skipped level
        // or an index out of range both fail.
        Assert.Equal(Enumerable.Range(0, catalogue.Count), report.Plays.Select(p => p.Level).Distinct().Order());
        Assert.DoesNotContain(report.Plays, p => p.Outcome == SoakOutcome.NotLoaded);
        Assert.True(report.Plays.Sum(p => p.Moves) > 0);
        Assert.NotNull(report.Growth);
        Assert.Equal("", warnings.ToString());
    }

    [Theory]
    [InlineData("soak", "--plays", "0")]
    [InlineData("soak", "--threads", "0")]
    [InlineData("soak", "--plays", "many")]
    public void Bad_soak_options_print_one_line_and_exit_two(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, CommandLineRunner.Invoke(ToolRoot.Create(), args, new StringWriter(), error));
        // Exactly one non-empty line, so a stack trace or usage text after the message would fail.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_report_says_what_was_played_and_how_memory_went()
    {
        SoakPlay[] plays = [new(0, 2, 1, SoakOutcome.Won), new(1, 0, 0, SoakOutcome.Lost), new(1, 1, 0, SoakOutcome.Undecided)];
        var within = new SoakReport(plays, [], 2, 1, 900, TimeSpan.FromSeconds(2), 100 * 1024 * 1024, 105 * 1024 * 1024);
        // 111 MB against 100 MB is +11%, past the 10% limit, while the 105 MB above is +5% and
        // passes.
        var grown = within with { Final = 111 * 1024 * 1024 };
        var failed = within with { Failures = ["play 3 of worker 0, level 2 (Level_002): boom"] };

        var output = new StringWriter();
        within.Write(output);
        Assert.Equal(
        [
            "soak: 3 plays of 2 levels on 1 threads, 900 frames in 2.0 s: 1 won, 1 lost, 1 undecided, 0 not loaded, 0 failed",
            "soak: 3 moves, 1 random taps",
            "soak: managed memory 100.0 MB once every level was loaded, 105.0 MB after the last play (+5.0%, at most +10%)",
        ], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(within.Passed);
        Assert.False(grown.Passed);
        Assert.False(failed.Passed);
    }
}
