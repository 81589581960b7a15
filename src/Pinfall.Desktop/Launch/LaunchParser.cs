/*
 * Turns the argument list into either LaunchOptions to run with or an exit code, so the caller
 * needs only to look at which one it got. Parse declares the options, whose own parsers and
 * validators check single values, then a validator on the root command checks combinations.
 * Nothing throws for a wrong value: each check adds an error to the parse result, and Parse prints
 * the first one. Help and version are answered next, and the data folder is checked last, before
 * the options are built.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Pinfall.Desktop.Launch;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>; a wrong value is one line on the error writer and exit code 2.</summary>
public static class LaunchParser
{
    private const string Program = "pinfall";

    /// <summary>Parses <paramref name="args"/>; help goes to <paramref name="output"/>, problems to <paramref name="error"/>.</summary>
    public static LaunchParse Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The same reader serves the help text and the fallback folder below, so the default shown
        // by help is the one a run would use.
        environment ??= Environment.GetEnvironmentVariable;

        var dataDir = new Option<string?>("--data-dir")
        {
            Description = $"Folder for the save, the window's place and screenshots (default: {DataFolder.Default(environment)})",
            HelpName = "DIR",
        };
        NotEmpty(dataDir);
        // Numeric options are nullable so that leaving one out gives null, which differs from
        // every number a user can type.
        var level = new Option<int?>("--level")
        {
            Description = "Start on level N (1 is the first); with --bench-frames, the level to measure",
            HelpName = "N",
            CustomParser = WholeNumber("--level", 1),
        };
        var reset = new Option<bool>("--reset-progress") { Description = "Clear the save before starting" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles)" };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound off" };
        var ads = new Option<AdsMode>("--ads")
        {
            Description = "Ads to show: house (the game's own cards), none, or fail (every ad ends at once)",
            HelpName = "house|none|fail",
            DefaultValueFactory = _ => AdsMode.House,
            CustomParser = ReadAds,
        };
        var remote = new Option<string?>("--remote-config") { Description = "Remote settings: a JSON file or http(s) address of values such as price_girl_skin", HelpName = "FILE|URL" };
        NotEmpty(remote);
        // A null minimum means any int is accepted as a seed, zero and negatives included.
        var seed = new Option<int?>("--seed") { Description = "Seed of the world's random numbers", HelpName = "N", CustomParser = WholeNumber("--seed", null) };
        var verbose = new Option<bool>("--verbose") { Description = "Print diagnostics" };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then exit", HelpName = "N", CustomParser = WholeNumber("--frames", 1) };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG", HelpName = "FILE" };
        NotEmpty(screenshot);
        var startup = new Option<bool>("--report-startup") { Description = "Print the milliseconds from the process's start to its first frame on screen" };
        var scene = new Option<string?>("--scene") { Description = "Play this content scene instead of the game (e.g. Scenes/Characters)", HelpName = "PATH" };
        // The check only judges the form of the path; whether such a scene exists is not looked up
        // here.
        scene.Validators.Add(result =>
        {
            string? path = result.GetValueOrDefault<string?>();
            if (path is not null && !IsContentPath(path)) result.AddError($"--scene needs a content path such as Scenes/Characters, got '{path}'");
        });
        var bench = new Option<int?>("--bench-frames")
        {
            Description = "Run N frames and print frame times: of the bench scene, or with --level of that level replaying its recorded winning moves",
            HelpName = "N",
            CustomParser = WholeNumber("--bench-frames", 1),
        };

        // Automation for durability tests, so it stays out of --help.
        var stressStore = new Option<int?>("--stress-store")
        {
            Description = "Without a window, write the coins and the level reached N times through the save, reporting each committed value",
            HelpName = "N",
            Hidden = true,
            CustomParser = WholeNumber("--stress-store", 1),
        };

        // An option has to be in this list to be recognised; one that is only declared above would
        // be refused as an unknown argument.
        var root = new RootCommand("Pinfall: pull the pins and guide the hero to the treasure.")
        {
            dataDir, level, reset, fullscreen, mute, ads, remote, seed, verbose, frames, screenshot, bench, scene, startup, stressStore,
        };
        PrintVersion.Use(root);
        // Rules that involve two or more options sit on the root, whose result can look up each
        // option's result; GetResult gives null for an option that was left out.
        root.Validators.Add(result =>
        {
            if (result.GetResult(screenshot) is not null && result.GetResult(frames) is null)
                result.AddError("--screenshot needs --frames N");
            if (result.GetResult(bench) is not null && result.GetResult(frames) is not null)
                result.AddError("--bench-frames and --frames cannot be used together");
            if (result.GetResult(bench) is not null && result.GetResult(scene) is not null)
                result.AddError("--bench-frames plays its own scene and cannot be used with --scene");
            // Needs all three options: with --bench-frames alone, or with --level alone,
            // --reset-progress is accepted.
            if (result.GetResult(bench) is not null && result.GetResult(level) is not null && result.GetResult(reset) is not null)
                result.AddError("--bench-frames with --level plays on a save of its own and leaves yours alone; --reset-progress has nothing to clear there");
            if (result.GetResult(stressStore) is not null)
            {
                // It overwrites the coins and progress of the save it runs on, so that save is named every time.
                if (result.GetResult(dataDir) is null)
                    result.AddError("--stress-store overwrites the coins and progress of its save and needs --data-dir DIR");
                // A new option that only makes sense with a window belongs in this list too, or
                // --stress-store will accept it without a word.
                Option[] windowed = [level, fullscreen, mute, ads, remote, seed, frames, screenshot, bench, scene];
                // The Implicit test matters for --ads, whose default value can give it a result
                // though nobody typed it. The first match in list order is named, not the first
                // typed: "--stress-store 5 --seed 3 --mute" complains about --mute.
                if (windowed.FirstOrDefault(option => result.GetResult(option) is { Implicit: false }) is Option other)
                    result.AddError($"--stress-store runs without a window and takes only --data-dir, --reset-progress and --verbose, not {other.Name}");
            }
        });

        ParseResult parsed = root.Parse(args);
        // Errors come before the action, so a wrong command line ends with exit code 2. Only the
        // first error is printed, which keeps the output to one line.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"{Program}: {OneLine(parsed.Errors[0].Message)} (see --help)");
            return LaunchParse.Exit(LaunchParse.UsageError);
        }
        if (parsed.Action is not null)
        {
            // --help or --version: let the library print it.
            return LaunchParse.Exit(parsed.Invoke(new InvocationConfiguration { Output = output, Error = error }));
        }

        // NotEmpty has already turned away a blank value, so null here means the option was not
        // given.
        string folder = parsed.GetValue(dataDir) ?? DataFolder.Default(environment);
        // Refuses only a path that can never be a folder, such as one lying under a file. A
        // missing folder passes and is made later by DataFolder.Prepare.
        if (DataFolder.Problem(folder) is string problem)
        {
            error.WriteLine($"{Program}: {OneLine(problem)}");
            return LaunchParse.Exit(LaunchParse.UsageError);
        }

        return LaunchParse.Run(new LaunchOptions
        {
            DataDirectory = folder,
            StartLevel = parsed.GetValue(level),
            ResetProgress = parsed.GetValue(reset),
            Fullscreen = parsed.GetValue(fullscreen),
            Mute = parsed.GetValue(mute),
            Ads = parsed.GetValue(ads),
            RemoteConfig = parsed.GetValue(remote),
            Seed = parsed.GetValue(seed),
            Verbose = parsed.GetValue(verbose),
            Frames = parsed.GetValue(frames),
            ScreenshotPath = parsed.GetValue(screenshot),
            ReportStartup = parsed.GetValue(startup),
            BenchFrames = parsed.GetValue(bench),
            Scene = parsed.GetValue(scene),
            StressStoreRounds = parsed.GetValue(stressStore),
        });
    }

    /// <summary>Reads a whole number, at least <paramref name="min"/>, with a message naming the option when it is not.</summary>
    private static Func<ArgumentResult, int?> WholeNumber(string name, int? min)
        => result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // Only a leading sign is allowed besides digits, so "1,000", "2.5" and " 7" fail, and
            // so does 3000000000, which does not fit an int.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            {
                result.AddError($"{name} needs a whole number, got '{text}'");
                return null;
            }
            // With a minimum of 1, "0" parses but adds an error; the number is still returned, and
            // goes unused because Parse stops on errors.
            if (min is int least && n < least) result.AddError($"{name} must be at least {least}, got {n}");
            return n;
        };

    private static AdsMode ReadAds(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The match is exact and case-sensitive: "House" is an error. The value returned after an
        // error only satisfies the signature.
        switch (text)
        {
            case "house": return AdsMode.House;
            case "none": return AdsMode.None;
            case "fail": return AdsMode.Fail;
            default:
                result.AddError($"--ads must be house, none or fail, got '{text}'");
                return AdsMode.House;
        }
    }

    private static void NotEmpty(Option<string?> option)
        => option.Validators.Add(result =>
        {
            // Without a token there is no value to judge here; the check is for one that was given
            // but is empty or only spaces.
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                result.AddError($"{option.Name} needs a value");
        });

    /// <summary>A path inside the content folder, without extension: names joined by '/', none empty or "..".</summary>
    private static bool IsContentPath(string path)
    {
        // Rooted paths and backslashes are refused so the path stays relative and '/' is its sole
        // separator; the ending is refused because content paths carry no extension.
        if (path.Length == 0 || path.Contains('\\') || Path.IsPathRooted(path) || path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return false;
        // "Scenes/Characters" gives two good parts. "Scenes//Characters" fails on its empty middle
        // part, "../Scenes" on its first, and "Scenes/ Characters" because trimming changes the
        // second.
        return path.Split('/').All(part => part.Length > 0 && part != "." && part != ".." && part.Trim() == part);
    }

    /// <summary>
    /// A null separator splits on any white space, line breaks included, and dropping empty entries
    /// collapses runs, so a message spread over several lines prints as one.
    /// </summary>
    private static string OneLine(string text) => string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}
