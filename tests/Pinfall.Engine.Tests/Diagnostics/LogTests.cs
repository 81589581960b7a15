/*
 * Checks where game log lines end up: the static Log writes to the current world's DiagnosticLog,
 * which prints debug lines only when verbose but remembers the latest lines of both levels.
 */
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Theory]
    [InlineData(false, new[] { "warning: save kept aside" })]
    [InlineData(true, new[] { "debug: hop", "warning: save kept aside" })]
    public void Game_code_writes_to_the_log_of_the_world_on_its_thread_debug_lines_only_when_verbose(bool verbose, string[] expected)
    {
        var mine = new StringWriter();
        var other = new StringWriter();
        using var otherHost = new GameHost(new WorldOptions { Log = new DiagnosticLog(other, verbose: true) });
        using var host = new GameHost(new WorldOptions { Log = new DiagnosticLog(mine, verbose) });
        // Two worlds exist, so the target is chosen explicitly and does not hang on which host was
        // created last.
        host.World.MakeCurrent();

        Log.Debug("debug: hop");
        Log.Warning("warning: save kept aside");

        Assert.Equal(expected, mine.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal("", other.ToString());
    }

    [Fact]
    public void The_latest_lines_are_kept_for_a_crash_report_hidden_debug_lines_too()
    {
        var log = new DiagnosticLog(new StringWriter(), verbose: false);
        Assert.Empty(log.Recent());

        // Odd lines are debug and hidden from the writer, even ones are warnings, so a gap in the
        // numbers would show that hidden lines were dropped.
        for (int i = 1; i <= DiagnosticLog.RecentCapacity + 5; i++)
        {
            if (i % 2 == 0) log.Warning($"line {i}");
            else log.Debug($"line {i}");
        }

        IReadOnlyList<string> recent = log.Recent();
        Assert.Equal(DiagnosticLog.RecentCapacity, recent.Count);
        Assert.Equal("line 6", recent[0]);
        Assert.Equal($"line {DiagnosticLog.RecentCapacity + 5}", recent[^1]);
        Assert.Equal(["line 1", "line 2"], Fresh(2).Recent());
    }

    private static DiagnosticLog Fresh(int lines)
    {
        var log = new DiagnosticLog(new StringWriter());
        for (int i = 1; i <= lines; i++) log.Debug($"line {i}");
        return log;
    }
}
