/*
 * Builds the `soak` command; SoakRun does the playing and measuring. Run finds the content folder,
 * loads the catalogue, packs the options into SoakSettings and prints the SoakReport that comes
 * back. The exit code is 0 when the report passed, and 1 when it did not or the content could not
 * be found or read.
 */
using System.CommandLine;
using Pinfall.Game.Platform;
using Pinfall.Tools.Levels;
using Pinfall.Tools.Soak;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>soak [--plays N] [--seed S] [--threads T] [--content DIR]</c>: plays the catalogue headless, level
/// after level in long-lived games, and fails when a play throws or managed memory grows by more than
/// a tenth from once every level has been loaded to after the last play.
/// </summary>
public static class SoakCommand
{
    public const int DefaultPlays = 2000;

    public static Command Create()
    {
        Option<int> plays = new("--plays")
        {
            Description = "Level plays in all.",
            DefaultValueFactory = _ => DefaultPlays,
        };
        plays.AtLeast(1, "--plays must be at least 1.");
        // The default is a fixed number, not the clock, so runs without --seed start from the same
        // seed. It has no lower limit: zero and negative seeds are accepted.
        Option<int> seed = new("--seed") { Description = "Seed of the levels, moves and taps.", DefaultValueFactory = _ => 1 };
        Option<int> threads = new("--threads")
        {
            Description = "Games played at once, one a thread (default: one per core).",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        threads.AtLeast(1, "--threads must be at least 1.");
        Option<string> content = new("--content")
        {
            Description = "Content folder to play (default: content of the repository).",
            HelpName = "DIR",
        };
        Command soak = new("soak", "Play the levels headless many times with random pin orders and taps; fail on an exception or growing memory.")
        {
            plays, seed, threads, content,
        };
        soak.SetAction(result => Run(result.GetValue(plays), result.GetValue(seed), result.GetValue(threads), result.GetValue(content),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return soak;
    }

    private static int Run(int plays, int seed, int threads, string? content, TextWriter stdout, TextWriter stderr)
    {
        string? root = content;
        // The repository is searched for only when --content is absent. If that fails too, root
        // stays null and the message below says so.
        if (root is null && RepositoryRoot.Find(Environment.CurrentDirectory) is { } repository) root = Path.Combine(repository, "content");
        if (root is null || !Directory.Exists(root))
        {
            stderr.WriteLine($"pinfall-tools: no content folder found{(root is null ? $" (no {RepositoryRoot.MarkerFile} above {Environment.CurrentDirectory})" : $" at {root}")}; pass --content DIR.");
            return 1;
        }
        IReadOnlyList<string> catalogue;
        try
        {
            // Loading the catalogue first means an unreadable one is reported before any play
            // starts.
            catalogue = LevelCatalogue.Load(root);
        }
        catch (LevelLoadException e)
        {
            stderr.WriteLine($"pinfall-tools: cannot read the level catalogue: {e.Message}");
            return 1;
        }
        // The library goes in as a function of the folder, which leaves it to SoakRun when to
        // build one. SoakRun is given the error writer, and the report goes to stdout.
        SoakReport report = SoakRun.Run(new SoakSettings(plays, seed, threads, root), catalogue, folder => GameContent.Library(folder), stderr);
        report.Write(stdout);
        return report.Passed ? 0 : 1;
    }
}
