using System.CommandLine;
using System.Globalization;
using Pinfall.Tools.Bench;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>bench physics --particles N</c>: the cost of the engine's physics layer over bare Aether for a
/// settled fluid pool, as one ratio line. <c>bench all [--quick] [--verbose]</c>: every performance figure
/// of the game, one line each (<see cref="BenchAll"/>).
/// </summary>
public static class BenchCommand
{
    public static Command Create()
    {
        Option<int> particles = new("--particles", "-n")
        {
            Description = "Fluid particles in the box.",
            DefaultValueFactory = _ => 1000,
        };
        Option<int> steps = new("--steps")
        {
            Description = "Timed steps after settling.",
            DefaultValueFactory = _ => 300,
        };
        Option<float> radius = new("--radius")
        {
            Description = "Particle radius in world units.",
            DefaultValueFactory = _ => 0.08f,
        };
        particles.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 1 or > 20000) r.AddError("--particles must be 1 to 20000.");
        });
        steps.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 10) r.AddError("--steps must be at least 10.");
        });
        var physics = new Command("physics", "Engine physics over raw Aether for a settled fluid pool.") { particles, steps, radius };
        physics.SetAction(result => Run(result.GetValue(particles), result.GetValue(steps), result.GetValue(radius),
            result.InvocationConfiguration.Output));

        Option<bool> quick = new("--quick") { Description = "A few steps, frames and levels of each figure: the lines in seconds, the figures rough." };
        Option<bool> verbose = new("--verbose") { Description = "How each figure was measured, and its goal, on standard error." };
        var all = new Command("all", "Every performance figure of the game, one line each.") { quick, verbose };
        all.SetAction(result => RunAll(result.GetValue(quick), result.GetValue(verbose),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return new Command("bench", "Benchmarks with budgets.") { physics, all };
    }

    private static int Run(int particles, int steps, float radius, TextWriter stdout)
    {
        PhysicsComparison c = PhysicsComparison.Measure(particles, steps, radius);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine/raw ratio: {c.Ratio:0.00} (engine {c.EngineMs:0.000} ms, raw {c.RawMs:0.000} ms per step, {c.Particles} particles)"));
        stdout.WriteLine($"awake after the run: engine {c.EngineAwake}, raw {c.RawAwake} of {c.RawBodies}");
        return 0;
    }

    private static int RunAll(bool quick, bool verbose, TextWriter stdout, TextWriter stderr)
    {
        string? repository = RepositoryRoot.Find(Environment.CurrentDirectory) ?? RepositoryRoot.Find(AppContext.BaseDirectory);
        if (repository is null)
        {
            stderr.WriteLine($"pinfall-tools: no {RepositoryRoot.MarkerFile} above {Environment.CurrentDirectory}; run bench all inside the repository.");
            return 1;
        }
        return BenchAll.Run(quick ? BenchScale.Quick : BenchScale.Full, repository, stdout, stderr, verbose);
    }
}
