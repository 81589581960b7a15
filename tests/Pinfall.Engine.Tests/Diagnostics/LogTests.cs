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
        host.World.MakeCurrent();

        Log.Debug("debug: hop");
        Log.Warning("warning: save kept aside");

        Assert.Equal(expected, mine.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal("", other.ToString());
    }
}
