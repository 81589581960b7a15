/*
 * Pins how the command line becomes launch options, a refusal or the help text, without starting
 * the game. The private Parse helper feeds LaunchParser an argument list and a made-up
 * environment, and returns the result with what was written to each stream. Good lines are
 * compared as whole option sets, and wrong ones by exit code and message. The last tests cover the
 * data folder: which one is the default, and which paths are refused because a file is in the way.
 */
using Pinfall.Desktop.Launch;

namespace Pinfall.Desktop.Tests.Launch;

public sealed class LaunchParserTests
{
    /// <summary>
    /// With HOME alone set, the default folder is /home/player/.local/share/pinfall, which the
    /// expected options below rely on.
    /// </summary>
    private static readonly Dictionary<string, string?> Home = new() { ["HOME"] = "/home/player" };

    private static (LaunchParse Result, string Output, string Error) Parse(string[] args, IReadOnlyDictionary<string, string?>? env = null)
    {
        // A test that passes no environment gets Home, so the variables of the real machine are
        // not read.
        env ??= Home;
        var output = new StringWriter();
        var error = new StringWriter();
        LaunchParse result = LaunchParser.Parse(args, output, error, name => env.GetValueOrDefault(name));
        return (result, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_run_the_game_with_the_defaults()
    {
        (LaunchParse result, _, string error) = Parse([]);

        Assert.True(result.ShouldRun);
        // Comparing the whole object also catches an option that was set without being asked for.
        // This needs LaunchOptions to compare by value.
        Assert.Equal(new LaunchOptions { DataDirectory = "/home/player/.local/share/pinfall" }, result.Options);
        Assert.Equal("", error);
    }

    /// <summary>
    /// Each expected object names only what differs from the defaults. The rows also fix that
    /// "--data-dir=/d" means the same as two separate words, that a seed may be negative, and that
    /// --bench-frames may be joined by --level.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodArguments => new()
    {
        { ["--data-dir", "/tmp/save"], new LaunchOptions { DataDirectory = "/tmp/save" } },
        { ["--level", "7", "--seed", "-3"], new LaunchOptions { DataDirectory = "/home/player/.local/share/pinfall", StartLevel = 7, Seed = -3 } },
        {
            ["--reset-progress", "--fullscreen", "--mute", "--verbose", "--data-dir=/d"],
            new LaunchOptions { DataDirectory = "/d", ResetProgress = true, Fullscreen = true, Mute = true, Verbose = true }
        },
        { ["--ads", "none", "--data-dir", "/d"], new LaunchOptions { DataDirectory = "/d", Ads = AdsMode.None } },
        { ["--ads", "fail", "--data-dir", "/d"], new LaunchOptions { DataDirectory = "/d", Ads = AdsMode.Fail } },
        {
            ["--remote-config", "https://example.org/pinfall.json", "--data-dir", "/d"],
            new LaunchOptions { DataDirectory = "/d", RemoteConfig = "https://example.org/pinfall.json" }
        },
        {
            ["--frames", "300", "--screenshot", "shot.png", "--data-dir", "/d"],
            new LaunchOptions { DataDirectory = "/d", Frames = 300, ScreenshotPath = "shot.png" }
        },
        { ["--frames", "1", "--data-dir", "/d"], new LaunchOptions { DataDirectory = "/d", Frames = 1 } },
        { ["--bench-frames", "600", "--data-dir", "/d"], new LaunchOptions { DataDirectory = "/d", BenchFrames = 600 } },
        { ["--bench-frames", "600", "--level", "9", "--data-dir", "/d"], new LaunchOptions { DataDirectory = "/d", BenchFrames = 600, StartLevel = 9 } },
        { ["--scene", "Scenes/Characters", "--data-dir", "/d"], new LaunchOptions { DataDirectory = "/d", Scene = "Scenes/Characters" } },
        { ["--stress-store", "50", "--data-dir", "/d"], new LaunchOptions { DataDirectory = "/d", StressStoreRounds = 50 } },
        {
            ["--stress-store", "1", "--data-dir", "/d", "--reset-progress", "--verbose"],
            new LaunchOptions { DataDirectory = "/d", StressStoreRounds = 1, ResetProgress = true, Verbose = true }
        },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_give_the_options_they_name(string[] args, LaunchOptions expected)
    {
        (LaunchParse result, _, string error) = Parse(args);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(expected, result.Options);
        Assert.Equal("", error);
    }

    /// <summary>
    /// The rows cover missing values, values out of range, and options that do not go together.
    /// 99999999999 does not fit a 32-bit integer, and "House" fails because the ads modes are
    /// matched by exact case. A scene name must be a relative path with forward slashes and no
    /// "..", empty step or extension. /dev/null exists but is not a folder, so it can neither be
    /// the data folder nor hold one.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "2.5")]
    [InlineData("--frames")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--level", "0")]
    [InlineData("--level", "x")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--ads", "maybe")]
    [InlineData("--ads", "House")]
    [InlineData("--ads")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", " ")]
    [InlineData("--remote-config", "")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--bench-frames", "10", "--frames", "10")]
    [InlineData("--scene", "")]
    [InlineData("--scene", "/etc/passwd")]
    [InlineData("--scene", "../secrets/Main")]
    [InlineData("--scene", "Scenes//Main")]
    [InlineData("--scene", "Scenes\\Main")]
    [InlineData("--scene", "Scenes/Main.json")]
    [InlineData("--scene", "Scenes/Bench", "--bench-frames", "10")]
    [InlineData("--bench-frames", "10", "--level", "0")]
    [InlineData("--bench-frames", "10", "--level", "3", "--reset-progress")]
    [InlineData("--bench-frames", "10", "--level", "3", "--scene", "Levels/Level_003")]
    [InlineData("--no-such-option")]
    [InlineData("stray")]
    [InlineData("--level", "-3")]
    [InlineData("--level", "abc")]
    [InlineData("--stress-store", "0", "--data-dir", "/d")]
    [InlineData("--stress-store", "many", "--data-dir", "/d")]
    [InlineData("--stress-store", "5")]
    [InlineData("--stress-store", "5", "--data-dir", "/d", "--frames", "3")]
    [InlineData("--stress-store", "5", "--data-dir", "/d", "--level", "2")]
    [InlineData("--stress-store", "5", "--data-dir", "/d", "--ads", "none")]
    [InlineData("--data-dir", "/dev/null")]
    [InlineData("--data-dir", "/dev/null/saves")]
    public void Wrong_arguments_exit_2_with_one_line_on_standard_error(params string[] args)
    {
        (LaunchParse result, string output, string error) = Parse(args);

        Assert.False(result.ShouldRun);
        Assert.Equal(LaunchParse.UsageError, result.ExitCode);
        Assert.Equal("", output);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("pinfall: ", line);
        // .NET stack trace lines begin with "   at ", so this catches an exception printed in
        // place of a message.
        Assert.DoesNotContain("   at ", line);
    }

    /// <summary>
    /// The last string of each row is the expected message, and those before it are the arguments.
    /// Only part of the line is matched, so a row may quote just the telling words.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc", "--frames needs a whole number, got 'abc'")]
    [InlineData("--frames", "-1", "--frames must be at least 1, got -1")]
    [InlineData("--ads", "maybe", "--ads must be house, none or fail, got 'maybe'")]
    [InlineData("--screenshot", "a.png", "--screenshot needs --frames N")]
    [InlineData("--bench-frames", "10", "--level", "2", "--reset-progress", "--reset-progress has nothing to clear")]
    [InlineData("--bench-frames", "10", "--level", "-2", "--level must be at least 1, got -2")]
    [InlineData("--level", "-3", "--level must be at least 1, got -3")]
    [InlineData("--level", "abc", "--level needs a whole number, got 'abc'")]
    [InlineData("--stress-store", "5", "--stress-store overwrites the coins and progress of its save and needs --data-dir DIR")]
    [InlineData("--stress-store", "5", "--data-dir", "/d", "--mute", "takes only --data-dir, --reset-progress and --verbose, not --mute")]
    public void The_error_says_what_was_wrong(params string[] argsThenMessage)
    {
        string message = argsThenMessage[^1];
        (_, _, string error) = Parse(argsThenMessage[..^1]);

        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_the_options_and_exits_0(string flag)
    {
        (LaunchParse result, string output, string error) = Parse([flag]);

        // Help gives exit code 0 and still must not start the game, so a caller has to look at
        // ShouldRun; the exit code alone does not tell the two apart.
        Assert.False(result.ShouldRun);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal("", error);
        foreach (string option in new[] { "--data-dir", "--level", "--reset-progress", "--fullscreen", "--mute", "--ads", "--remote-config", "--seed", "--verbose", "--frames", "--screenshot", "--bench-frames" })
            Assert.Contains(option, output);
        // Automation for tests, not for players.
        Assert.DoesNotContain("--stress-store", output);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_lies_under_one_is_named_in_the_refusal()
    {
        // A real file is needed, since the check looks at what is on the disk.
        string file = Path.Combine(Path.GetTempPath(), "pinfall-parser-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        try
        {
            // The two refusals differ: here the path itself is a file, while in the next case a
            // parent is, and the message names both the folder asked for and the file that blocks
            // it.
            Assert.Equal($"pinfall: the data folder '{file}' is a file, not a folder", Parse(["--data-dir", file]).Error.Trim());
            Assert.Equal($"pinfall: the data folder '{file}/saves/a' cannot be made: '{file}' is a file", Parse(["--data-dir", $"{file}/saves/a"]).Error.Trim());
            // The default folder is checked the same way.
            var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = file };
            // XDG_DATA_HOME is the file itself, so the default becomes a pinfall folder beneath
            // it, which cannot exist.
            Assert.Contains("cannot be made", Parse([], env).Error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("an existing folder")]
    [InlineData("a missing folder under missing parents")]
    [InlineData("a relative path")]
    public void A_folder_that_is_there_or_can_be_made_is_no_problem(string kind)
    {
        // The Guid makes sure that the missing folder and its parents really are missing.
        string folder = kind switch
        {
            "an existing folder" => Path.GetTempPath(),
            "a missing folder under missing parents" => Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "a", "b"),
            _ => Path.Combine("saves", "pinfall"),
        };

        // Null means there is no problem; otherwise a folder is refused.
        Assert.Null(DataFolder.Problem(folder));
    }

    /// <summary>
    /// An empty, missing or relative XDG_DATA_HOME counts as not set, and the folder under HOME is
    /// used: "relative/data" gives /home/player/.local/share/pinfall.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/player", "/xdg/pinfall")]
    [InlineData("", "/home/player", "/home/player/.local/share/pinfall")]
    [InlineData(null, "/home/player", "/home/player/.local/share/pinfall")]
    [InlineData("relative/data", "/home/player", "/home/player/.local/share/pinfall")]
    public void The_default_data_folder_follows_the_XDG_rules(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Default(name => env.GetValueOrDefault(name)));
        // The same answer is asked for through the parser, so that the folder used at launch
        // cannot drift from DataFolder's rule.
        Assert.Equal(expected, Parse([], env).Result.Options!.DataDirectory);
    }
}
