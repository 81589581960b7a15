/*
 * Builds the `levels` command and its `check` subcommand, which plays catalogue levels and reports
 * whether each passes. The private Run turns the options into a catalogue and a GameTrialRunner;
 * the public Run picks the levels, gives them to LevelChecker and prints the report, so it can be
 * driven with another ITrialRunner too. The exit code is 0 when the checked levels passed, 1 when
 * one failed or the content could not be read, and CommandLineRunner.UsageError for an unknown
 * level name.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Pinfall.Engine.Content;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>levels check [--level NAME] [--show]</c>: plays every level of the catalogue in every order of its
/// pins and fails a level that cannot be won or cannot be lost.
/// </summary>
public static class LevelsCommand
{
    /// <param name="library">
    /// Makes the content library a folder is played with; by default the game's. Tests add their own
    /// fixture components this way.
    /// </param>
    public static Command Create(Func<string, ContentLibrary>? library = null)
    {
        Option<string> level = new("--level")
        {
            Description = "Check only this level of the catalogue.",
            HelpName = "NAME",
        };
        Option<bool> show = new("--show") { Description = "Print every try: the pins pulled, the outcome and its game time." };
        Option<string> content = new("--content")
        {
            Description = "Content folder to play (default: content of the repository).",
            HelpName = "DIR",
        };
        Option<int> threads = new("--threads")
        {
            Description = "Worker threads (default: one per core).",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        // The validator reads the tokens as typed, so the default, which has none, is not tested
        // by it.
        threads.AtLeast(1, "--threads must be at least 1.");
        Command check = new("check", "Prove every level solvable and losable by trying the orders of its pins.")
        {
            level, show, content, threads,
        };
        check.SetAction(result => Run(result.GetValue(level), result.GetValue(show), result.GetValue(content),
            result.GetValue(threads), library, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return new Command("levels", "Level tools.") { check };
    }

    /// <summary>Runs the check with a given trial runner; the command line plays the real game.</summary>
    public static int Run(IReadOnlyList<string> catalogue, string? only, bool show, ITrialRunner runner, int threads,
        TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        // Levels are passed on as indices into the whole catalogue: with levels a, b, c and
        // --level b, selected is [1].
        int[] selected;
        if (only is null)
        {
            selected = Enumerable.Range(0, catalogue.Count).ToArray();
        }
        else
        {
            // The name must match exactly, including case.
            int index = catalogue.ToList().IndexOf(only);
            if (index < 0)
            {
                stderr.WriteLine($"pinfall-tools: no level '{only}' in the catalogue ({string.Join(", ", catalogue)})");
                return CommandLineRunner.UsageError;
            }
            selected = [index];
        }

        var watch = Stopwatch.StartNew();
        IReadOnlyList<LevelCheck> checks = new LevelChecker(runner, threads).Check(catalogue, selected);
        LevelReport.Write(stdout, checks, show);
        stdout.Flush(); // the report first, then the timing on the error stream
        int tries = checks.Sum(c => c.Results.Count);
        // The invariant culture keeps a decimal point on every machine, and the error stream keeps
        // this elapsed time out of the report on stdout.
        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels check: {checks.Count} levels, {tries} tries in {watch.Elapsed.TotalSeconds:0.0} s on {threads} threads"));
        return checks.All(c => c.Verdict.Passed) ? 0 : 1;
    }

    private static int Run(string? only, bool show, string? content, int threads, Func<string, ContentLibrary>? library,
        TextWriter stdout, TextWriter stderr)
    {
        string? root = content ?? ContentOfRepository();
        if (root is null || !Directory.Exists(root))
        {
            // Whether root is null tells the two failures apart: no repository was found, or the
            // folder it names does not exist.
            stderr.WriteLine($"pinfall-tools: no content folder found{(root is null ? $" (no {RepositoryRoot.MarkerFile} above {Environment.CurrentDirectory})" : $" at {root}")}; pass --content DIR.");
            return 1;
        }
        IReadOnlyList<string> catalogue;
        try
        {
            catalogue = LevelCatalogue.Load(root, library);
        }
        catch (LevelLoadException e)
        {
            stderr.WriteLine($"pinfall-tools: cannot read the level catalogue: {e.Message}");
            return 1;
        }
        // The runner stays alive until the check and its report are done. It gets the same library
        // factory as the catalogue, so both see the same components, including those a test adds.
        using var runner = new GameTrialRunner(root, library: library);
        return Run(catalogue, only, show, runner, threads, stdout, stderr);
    }

    /// <summary>
    /// Null means no repository; whether the content folder itself exists is tested by the caller.
    /// </summary>
    private static string? ContentOfRepository()
    {
        string? repository = RepositoryRoot.Find(Environment.CurrentDirectory);
        return repository is null ? null : Path.Combine(repository, "content");
    }
}
