/*
 * Runs the game's benchmarks one after another, printing a line for each to standard output and
 * reasons or details to standard error. Run builds a table of named measurements and works through
 * it in order; the level catalogue and the desktop launcher are fetched only when a measurement
 * first asks for them. A measurement that throws BenchException becomes an "n/a" line, and the
 * rest still run. Goals are only reported in verbose mode and do not affect the exit code.
 */
using System.Globalization;
using Pinfall.Engine.Content;
using Pinfall.Game.Platform;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Bench;

/// <summary>
/// <c>bench all</c>: every performance figure of the game, one line each as it is measured, in the order of
/// <see cref="Names"/>. With <c>--verbose</c>, how each was measured and its goal go to standard error.
/// </summary>
public static class BenchAll
{
    /// <summary>
    /// Each of these strings is at once the printed label, the key into Goals and the figure's Name
    /// that Met looks up. A new figure needs its constant, a place in Names, a goal and an entry in
    /// Run's table.
    /// </summary>
    public const string EngineRaw = "engine/raw ratio";
    public const string FluidStep = "fluid step ms 2000";
    public const string FluidAether = "fluid/aether ratio 1000";
    public const string Realtime = "headless realtime factor";
    public const string LevelLoad = "level load ms";
    public const string SteadyAllocation = "steady alloc bytes/frame";
    public const string Startup = "startup ms";
    public const string FrameCpu = "frame cpu ms p99";

    /// <summary>The figures, in the order they are printed.</summary>
    public static readonly IReadOnlyList<string> Names =
        [EngineRaw, FluidStep, FluidAether, Realtime, LevelLoad, SteadyAllocation, Startup, FrameCpu];

    /// <summary>
    /// The limits are inclusive, and Run and Met index this by name without a check, so a figure
    /// with no entry here would throw in verbose mode.
    /// </summary>
    private static readonly Dictionary<string, (string Text, Func<double, bool> Met)> Goals = new()
    {
        [EngineRaw] = ("at most 1.10", v => v <= 1.10),
        [FluidStep] = ("at most 1.5 ms on one core", v => v <= 1.5),
        [FluidAether] = ("at most 0.15", v => v <= 0.15),
        [Realtime] = ("at least 100", v => v >= 100),
        [LevelLoad] = ("at most 20 ms", v => v <= 20),
        [SteadyAllocation] = ("0", v => v == 0),
        [Startup] = ("at most 800 ms", v => v <= 800),
        [FrameCpu] = ("at most 8 ms", v => v <= 8),
    };

    /// <summary>Measures and prints every figure; 0 when all were measured, 1 when one could not be.</summary>
    public static int Run(BenchScale scale, string repository, TextWriter stdout, TextWriter stderr, bool verbose)
    {
        ArgumentNullException.ThrowIfNull(scale);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        string contentRoot = Path.Combine(repository, "content");
        ContentLibrary content = GameContent.Library(contentRoot);
        IReadOnlyList<string>? catalogue = null;
        // Called from inside a measurement, so a catalogue that cannot be read costs only the
        // figures that need it. The load error is rethrown as BenchException because that is the
        // type the loop below turns into "n/a". Only a successful load is kept; after a failure
        // the next figure tries again.
        IReadOnlyList<string> Catalogue()
        {
            try
            {
                return catalogue ??= LevelCatalogue.Load(contentRoot);
            }
            catch (LevelLoadException e)
            {
                throw new BenchException($"cannot read the level catalogue: {e.Message}");
            }
        }
        DesktopLauncher? game = null;
        // Searches for the game on first use and keeps the launcher for the second window figure.
        // Find sets a problem whenever it returns null, which is what makes the null-forgiving
        // operator valid here.
        DesktopLauncher Game() => game ??= DesktopLauncher.Find(repository, out string? problem) ?? throw new BenchException(problem!);

        // Nothing is measured while this table is built; the loop calls each lambda in turn. Its
        // order decides the printed order and has to be kept equal to that of Names by hand.
        var figures = new (string Name, Func<string, BenchFigure> Measure)[]
        {
            (EngineRaw, n =>
            {
                PhysicsComparison c = PhysicsComparison.Measure(1000, scale.PhysicsSteps, 0.08f, scale.PhysicsSettle);
                return BenchFigure.Of(n, c.Ratio, "0.00", string.Create(CultureInfo.InvariantCulture,
                    $"engine {c.EngineMs:0.000} ms, raw Aether {c.RawMs:0.000} ms a step for a settled pile of {c.Discs} rigid discs in a box, medians of {scale.PhysicsSteps} alternating steps each"));
            }),
            (FluidStep, n => FluidBench.StepTime(n, 2000, scale.FluidWarmup, scale.FluidSteps)),
            (FluidAether, n => FluidBench.AgainstAether(n, 1000, scale.FluidWarmup, scale.RatioSteps)),
            (Realtime, n => LevelPlayBench.RealtimeFactor(n, content, Catalogue(), scale.PlayedLevels)),
            (LevelLoad, n => LevelLoadBench.Median(n, content, Catalogue(), scale.LoadedLevels, scale.LoadPasses)),
            (SteadyAllocation, n => SteadyAllocationBench.PerFrame(n, content, Catalogue(), scale.AllocationWarmup, scale.AllocationFrames)),
            (Startup, n => WindowBench.Startup(n, Game(), scale.StartupRuns)),
            (FrameCpu, n => WindowBench.FrameCpu(n, Game(), scale.WindowFrames)),
        };

        bool all = true;
        foreach ((string name, Func<string, BenchFigure> measure) in figures)
        {
            BenchFigure figure;
            try
            {
                // Other exception types are not caught and end the run, leaving the remaining
                // figures unprinted.
                figure = measure(name);
            }
            catch (BenchException e)
            {
                figure = BenchFigure.Missing(name, e.Message);
            }
            stdout.WriteLine(figure.Line);
            // Some figures take long, so each line is pushed out before the next measurement
            // starts.
            stdout.Flush();
            if (!figure.Measured)
            {
                all = false;
                stderr.WriteLine($"pinfall-tools: {name}: {figure.Detail}");
            }
            else if (verbose)
            {
                stderr.WriteLine($"  {name}: {figure.Detail}; goal {Goals[name].Text}{(Met(figure) ? "" : ", not met")}");
            }
        }
        return all ? 0 : 1;
    }

    /// <summary>
    /// Judges the value as printed, after rounding: a ratio of 1.104 is shown as 1.10 and so meets
    /// "at most 1.10".
    /// </summary>
    private static bool Met(BenchFigure figure)
        => double.TryParse(figure.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && Goals[figure.Name].Met(v);
}
