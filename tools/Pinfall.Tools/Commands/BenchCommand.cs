/*
 * Builds the bench command and its three subcommands, physics, fluid and all, and prints what they
 * measure. Create declares the options with their defaults and checks, then binds each subcommand
 * to a private runner; the parser picks one and hands it the parsed values. The runners leave the
 * timing to PhysicsComparison, FluidStepBench and BenchAll, and write to the writers of the
 * invocation's configuration, so a caller can redirect the output. The integer a runner returns
 * becomes the exit code.
 */
using System.CommandLine;
using System.Globalization;
using Pinfall.Tools.Bench;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>bench physics --particles N</c>: the cost of the engine's physics layer over bare Aether for a
/// settled pile of rigid discs, as one ratio line. <c>bench fluid</c>: the fluid solver's step for a
/// tumbling pool (on one thread unless <c>--threads</c> says more), and its ratio to the same pool made
/// of Aether bodies. <c>bench all [--quick] [--verbose]</c>: every performance figure of the game, one
/// line each (<see cref="BenchAll"/>).
/// </summary>
public static class BenchCommand
{
    public static Command Create()
    {
        Option<int> particles = new("--particles", "-n")
        {
            Description = "Rigid discs in the box.",
            DefaultValueFactory = _ => 1000,
        };
        Option<int> steps = new("--steps")
        {
            Description = "Timed steps after settling.",
            DefaultValueFactory = _ => 300,
        };
        Option<float> radius = new("--radius")
        {
            Description = "Disc or particle radius in world units.",
            DefaultValueFactory = _ => 0.08f,
        };
        // A value that fails a validator becomes a parse error, and the action does not run. Both
        // bounds are accepted: 1 and 20000 pass, 0 and 20001 do not.
        particles.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 1 or > 20000) r.AddError("--particles must be 1 to 20000.");
        });
        // These are the samples behind each side's median; the steps that settle the pile come on
        // top and are not set here.
        steps.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 10) r.AddError("--steps must be at least 10.");
        });
        var physics = new Command("physics", "Engine physics over raw Aether for a settled pile of rigid discs.") { particles, steps, radius };
        physics.SetAction(result => Run(result.GetValue(particles), result.GetValue(steps), result.GetValue(radius),
            result.InvocationConfiguration.Output));

        // Shares its name and alias with the physics option but is a separate object with its own
        // default, 2000 against 1000. The two never clash, because each belongs to a different
        // subcommand.
        Option<int> pool = new("--particles", "-n")
        {
            Description = "Particles in the tumbling pool whose step is timed.",
            DefaultValueFactory = _ => 2000,
        };
        Option<int> versus = new("--versus")
        {
            Description = "Particles in the pool timed against Aether bodies.",
            DefaultValueFactory = _ => 1000,
        };
        // Each pass of the loop has its own count variable, so the message names the option that
        // failed, not the last one in the array.
        foreach (Option<int> count in new[] { pool, versus })
        {
            count.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<int>() is < 1 or > 20000) r.AddError($"{count.Name} must be 1 to 20000.");
            });
        }
        Option<int> threads = new("--threads")
        {
            Description = "Threads the solver shares the tumbling pool's step among.",
            DefaultValueFactory = _ => 1,
        };
        threads.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 1 or > 64) r.AddError("--threads must be 1 to 64.");
        });
        var fluid = new Command("fluid", "The fluid solver's step for a tumbling pool, and its ratio to Aether-body particles.") { pool, versus, threads };
        fluid.SetAction(result => RunFluid(result.GetValue(pool), result.GetValue(versus), result.GetValue(threads), result.InvocationConfiguration.Output));

        Option<bool> quick = new("--quick") { Description = "A few steps, frames and levels of each figure: the lines in seconds, the figures rough." };
        Option<bool> verbose = new("--verbose") { Description = "How each figure was measured, and its goal, on standard error." };
        var all = new Command("all", "Every performance figure of the game, one line each.") { quick, verbose };
        all.SetAction(result => RunAll(result.GetValue(quick), result.GetValue(verbose),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return new Command("bench", "Benchmarks with budgets.") { physics, fluid, all };
    }

    private static int Run(int particles, int steps, float radius, TextWriter stdout)
    {
        // The ratio divides the two median steps: 0.300 ms for the engine over 0.200 ms raw prints
        // as 1.50.
        PhysicsComparison c = PhysicsComparison.Measure(particles, steps, radius);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine/raw ratio: {c.Ratio:0.00} (engine {c.EngineMs:0.000} ms, raw {c.RawMs:0.000} ms per step, {c.Discs} discs)"));
        return 0;
    }

    private static int RunFluid(int particles, int versus, int threads, TextWriter stdout)
    {
        // The best of three runs: the first also pays for compiling the solver, and the machine may be busy.
        double step = double.MaxValue;
        // Starting from the largest double lets the first run replace it. The thread count goes to
        // this figure only; the comparison with Aether bodies below is not given it.
        for (int run = 0; run < 3; run++) step = Math.Min(step, FluidStepBench.MedianStepMs(particles, threads: threads));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fluid step ms {particles}: {step:0.000}"));
        (double solver, double aether) = FluidStepBench.AgainstAether(versus);
        // Below 1 the solver's step is the cheaper one: 0.500 ms against 2.000 ms gives 0.250.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fluid/aether ratio {versus}: {solver / aether:0.000} (solver {solver:0.000} ms, Aether bodies {aether:0.000} ms per step)"));
        return 0;
    }

    private static int RunAll(bool quick, bool verbose, TextWriter stdout, TextWriter stderr)
    {
        // The working directory is tried first; the tool's own directory is searched only when
        // that finds nothing, so a build inside the repository also works when started from
        // elsewhere.
        string? repository = RepositoryRoot.Find(Environment.CurrentDirectory) ?? RepositoryRoot.Find(AppContext.BaseDirectory);
        if (repository is null)
        {
            stderr.WriteLine($"pinfall-tools: no {RepositoryRoot.MarkerFile} above {Environment.CurrentDirectory}; run bench all inside the repository.");
            // Ends with a failing exit code before anything is measured.
            return 1;
        }
        return BenchAll.Run(quick ? BenchScale.Quick : BenchScale.Full, repository, stdout, stderr, verbose);
    }
}
