using System.Diagnostics;
using Pinfall.Engine.Fluids;

namespace Pinfall.Tools.Bench;

/// <summary>
/// Times of one fluid step: the engine's solver (its part of the physics step: the solver, the fixtures
/// around the liquid, the touches and placing the particles' objects, as <see cref="FluidSystem.lastStepTime"/>
/// measures it) against the liquid the old way, one Aether body per particle.
/// </summary>
public static class FluidStepBench
{
    /// <summary>How fast the benchmark's box turns, in degrees a second: the liquid never comes to rest.</summary>
    public const float Spin = 30f;

    /// <summary>
    /// The median fluid step, in milliseconds, of <paramref name="particles"/> water particles tumbling
    /// in a turning box with three rigid bodies, over <paramref name="steps"/> steps after
    /// <paramref name="warmup"/> steps to get the liquid moving, with the solver's work shared among
    /// <paramref name="threads"/> threads.
    /// </summary>
    public static double MedianStepMs(int particles, float radius = 0.06f, int steps = 300, int warmup = 100, int threads = 1)
    {
        FluidBox box = FluidBox.Build(particles, radius, seed: 1, spin: Spin, bodies: 3);
        FluidSystem.Of(box.World).threads = threads;
        try
        {
            for (int i = 0; i < warmup; i++) box.World.Step(FluidBox.Step);
            var times = new double[steps];
            FluidSystem fluids = FluidSystem.Of(box.World);
            for (int i = 0; i < steps; i++)
            {
                box.World.Step(FluidBox.Step);
                times[i] = fluids.lastStepTime.TotalMilliseconds;
            }
            return Median(times);
        }
        finally
        {
            box.World.Dispose();
        }
    }

    /// <summary>
    /// The median fluid step of the engine's solver and of the same pool made of Aether bodies, both
    /// tumbling in the same turning box, in milliseconds, measured in turns so neither side gets a
    /// warmer machine.
    /// </summary>
    public static (double Solver, double Aether) AgainstAether(int particles, float radius = 0.06f, int steps = 300, int warmup = 100)
    {
        FluidBox box = FluidBox.Build(particles, radius, seed: 1, spin: Spin);
        var raw = new RawFluidBox(box);
        try
        {
            FluidSystem fluids = FluidSystem.Of(box.World);
            for (int i = 0; i < warmup; i++)
            {
                box.World.Step(FluidBox.Step);
                raw.Step(FluidBox.Step);
            }
            var solver = new double[steps];
            var aether = new double[steps];
            for (int i = 0; i < steps; i++)
            {
                box.World.Step(FluidBox.Step);
                solver[i] = fluids.lastStepTime.TotalMilliseconds;
                long start = Stopwatch.GetTimestamp();
                raw.Step(FluidBox.Step);
                aether[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            return (Median(solver), Median(aether));
        }
        finally
        {
            box.World.Dispose();
        }
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        int n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
