using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Pinfall.Tools.Bench;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>bench physics --particles N</c>: the cost of the engine's physics layer over bare Aether for a
/// settled fluid pool, as one ratio line.
/// </summary>
public static class BenchCommand
{
    private const float Step = 0.02f;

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
        return new Command("bench", "Benchmarks with budgets.") { physics };
    }

    private static int Run(int particles, int steps, float radius, TextWriter stdout)
    {
        FluidBox engine = FluidBox.Build(particles, radius, seed: 1);
        var raw = new RawFluidBox(engine);
        int settle = 250;
        for (int i = 0; i < settle; i++)
        {
            engine.World.Step(Step);
            raw.Step(Step);
        }

        // Alternate rounds so that neither side gets a warmer machine; keep each side's best round.
        double engineMs = double.MaxValue, rawMs = double.MaxValue;
        int perRound = Math.Max(10, steps / 3);
        for (int round = 0; round < 3; round++)
        {
            rawMs = Math.Min(rawMs, Time(() => raw.Step(Step), perRound));
            engineMs = Math.Min(engineMs, Time(() => engine.World.Step(Step), perRound));
        }
        double ratio = engineMs / rawMs;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine/raw ratio: {ratio:0.00} (engine {engineMs:0.000} ms, raw {rawMs:0.000} ms per step, {engine.Spawner.liveCount} particles)"));
        stdout.WriteLine($"awake after the run: engine {engine.AwakeCount}, raw {raw.AwakeCount} of {raw.BodyCount}");
        engine.World.Dispose();
        return 0;
    }

    private static double Time(Action step, int count)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) step();
        return watch.Elapsed.TotalMilliseconds / count;
    }
}
