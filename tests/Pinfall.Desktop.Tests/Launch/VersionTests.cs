/*
 * Checks that the version reported by the command-line parser and by AppVersion.Current equals the
 * one in Directory.Build.props. The expected value is read from that file at run time, so a
 * version change needs no edit here. Parsing writes to string writers, which lets output, errors
 * and exit code be compared without starting the game.
 */
using System.Xml.Linq;
using Pinfall.Desktop.Launch;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Launch;

public sealed class VersionTests
{
    /// <summary>The version the build sets, read from the one file that sets it.</summary>
    private static string BuildVersion()
    {
        // Climbs from the test binaries to the nearest ancestor folder holding the file, so the
        // tests must run from inside the source tree. Past the root, Parent is null and the
        // assertion below fails.
        DirectoryInfo? dir = new(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // SingleOrDefault throws if the file has two Version elements; with none it gives null,
        // which the next check reports.
        string? version = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props")).Descendants("Version").SingleOrDefault()?.Value;
        Assert.False(string.IsNullOrWhiteSpace(version), "Directory.Build.props sets no <Version>");
        return version;
    }

    [Fact]
    public void Version_prints_the_builds_version_alone_on_one_line_and_exits_0()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        LaunchParse result = LaunchParser.Parse(["--version"], output, error, _ => null);

        Assert.False(result.ShouldRun);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(BuildVersion() + Environment.NewLine, output.ToString());
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// The comparison is exact, so a suffix such as "+abc" after the version would fail it.
    /// </summary>
    [Fact]
    public void The_game_reports_the_builds_version_without_the_commit_it_was_built_from()
        => Assert.Equal(BuildVersion(), AppVersion.Current);

    [Fact]
    public void Version_with_other_options_is_refused_as_a_wrong_command_line()
    {
        var error = new StringWriter();

        LaunchParse result = LaunchParser.Parse(["--version", "--level", "2"], TextWriter.Null, error, _ => null);

        Assert.Equal(LaunchParse.UsageError, result.ExitCode);
        Assert.StartsWith("pinfall: ", error.ToString());
    }
}
